using System.Text.Json.Nodes;
using Engine;
using Tennis.Tests.economy;
using Tennis.Tests.server;

namespace Tennis.Tests.ui;

/// <summary>
/// The lobby's windows from the UI bundle over a headless world: the profile of an economy rig (its notices
/// reach the screens), a connection whose requests a fake client records, and the main window shown.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public readonly UiWorld W = new();
    public readonly EconomyRig Eco = new();
    public readonly FakePomeloClient Client = new();

    public LobbyRig(uint guideStep = 2, uint guideBox = 1, params Box[] boxes)
    {
        WindowManagerTests.LoadUiBundle(W);
        Action<uint, object?> record = Eco.Player.Services.Notify;
        Eco.Player.Services.Notify = (id, body) =>
        {
            record(id, body);
            App.GateManager.SendNotification(id, body);
        };
        Eco.Player.Services.Defaults = () => new DefaultGDSData([new DefaultItemGDSData { guide_box = (int)guideBox }]);
        App.State.PlayerMgr = Eco.Player;
        var main = new GameObject("Main");
        App.State.TaskMgr = main.AddComponent<TaskMgr>();
        var tcp = main.AddComponent<TcpMgr>();
        tcp.Services = new TcpMgrServices
        {
            TaskMgr = App.State.TaskMgr,
            ScheduleMgr = main.AddComponent<ScheduleMgr>(),
            EventMgr = App.EventMgr!,
            Gate = App.GateManager,
            CreateClient = () => Client,
        };
        tcp.Init();
        App.State.TcpMgr = tcp;
        Eco.LoginWithBag();
        Eco.Player.PlayerInfo!.GuideStep = guideStep;
        Eco.Deliver(EconomyRig.BoxList(boxes));
        Client.Requests.Clear();
    }

    public UIMainWindow Main => (UIMainWindow)W.Windows.GetWindowByID(EWindowID.EWindowMain)!;

    /// <summary>Opens the lobby and waits for the menu's appear animation to end.</summary>
    public UIMainWindow Open()
    {
        PopupMan.PopupMain();
        Assert.True(W.Host.RunUntil(() => W.Windows.GetBlockCount(EWindowType.WT_MAIN) == 0 && Main.IsShown, 120), "the menu never appeared");
        W.Host.RunFrames(2);
        return Main;
    }

    /// <summary>The request types sent so far.</summary>
    public List<MessageType> Sent => Client.Requests.Select(r => Decode(r.Body).MessageType).ToList();

    public List<Message> SentMessages => Client.Requests.Select(r => Decode(r.Body)).ToList();

    private static Message Decode(JsonObject body)
    {
        var bytes = new byte[body.Count];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(int)body[i.ToString(System.Globalization.CultureInfo.InvariantCulture)]!;
        }
        return Message.Parser.ParseFrom(bytes);
    }

    public static Box Chest(uint bid, uint config, uint status = 0, uint secondsLeft = 0) =>
        new() { Bid = bid, ConfigId = config, Status = status, OpenEndTime = secondsLeft };

    public void Dispose()
    {
        W.Dispose();
    }
}
