using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen (the mouse is finger 0). Positions are in pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    Space,
    Backspace,
    Tab,
    Delete,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    LeftShift,
    LeftControl,
    BackQuote,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Per-frame input of a device.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of each frame to latch this frame's state.</summary>
    void BeginFrame();

    /// <summary>The platform's back key (Escape on the desktop) was released this frame.</summary>
    bool BackKeyReleased { get; }

    int TouchCount { get; }

    Touch GetTouch(int index);

    bool GetKey(KeyCode key);

    bool GetKeyDown(KeyCode key);

    bool GetKeyUp(KeyCode key);

    /// <summary>Characters typed this frame.</summary>
    string TypedText { get; }

    /// <summary>Mouse wheel movement this frame.</summary>
    float ScrollDelta { get; }
}

/// <summary>No input at all.</summary>
public sealed class NullInput : IInputSource
{
    public static readonly NullInput Instance = new();

    public void BeginFrame()
    {
    }

    public bool BackKeyReleased => false;

    public int TouchCount => 0;

    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(KeyCode key) => false;

    public bool GetKeyDown(KeyCode key) => false;

    public bool GetKeyUp(KeyCode key) => false;

    public string TypedText => "";

    public float ScrollDelta => 0f;
}

/// <summary>Input set by code for the next frame; tests and the headless host use it.</summary>
/// <remarks>The mouse calls (<see cref="PressMouse"/>, <see cref="ReleaseMouse"/>, <see cref="MoveMouse"/>) go
/// through the same latch as the window's mouse, so a press and release before one frame still make a tap.</remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly PointerLatch _mouse = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<Touch> _nextTouches = new();
    private readonly HashSet<KeyCode> _nextDown = new();
    private readonly HashSet<KeyCode> _nextUp = new();
    private string _nextText = "";
    private float _nextScroll;

    public void BeginFrame()
    {
        _touches.Clear();
        if (_mouse.Latch() is Touch mouse)
        {
            _touches.Add(mouse);
        }
        _touches.AddRange(_nextTouches);
        _nextTouches.Clear();
        _down.Clear();
        _down.UnionWith(_nextDown);
        _nextDown.Clear();
        _up.Clear();
        _up.UnionWith(_nextUp);
        _nextUp.Clear();
        TypedText = _nextText;
        _nextText = "";
        ScrollDelta = _nextScroll;
        _nextScroll = 0f;
    }

    public bool BackKeyReleased => _up.Contains(KeyCode.Escape);

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public string TypedText { get; private set; } = "";

    public float ScrollDelta { get; private set; }

    public void PressKey(KeyCode key)
    {
        _held.Add(key);
        _nextDown.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        _held.Remove(key);
        _nextUp.Add(key);
    }

    public void AddTouch(Touch touch) => _nextTouches.Add(touch);

    /// <summary>The mouse button goes down here (origin bottom left), as the window reports it between frames.</summary>
    public void PressMouse(Vector2 position) => _mouse.Press(position);

    public void ReleaseMouse(Vector2 position) => _mouse.Release(position);

    public void MoveMouse(Vector2 position) => _mouse.Move(position);

    public void Type(string text) => _nextText += text;

    public void Scroll(float delta) => _nextScroll += delta;
}

/// <summary>Reads the running host's input device.</summary>
public static class Input
{
    private static IInputSource Source => EngineHost.Current?.Input ?? NullInput.Instance;

    public static bool BackKeyReleased => Source.BackKeyReleased;

    public static int TouchCount => Source.TouchCount;

    public static Touch GetTouch(int index) => Source.GetTouch(index);

    public static bool GetKey(KeyCode key) => Source.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Source.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Source.GetKeyUp(key);

    public static string TypedText => Source.TypedText;

    public static float ScrollDelta => Source.ScrollDelta;
}
