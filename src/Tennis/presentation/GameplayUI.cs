namespace Tennis;

/// <summary>The in-match UI; its simplest form keeps its visibility flags and bars.</summary>
public class GameplayUI
{
    public bool Visible { get; private set; } = true;

    public bool InputVisible { get; private set; } = true;

    public readonly List<uint> EnergyBars = new();

    public readonly List<uint> ServeTimers = new();

    public bool Ended { get; private set; }

    private readonly HudJoystick _joystick = new();
    private Engine.GameObject? _controls;

    /// <summary>The touch controls' joystick and spin panel, once built.</summary>
    public JoyStickController? Joystick { get; private set; }

    public InputPanel? Panel { get; private set; }

    /// <summary>The on-screen joystick, shown and hidden on its own.</summary>
    public HudJoystick GetJoystick() => _joystick;

    public void InitGameplayUI(CameraController? camera)
    {
    }

    public void InitScoreboard()
    {
    }

    public void InitGameNotice()
    {
    }

    public void InitJoystick()
    {
        (_controls, JoyStickController joystick) = MatchControlsHud.BuildJoystick(App.UIWindowManager?.Transform);
        Joystick = joystick;
        _joystick.Element = joystick.GameObject;
        _controls.SetActive(InputVisible);
    }

    public void InitInputPanel()
    {
        if (_controls != null)
        {
            Panel = MatchControlsHud.AddSpinToggle(_controls);
        }
    }

    public void AddEnergyBar(Character character, int sign) => EnergyBars.Add(character.PeerId);

    public void AddServeTimer(Character character, int sign) => ServeTimers.Add(character.PeerId);

    public void DoGameTurnAction()
    {
    }

    public void SetVisible(bool visible) => Visible = visible;

    public void SetInputVisible(bool visible)
    {
        InputVisible = visible;
        if (Engine.GameObject.IsAlive(_controls))
        {
            _controls!.SetActive(visible);
        }
    }

    public void OnMatchPause()
    {
    }

    public void OnMatchResume()
    {
    }

    public void OnMatchEnd()
    {
        Ended = true;
        if (_controls != null)
        {
            Engine.GameObject.Destroy(_controls);
            _controls = null;
        }
    }
}

/// <summary>The HUD's joystick; its simplest form keeps its visibility.</summary>
public class HudJoystick
{
    public bool Visible { get; private set; } = true;

    /// <summary>The joystick's element in the HUD, once built.</summary>
    public Engine.GameObject? Element { get; set; }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (Engine.GameObject.IsAlive(Element))
        {
            Element!.SetActive(visible);
        }
    }
}
