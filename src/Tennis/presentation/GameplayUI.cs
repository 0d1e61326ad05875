using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The match HUD: takes the game window canvas, opens the scoreboard and the notices, builds the touch
/// controls, a world-space "HUD" canvas with each player's stamina bar and serve meter, and shows or hides
/// them for the match states. Every widget is placed with the local player's side sign.
/// </summary>
public class GameplayUI
{
    public const string EnergyBarResource = "Obj/EnergyBar";
    public const string ServeTimerResource = "Obj/ServeTimer";
    private const float WidgetScale = 0.01f;

    public Transform? m_HudCanvas;
    public Transform? m_GameplayUICanvas;
    public UIScoreboardWindow? m_ScoreBoard;
    public Transform? m_Joystick;
    public Transform? m_InputPanel;
    public readonly List<CharacterEnergyView> m_EnergyViews = new();
    public readonly Dictionary<uint, CharacterServeTimer> m_ServeTimers = new();

    private readonly HudJoystick _joystick = new();
    private GameObject? _controls;

    public bool Visible { get; private set; } = true;

    public bool InputVisible { get; private set; } = true;

    public bool Ended { get; private set; }

    /// <summary>The touch controls' joystick and spin panel, once built.</summary>
    public JoyStickController? Joystick { get; private set; }

    public InputPanel? Panel { get; private set; }

    /// <summary>The on-screen joystick, shown and hidden on its own.</summary>
    public HudJoystick GetJoystick() => _joystick;

    /// <summary>The world-space canvas of the floating widgets and the game window canvas.</summary>
    public void InitGameplayUI(CameraController? camera)
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<RectTransform>();
        Canvas canvas = hud.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera?.m_Camera;
        m_GameplayUICanvas = hud.Transform;
        m_HudCanvas = App.UIWindowManager?.GetWindowCanvas(EWindowType.WT_GAME);
    }

    /// <summary>Opens the scoreboard and keeps it hidden until the first serve; the referee is not used.</summary>
    public void InitScoreboard(MatchReferee? referee = null)
    {
        m_ScoreBoard = App.UIWindowManager?.ShowWindow(EWindowID.EWindowScoreboard) as UIScoreboardWindow;
        m_ScoreBoard?.GameObject.SetActive(false);
    }

    public void InitGameNotice() => App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameNotice);

    /// <summary>The in-match debug overlay, in development builds only.</summary>
    public void InitDebugUI()
    {
        if (!AppEnv.IsDebug)
        {
            return;
        }
        Log.Warning("InitDebugUI");
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameDebug);
    }

    public void InitJoystick()
    {
        (_controls, JoyStickController joystick) = MatchControlsHud.BuildJoystick(App.UIWindowManager?.Transform);
        Joystick = joystick;
        m_Joystick = joystick.Transform;
        _joystick.Element = joystick.GameObject;
        _joystick.SetVisible(InputVisible);
    }

    public void InitInputPanel()
    {
        if (_controls != null)
        {
            Panel = MatchControlsHud.AddSpinToggle(_controls);
            m_InputPanel = Panel.Transform;
            Panel.GameObject.SetActive(InputVisible);
        }
    }

    /// <summary>Parents an extra panel to the game window canvas, stretched over it.</summary>
    public void AddCustomUI(Transform child)
    {
        if (m_HudCanvas == null)
        {
            return;
        }
        child.SetParent(m_HudCanvas, true);
        if (child.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        child.LocalScale = Vector3.One;
        child.LocalPosition = Vector3.Zero;
    }

    public CharacterEnergyView? AddEnergyBar(Character owner, int sign)
    {
        GameObject? bar = Widget(EnergyBarResource, "EnergyBar");
        if (bar == null)
        {
            return null;
        }
        CharacterEnergyView view = bar.AddComponent<CharacterEnergyView>();
        view.Init(owner, sign);
        m_EnergyViews.Add(view);
        return view;
    }

    /// <summary>One meter per player id; a second one for the same id is a fault of the caller.</summary>
    public CharacterServeTimer? AddServeTimer(Character owner, int sign)
    {
        if (m_ServeTimers.ContainsKey(owner.ServerId))
        {
            throw new InvalidOperationException("A serve meter for player " + owner.ServerId + " exists already.");
        }
        GameObject? meter = Widget(ServeTimerResource, "ServeTimer");
        if (meter == null)
        {
            return null;
        }
        meter.SetActive(false);
        CharacterServeTimer timer = meter.GetComponent<CharacterServeTimer>() ?? meter.AddComponent<CharacterServeTimer>();
        timer.Init(owner, sign);
        m_ServeTimers[owner.ServerId] = timer;
        return timer;
    }

    /// <summary>The meter of a player; every player of a match has one, so an unknown id is logged and answered with none.</summary>
    public CharacterServeTimer? GetServeTimer(uint pid)
    {
        if (m_ServeTimers.TryGetValue(pid, out CharacterServeTimer? timer))
        {
            return timer;
        }
        Log.Error("GetServeTimer: no serve meter for player " + pid);
        return null;
    }

    public void DoGameTurnAction()
    {
        foreach (CharacterEnergyView view in m_EnergyViews)
        {
            view.DoGameTurnAction();
        }
    }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        SetActive(m_HudCanvas, visible);
        SetActive(m_GameplayUICanvas, visible);
        SetInputParts(visible);
    }

    public void SetInputVisible(bool visible)
    {
        InputVisible = visible;
        SetInputParts(visible);
    }

    public void OnMatchPause()
    {
    }

    public void OnMatchResume()
    {
    }

    /// <summary>Closes the scoreboard and the notices and drops the touch controls; the floating widgets go with the court.</summary>
    public void OnMatchEnd()
    {
        Ended = true;
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowScoreboard);
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameNotice);
        if (_controls != null)
        {
            GameObject.Destroy(_controls);
            _controls = null;
        }
        m_Joystick = null;
        m_InputPanel = null;
    }

    // The joystick and the spin panel each on their own: the canvas they share stays on, so a joystick shown
    // again through GetJoystick (the tutorial's move lesson) takes the touch while the rest stays hidden.
    private void SetInputParts(bool visible)
    {
        _joystick.SetVisible(visible);
        if (Panel != null && !Panel.IsDestroyed)
        {
            Panel.GameObject.SetActive(visible);
        }
        foreach (CharacterEnergyView view in m_EnergyViews)
        {
            if (!view.IsDestroyed)
            {
                view.GameObject.SetActive(visible);
            }
        }
    }

    private GameObject? Widget(string resource, string key)
    {
        if (m_GameplayUICanvas == null)
        {
            return null;
        }
        GameObject? obj = App.ResMgr?.InstantiateResource(resource, key, typeof(GameObject));
        if (obj == null)
        {
            Log.Warning("HUD widget " + resource + " is missing");
            return null;
        }
        obj.Transform.SetParent(m_GameplayUICanvas, true);
        obj.Transform.LocalScale = new Vector3(WidgetScale);
        return obj;
    }

    private static void SetActive(Transform? t, bool active)
    {
        if (t != null && !t.GameObject.IsDestroyed)
        {
            t.GameObject.SetActive(active);
        }
    }
}

/// <summary>The HUD's joystick, shown and hidden on its own.</summary>
public class HudJoystick
{
    public bool Visible { get; private set; } = true;

    /// <summary>The joystick's element in the HUD, once built.</summary>
    public GameObject? Element { get; set; }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (GameObject.IsAlive(Element))
        {
            Element!.SetActive(visible);
        }
    }
}
