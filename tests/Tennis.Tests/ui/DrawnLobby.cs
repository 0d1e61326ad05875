using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using GameServer;
using Host.Desktop.JavaSide;
using Orvane.PluginStructs;

namespace Tennis.Tests.ui;

/// <summary>
/// The whole game in a real window against a local server of its own, with a player file at a chosen guide step
/// made before the login: the drawn counterpart of <see cref="HeadlessLobby"/>. Clicks and keys go through the
/// window's input layer; the window's clock is the wall clock, so waits are bounded in seconds.
/// </summary>
internal sealed class DrawnLobby : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private sealed class ConfirmingSheet : IPaymentSheet
    {
        public void Show(ProductInfo product, Action<bool> answer) => answer(true);
    }

    private readonly bool _fixedTime;
    private readonly DesktopPluginCatalogue? _catalogue;

    /// <param name="title">The window's title.</param>
    /// <param name="guideStep">The player's guide step; 2 is past the chest guide, whose overlay covers the lobby.</param>
    /// <param name="now">A fixed time for the game and the server (moved through <see cref="Now"/>); the wall clock when null.</param>
    /// <param name="store">The desktop store with a pay plugin that confirms every purchase, verified by the server.</param>
    /// <param name="options">Further server options.</param>
    /// <param name="player">Changes to the player's record before the login.</param>
    public DrawnLobby(string title, uint guideStep = 2, DateTimeOffset? now = null, bool store = false,
        Action<GameServerOptions>? options = null, Action<PlayerRecord>? player = null)
    {
        ProcessState.ResetForTests();
        Data = Path.Combine(Path.GetTempPath(), "tennis-drawn-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        _fixedTime = now != null;
        Now = now ?? DateTimeOffset.UtcNow;
        string serverDir = Path.Combine(Data, "server");
        LobbyPlayerFile.Write(Data, serverDir, guideStep, Now, player);
        var o = new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = serverDir, NewPlayerGuideStep = 1 };
        if (_fixedTime)
        {
            o.Now = () => Now;
        }
        if (store)
        {
            DesktopStoreKey key = DesktopStoreKey.LoadOrCreate(Path.Combine(Data, "store", "signing-key.pem"));
            o.PurchaseVerifyKeyPem = key.PublicPem;
            _catalogue = DesktopPluginCatalogue.Standard()
                .Add(DesktopPayPlugin.ClassName, (id, s, ctx) => new DesktopPayPlugin(id, s, ctx, DesktopPayPlugin.GemShopCatalogue(), new ConfirmingSheet(), () => key));
        }
        options?.Invoke(o);
        Server = LocalGameServer.Start(o);
        Window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = title });
        Input = new ScriptedInput();
        Window.Host.Input = Input;
        StartGame();
    }

    /// <summary>The profile folder (the game's data; the server's files are in its "server" folder).</summary>
    public string Data { get; }

    /// <summary>The time the game and the server read when the lobby was made with a fixed time.</summary>
    public DateTimeOffset Now { get; set; }

    public LocalGameServer Server { get; }

    public RaylibWindow Window { get; }

    public ScriptedInput Input { get; }

    /// <summary>Starts the game on the profile, as a start of the program does; after <see cref="App.DoCleanUp"/>, a restart.</summary>
    public void StartGame()
    {
        ProcessState.ResetForTests();
        EngineEnv.PersistentDataPath = Data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(Data, "settings.json"));
        if (_fixedTime)
        {
            Utils.UtcNow = () => Now.UtcDateTime;
        }
        App.GameServerPortOverride = Server.Port;
        if (_catalogue != null)
        {
            DesktopJavaRuntime.Install(Window.Host, _catalogue);
        }
        else
        {
            DesktopJavaRuntime.Install(Window.Host);
        }
        App.Start();
    }

    /// <summary>Waits until the lobby's main window is up with the bag loaded and no loading window left.</summary>
    public void WaitForLobby(Func<bool>? more = null) =>
        Assert.True(Until(() => App.UIWindowManager?.IsShown(EWindowID.EWindowMain) == true && App.SceneMgr!.CurrentWindow == null
            && App.PlayerMgr?.EquipMan?.RacketItem != null && (more == null || more())), "no lobby");

    /// <summary>Claims the day's bonus that the lobby's appearance offers, so nothing covers the screens after it.</summary>
    public void ClaimDailyBonus()
    {
        UIWindowManager wm = App.UIWindowManager!;
        Assert.True(Until(() => wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "no daily bonus");
        ((UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!).HideBack();
        Assert.True(Until(() => wm.GetCurrentPopupWindow() == null), "the daily bonus stayed");
    }

    /// <summary>Runs frames until the condition holds; false when it has not after the limit.</summary>
    public bool Until(Func<bool> done, TimeSpan? limit = null) => Pump(Window, done, limit ?? Limit);

    /// <summary>A mouse click at the centre of a control, as the window reports it.</summary>
    public void Click(Component control) => Click(Window, Input, control);

    public void PressBack()
    {
        Input.PressKey(KeyCode.Escape);
        Window.Host.RunFrames(1);
        Input.ReleaseKey(KeyCode.Escape);
    }

    /// <summary>Saves the next frame as a screenshot.</summary>
    public void Shot(string name) => presentation.DrawnMatchTests.Shot(Window, Path.Combine(presentation.DrawnMatchTests.ScreensDir(), name));

    public void Dispose()
    {
        Window.Dispose();
        Server.Dispose();
        ProcessState.ResetForTests();
        try
        {
            Directory.Delete(Data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A mouse click at the centre of a control, as the window reports it.</summary>
    internal static void Click(RaylibWindow window, ScriptedInput input, Component control)
    {
        RectTransform rect = control.GameObject.GetComponent<RectTransform>()!;
        Vector3 centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        var at = new Vector2(centre.X, centre.Y);
        input.PressMouse(at);
        window.Host.RunFrames(1);
        input.ReleaseMouse(at);
        window.Host.RunFrames(2);
    }

    internal static bool Pump(RaylibWindow window, Func<bool> done, TimeSpan? limit = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > (limit ?? Limit))
            {
                return false;
            }
            window.Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }
}
