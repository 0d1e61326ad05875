using Engine;
using GameServer;

namespace Tennis.Tests.ui;

/// <summary>
/// The whole game without a window, logged in to a local server of its own and standing in the lobby; the
/// screens' windows and their templates are the shipped ones.
/// </summary>
internal sealed class HeadlessLobby : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>The device id every lobby logs in with, so a test can prepare the player's record before the login.</summary>
    public const string DeviceId = "0123456789abcdef0123456789abcdef";

    public HeadlessLobby(Action<GameServerOptions>? options = null, Action<PlayerRecord>? player = null)
    {
        Game = new TestGame();
        Input = new ScriptedInput();
        Game.Host.Input = Input;
        Screen.Width = 1280;
        Screen.Height = 720;
        // No daily bonus unless a test offers one: the lobby would open its popup over the screens under test. Past the
        // tutorial, which a new player would play first.
        var o = new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(Game.DataDir, "server"), DailyBonusGold = 0, NewPlayerGuideStep = 1 };
        options?.Invoke(o);
        Server = LocalGameServer.Start(o);
        string hostDir = Path.Combine(Game.DataDir, "host");
        Directory.CreateDirectory(hostDir);
        File.WriteAllText(Path.Combine(hostDir, "device-id"), DeviceId);
        if (player != null)
        {
            PlayerRecord record = Server.Players.GetOrCreate(DeviceId, DateTimeOffset.UtcNow);
            player(record);
            Server.Players.Save(record);
        }
        App.GameServerPortOverride = Server.Port;
        global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(Game.Host);
        App.Start();
        Assert.True(Game.PumpUntil(() => App.UIWindowManager?.IsShown(EWindowID.EWindowMain) == true && App.SceneMgr!.CurrentWindow == null
            && App.PlayerMgr?.EquipMan?.RacketItem != null, Limit), "no lobby");
    }

    public TestGame Game { get; }

    public ScriptedInput Input { get; }

    public LocalGameServer Server { get; }

    public UIWindowManager Windows => App.UIWindowManager!;

    public Player Player => App.PlayerMgr!.PlayerInfo!;

    /// <summary>Opens a window and waits until its opening transition has ended.</summary>
    public T Open<T>(EWindowID id, object? para = null) where T : UIPopupWindow
    {
        var w = (T)Windows.ShowWindow(id, para)!;
        Assert.True(Game.PumpUntil(() => w.WinPopupState == EWinPopupState.Opened, Limit), id + " did not open");
        return w;
    }

    /// <summary>Runs frames until a popup has finished closing.</summary>
    public void WaitClosed(UIPopupWindow w) =>
        Assert.True(Game.PumpUntil(() => w.WinPopupState == EWinPopupState.Closed, Limit), w.WindowID + " did not close");

    public bool Until(Func<bool> condition) => Game.PumpUntil(condition, Limit);

    /// <summary>The requests of a kind the server got so far.</summary>
    public List<Message> Sent(MessageType type) => Server.Requests.Where(r => r.Message?.MessageType == type).Select(r => r.Message!).ToList();

    public void PressBack()
    {
        Input.PressKey(KeyCode.Escape);
        Game.Host.RunFrames(1);
        Input.ReleaseKey(KeyCode.Escape);
        Game.Host.RunFrames(1);
    }

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
    }
}
