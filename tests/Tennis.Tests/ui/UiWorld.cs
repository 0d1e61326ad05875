using Engine;
using Engine.Resources;
using EventKit;

namespace Tennis.Tests.ui;

/// <summary>A headless game with only the UI root, the resource manager, the event bus and the scene switcher: no start-up, no server.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld()
    {
        Game = new TestGame();
        GameComponentTypes.RegisterAll();
        App.State.EventMgr = new EventMgr();
        App.State.ResMgr = new ResourceManager();
        App.State.AudioMgr = new GameObject("AudioMgr").AddComponent<AudioManager>();
        Windows = App.State.ResMgr.LoadComponent<UIWindowManager>("UIKit/UIManage", null, "UIManage", false)!;
        App.State.UIWindowManager = Windows;
        // As the start-up does: the UI root outlives the scenes.
        Windows.GameObject.DontDestroyOnLoad();
        App.State.SceneMgr = new SceneMan();
        App.State.SceneMgr.Init();
    }

    public TestGame Game { get; }

    public EngineHost Host => Game.Host;

    public UIWindowManager Windows { get; }

    public SceneMan Scenes => App.SceneMgr!;

    /// <summary>Registers a stand-in popup under an id, set up by the given action in its InitUI.</summary>
    public void Popup(EWindowID id, EWindowDarkMode mask, EWindowActionType action = EWindowActionType.ENone, bool resident = false) =>
        Windows.Factories[id] = () =>
        {
            TestPopup p = new GameObject("popup" + (int)id).AddComponent<TestPopup>();
            p.Mask = mask;
            p.Action = action;
            p.Resident = resident;
            return p;
        };

    public TestPopup Show(EWindowID id, object? para = null) => (TestPopup)Windows.ShowWindow(id, para)!;

    public void Dispose() => Game.Dispose();
}

/// <summary>A popup that counts its hooks and closes on the back key, as the game's popups do.</summary>
internal sealed class TestPopup : UIPopupWindow
{
    public EWindowDarkMode Mask;
    public EWindowActionType Action = EWindowActionType.ENone;
    public bool Resident;
    public int InitUICount;
    public int ListenerCount;
    public int DataCount;
    public int ShowCount;
    public int ReleaseCount;

    public override void InitUI()
    {
        base.InitUI();
        InitUICount++;
        m_WindowDarkMode = Mask;
        m_WindwoActionType = Action;
        mResident = Resident;
    }

    public override void OnAddListener() => ListenerCount++;

    public override void InitUIData(object? para) => DataCount++;

    public override void OnShow() => ShowCount++;

    public override void OnRelease() => ReleaseCount++;

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        Hide();
        return true;
    }
}

/// <summary>A plain window.</summary>
internal sealed class TestPlainWindow : UIBaseWindow
{
}
