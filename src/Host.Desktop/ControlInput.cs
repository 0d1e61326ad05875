using Engine;

namespace Host.Desktop;

/// <summary>
/// The window's input with a second, scripted source laid over it: the --control option's taps, swipes and keys
/// reach the game exactly as the mouse and keyboard do.
/// </summary>
public sealed class ControlInput : IInputSource
{
    private readonly IInputSource _device;

    public ControlInput(IInputSource device) => _device = device;

    public ScriptedInput Script { get; } = new();

    public void BeginFrame()
    {
        _device.BeginFrame();
        Script.BeginFrame();
    }

    public bool BackKeyReleased => _device.BackKeyReleased || Script.BackKeyReleased;

    // The scripted finger wins while it is down, so a scripted tap is not mixed with a stray mouse.
    public int TouchCount => Script.TouchCount > 0 ? Script.TouchCount : _device.TouchCount;

    public Touch GetTouch(int index) => Script.TouchCount > 0 ? Script.GetTouch(index) : _device.GetTouch(index);

    public bool GetKey(KeyCode key) => _device.GetKey(key) || Script.GetKey(key);

    public bool GetKeyDown(KeyCode key) => _device.GetKeyDown(key) || Script.GetKeyDown(key);

    public bool GetKeyUp(KeyCode key) => _device.GetKeyUp(key) || Script.GetKeyUp(key);

    public string TypedText => _device.TypedText + Script.TypedText;

    public float ScrollDelta => _device.ScrollDelta + Script.ScrollDelta;
}
