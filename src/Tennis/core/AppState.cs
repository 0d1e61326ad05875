using System;
using System.Collections.Generic;
using Engine;
using EventKit;
using Tennis;

/// <summary>
/// What the running game holds for the whole process: the managers, the lifecycle handlers and the start-up flags.
/// App forwards to the one instance; a test reset drops it whole, so no field can be forgotten one by one.
/// </summary>
internal sealed class AppState
{
    internal EventMgr? EventMgr;
    internal ResourceManager? ResMgr;
    internal GDSKit.GDSMgr? GDSMgr;
    internal BundleKit.BundleMgr? BundleMgr;
    internal TcpMgr? TcpMgr;
    internal UdpSocket.UdpSocketMgr? UdpSocketMgr;
    internal LockStepMgr? LockStepMgr;
    internal LocalRelayMgr? LocalRelayMgr;
    internal RandomMgr? LockStepRandom;
    internal HttpMgr? HttpMgr;
    internal GameObject? MainObject;
    internal TaskMgr? TaskMgr;
    internal ScheduleMgr? ScheduleMgr;
    internal LogMgr? LogMgr;
    internal AIMgr? AIMgr;
    internal UIWindowManager? UIWindowManager;
    internal GameMgr? GameMgr;
    internal PlayerManager? PlayerMgr;
    internal SceneMan? SceneMgr;
    internal FteMgr? FteMgr;
    internal AvatarManager? AvatarMgr;
    internal AudioManager? AudioMgr;
    internal StoreManager? StoreMgr;
    internal LogMan? LogMan;
    internal CrashManager? CrashManager;

    internal Action? AppInitHandler;
    internal Action<bool>? AppPauseHandler;
    internal Action? GUIHandler;

    internal bool StartCalled;
    internal bool IsStarted;
    internal Routine? StartupRoutine;
    internal bool StartupCompleted;
    internal bool StartupFailureReported;

    /// <summary>When set, Start records each manager's name as it is created.</summary>
    internal List<string>? CreationTrace;

    /// <summary>Tests point the game at their own server's port.</summary>
    internal int? GameServerPortOverride;

    /// <summary>The host's step before each game-server connection attempt (host, port).</summary>
    internal Action<string, int>? BeforeGameServerConnect;

    /// <summary>Stops what outlives the frame loop: the sockets' threads and the crash reporter's process-wide hooks.</summary>
    internal void Shutdown()
    {
        CrashManager?.Unsubscribe();
        TcpMgr?.Stop();
        TcpMgr?.Close();
        UdpSocketMgr?.Stop();
    }
}
