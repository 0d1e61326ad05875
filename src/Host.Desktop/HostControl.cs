using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Engine;
using Tennis;

namespace Host.Desktop;

/// <summary>
/// The host's --control option: input commands read from standard input, one a line, played through the window's
/// input layer, and a report on standard output (lines starting with '@') of the windows shown and the session's
/// state, so that a script can drive instances as a player would and know what they show.
/// Commands (pixels from the window's top left): "click X Y", "swipe X1 Y1 X2 Y2 FRAMES", "key NAME" (press and
/// release), "down NAME" and "up NAME" (hold a key until released, as a player runs with the arrow keys), "shot FILE.png" (the next frame), "wait FRAMES", "quit".
/// </summary>
public sealed class HostControl : Component
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Queue<Action> _steps = new();
    private ControlInput _input = null!;
    private Action<string> _screenshot = _ => { };
    private string _lastWindows = "";
    private string _lastState = "";
    private int _waitFrames;

    public static HostControl Add(ControlInput input, Action<string> screenshot, TextReader commands)
    {
        var go = new GameObject("HostControl");
        go.DontDestroyOnLoad();
        HostControl c = go.AddComponent<HostControl>();
        c._input = input;
        c._screenshot = screenshot;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = commands.ReadLine()) != null)
            {
                c._lines.Enqueue(line);
            }
        }) { IsBackground = true, Name = "host control" };
        reader.Start();
        return c;
    }

    public override void Update()
    {
        Report();
        while (_lines.TryDequeue(out string? line))
        {
            Parse(line.Trim());
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (_steps.Count > 0)
        {
            _steps.Dequeue()();
        }
    }

    private void Parse(string line)
    {
        string[] p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length == 0)
        {
            return;
        }
        try
        {
            switch (p[0])
            {
                case "click":
                    Vector2 at = Point(p[1], p[2]);
                    _steps.Enqueue(() => _input.Script.PressMouse(at));
                    _steps.Enqueue(() => _input.Script.ReleaseMouse(at));
                    break;
                case "swipe":
                    Vector2 from = Point(p[1], p[2]), to = Point(p[3], p[4]);
                    int frames = Math.Max(1, int.Parse(p[5], CultureInfo.InvariantCulture));
                    _steps.Enqueue(() => _input.Script.PressMouse(from));
                    for (int i = 1; i <= frames; i++)
                    {
                        Vector2 mid = Vector2.Lerp(from, to, i / (float)frames);
                        _steps.Enqueue(() => _input.Script.MoveMouse(mid));
                    }
                    _steps.Enqueue(() => _input.Script.ReleaseMouse(to));
                    break;
                case "key":
                    KeyCode key = Enum.Parse<KeyCode>(p[1], true);
                    _steps.Enqueue(() => _input.Script.PressKey(key));
                    _steps.Enqueue(() => _input.Script.ReleaseKey(key));
                    break;
                case "down":
                    KeyCode held = Enum.Parse<KeyCode>(p[1], true);
                    _steps.Enqueue(() => _input.Script.PressKey(held));
                    break;
                case "up":
                    KeyCode released = Enum.Parse<KeyCode>(p[1], true);
                    _steps.Enqueue(() => _input.Script.ReleaseKey(released));
                    break;
                case "shot":
                    string path = line.Substring(5).Trim();
                    _steps.Enqueue(() =>
                    {
                        _screenshot(path);
                        Console.WriteLine("@shot " + path);
                    });
                    break;
                case "wait":
                    int n = int.Parse(p[1], CultureInfo.InvariantCulture);
                    _steps.Enqueue(() => _waitFrames = n);
                    break;
                case "quit":
                    _steps.Enqueue(() => EngineHost.Current?.RequestQuit());
                    break;
                default:
                    Console.WriteLine("@error unknown command " + p[0]);
                    break;
            }
        }
        catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or ArgumentException)
        {
            Console.WriteLine("@error " + line + ": " + ex.Message);
        }
    }

    // Commands count from the top left; touches have their origin at the bottom left.
    private static Vector2 Point(string x, string y) =>
        new(float.Parse(x, CultureInfo.InvariantCulture), Screen.Height - float.Parse(y, CultureInfo.InvariantCulture));

    private void Report()
    {
        if (App.UIWindowManager is { } windows)
        {
            var shown = new List<string>();
            for (int id = 0; id < (int)EWindowID.EWindowCount; id++)
            {
                if (windows.IsShown((EWindowID)id) && !(windows.GetPopupWindowByID((EWindowID)id) is { WinPopupState: EWinPopupState.Opening or EWinPopupState.Closing }))
                {
                    shown.Add(id.ToString(CultureInfo.InvariantCulture));
                }
            }
            string text = string.Join(' ', shown);
            if (text != _lastWindows)
            {
                _lastWindows = text;
                Console.WriteLine("@windows " + text);
            }
        }
        string state = App.GameMgr?.GameState.ToString() ?? "";
        if (state != _lastState)
        {
            _lastState = state;
            Console.WriteLine("@state " + state);
        }
    }
}
