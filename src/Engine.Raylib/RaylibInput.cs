/*
 * Feeds the engine's input from Raylib's mouse and keyboard. Left-button presses and releases go
 * into a PointerLatch, either from the installed hook or, without it, from polling in BeginFrame.
 * BeginFrame then latches them into the one touch that TouchCount and GetTouch report until its
 * next call, and captures the back key, typed text and wheel movement alongside. GetKey,
 * GetKeyDown and GetKeyUp instead ask Raylib at the moment they are called.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Keyboard and mouse of the window; the left mouse button is the single touch, Escape the back key.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Dictionary<KeyCode, KeyboardKey> s_keys = BuildKeyMap();
    private readonly PointerLatch _mouse = new();
    private readonly bool _hooked;
    /// <summary>
    /// Button state at the previous BeginFrame; only the polling path reads or writes it.
    /// </summary>
    private bool _wasDown;
    private Touch _touch;
    private bool _hasTouch;
    private readonly System.Text.StringBuilder _typed = new();

    public RaylibInput()
    {
        // Presses and releases as they come, so a click shorter than a frame is not lost.
        _hooked = MouseButtonHook.TryInstall(OnButton);
    }

    /// <summary>True when every press and release is seen, not only the button's state once a frame.</summary>
    public bool SeesEveryClick => _hooked;

    public void BeginFrame()
    {
        BackKeyReleased = Raylib.IsKeyReleased(KeyboardKey.Escape);
        _mouse.Move(MousePosition());
        if (!_hooked)
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // Without the hook, an edge is a difference from the previous frame's state, so a
            // press and release between two calls leaves both equal and goes unnoticed.
            if (down != _wasDown)
            {
                if (down)
                {
                    _mouse.Press(MousePosition());
                }
                else
                {
                    _mouse.Release(MousePosition());
                }
            }
            _wasDown = down;
        }
        // Latched after the move and any polled edge, so the touch reflects this frame's position
        // and button changes.
        Touch? touch = _mouse.Latch();
        _hasTouch = touch.HasValue;
        _touch = touch.GetValueOrDefault();

        _typed.Clear();
        // Each call takes one code point from Raylib's queue and 0 means it is empty, so several
        // characters typed within a frame are kept in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A code point above U+FFFF becomes a surrogate pair, so TypedText can hold more chars
            // than characters typed.
            _typed.Append(char.ConvertFromUtf32(c));
        }
        TypedText = _typed.ToString();
        ScrollDelta = Raylib.GetMouseWheelMove();
    }

    public bool BackKeyReleased { get; private set; }

    // Touch positions have their origin at the bottom left.
    private static Vector2 MousePosition()
    {
        Vector2 m = Raylib.GetMousePosition();
        // Raylib measures y from the top: in a window 720 high, a mouse y of 100 becomes 620.
        return new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
    }

    private void OnButton(int button, bool pressed)
    {
        if (button != (int)MouseButton.Left)
        {
            return;
        }
        if (pressed)
        {
            _mouse.Press(MousePosition());
        }
        else
        {
            _mouse.Release(MousePosition());
        }
    }

    /// <summary>Stops taking events; the window is closing.</summary>
    internal void Detach() => MouseButtonHook.Uninstall();

    public int TouchCount => _hasTouch ? 1 : 0;

    /// <summary>
    /// Throws for index 0 too when there is no touch, so check TouchCount first.
    /// </summary>
    public Touch GetTouch(int index) =>
        _hasTouch && index == 0 ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// A key absent from the map reads as not pressed rather than throwing.
    /// </summary>
    public bool GetKey(KeyCode key) => s_keys.TryGetValue(key, out KeyboardKey k) && Raylib.IsKeyDown(k);

    public bool GetKeyDown(KeyCode key) => s_keys.TryGetValue(key, out KeyboardKey k) && Raylib.IsKeyPressed(k);

    public bool GetKeyUp(KeyCode key) => s_keys.TryGetValue(key, out KeyboardKey k) && Raylib.IsKeyReleased(k);

    public string TypedText { get; private set; } = "";

    public float ScrollDelta { get; private set; }

    private static Dictionary<KeyCode, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Escape] = KeyboardKey.Escape,
            [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Backspace] = KeyboardKey.Backspace,
            [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.LeftArrow] = KeyboardKey.Left,
            [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.BackQuote] = KeyboardKey.Grave,
        };
        // Relies on both enums numbering their letters consecutively; the digit and function key
        // loops below need the same, ending at F1 + 11, which is F12.
        for (int i = 0; i < 26; i++)
        {
            map[KeyCode.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }
        return map;
    }
}
