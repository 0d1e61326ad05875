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
    }

    public void InitInputPanel()
    {
    }

    public void AddEnergyBar(Character character, int sign) => EnergyBars.Add(character.PeerId);

    public void AddServeTimer(Character character, int sign) => ServeTimers.Add(character.PeerId);

    public void DoGameTurnAction()
    {
    }

    public void SetVisible(bool visible) => Visible = visible;

    public void SetInputVisible(bool visible) => InputVisible = visible;

    public void OnMatchPause()
    {
    }

    public void OnMatchResume()
    {
    }

    public void OnMatchEnd() => Ended = true;
}

/// <summary>The HUD's joystick; its simplest form keeps its visibility.</summary>
public class HudJoystick
{
    public bool Visible { get; private set; } = true;

    public void SetVisible(bool visible) => Visible = visible;
}
