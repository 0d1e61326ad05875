using Engine;
using Orvane;

namespace Tennis.Tests.core;

/// <summary>A test game plus the statics the log services read (flavour, addresses); the game's reset puts them back.</summary>
internal sealed class LogRig : IDisposable
{
    public LogRig()
    {
        Game = new TestGame();
        Logs = new LogCapture();
        Config.OverrideForTests(new ServerSettingsAsset(), VersionStatus.DEBUG);
        LogSettingsAsset.OverrideForTests(new LogSettingsAsset());
    }

    public TestGame Game { get; }

    public LogCapture Logs { get; }

    public EngineHost Host => Game.Host;

    /// <summary>Fixes the wall clock so that local time reads the given moment.</summary>
    public static void SetLocalNow(DateTime local) =>
        Utils.UtcNow = () => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZoneInfo.Local);

    public static void SetUtcNow(DateTime utc) => Utils.UtcNow = () => DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Points the game server and the statistics service at a loopback port.</summary>
    public static void UseServers(int statisticsPort)
    {
        var settings = new ServerSettingsAsset();
        settings.debug.loginServerUrl = "127.0.0.1";
        settings.debug.logServerUrl = "http://127.0.0.1:" + statisticsPort + "/SkerryStatistic/logactions";
        Config.OverrideForTests(settings, VersionStatus.DEBUG);
    }

    /// <summary>A log manager on its own object, started (its folder made) by one frame.</summary>
    public LogMgr NewLogMgr()
    {
        var mgr = new GameObject("LogMgr").AddComponent<LogMgr>();
        Host.RunFrames(1);
        return mgr;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Game.Dispose();
    }
}
