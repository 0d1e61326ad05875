using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Keyboard and mouse of the window; the left mouse button is the single touch, Escape the back key.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Dictionary<KeyCode, KeyboardKey> s_keys = BuildKeyMap();
    private bool _touching;
    private Vector2 _lastPosition;
    private Touch _touch;
    private bool _hasTouch;
    private readonly System.Text.StringBuilder _typed = new();

    public void BeginFrame()
    {
        BackKeyReleased = Raylib.IsKeyReleased(KeyboardKey.Escape);
        Vector2 m = Raylib.GetMousePosition();
        // Touch positions have their origin at the bottom left.
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _hasTouch = false;
        if (down && !_touching)
        {
            _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began);
            _hasTouch = true;
        }
        else if (down)
        {
            Vector2 delta = pos - _lastPosition;
            _touch = new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            _hasTouch = true;
        }
        else if (_touching)
        {
            _touch = new Touch(0, pos, pos - _lastPosition, TouchPhase.Ended);
            _hasTouch = true;
        }
        _touching = down;
        _lastPosition = pos;

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }
        TypedText = _typed.ToString();
        ScrollDelta = Raylib.GetMouseWheelMove();
    }

    public bool BackKeyReleased { get; private set; }

    public int TouchCount => _hasTouch ? 1 : 0;

    public Touch GetTouch(int index) =>
        _hasTouch && index == 0 ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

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
