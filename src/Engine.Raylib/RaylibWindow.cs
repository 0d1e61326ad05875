using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Options of a windowed run.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Tennis";

    /// <summary>The smallest client area the window may take; the game's windows are laid out for 16:9 down to this.</summary>
    public int MinWidth { get; init; } = 800;

    public int MinHeight { get; init; } = 450;

    /// <summary>The display's refresh limits the frame rate.</summary>
    /// <remarks>
    /// The game raises its frame cap as a phone would, where the display's refresh limits what is drawn; the player's
    /// window turns this on so an idle window does not spin the cores (a display without it changes nothing). Off by
    /// default, so tests and benchmarks draw as fast as they can.
    /// </remarks>
    public bool VerticalSync { get; init; }

    /// <summary>Stop after this many frames; 0 or less runs until the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>When set, the last frame is saved here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The host's time; the wall clock when unset. A manual clock makes every frame the same length, so a drawn
    /// run steps the game exactly as a run without a window does.
    /// </summary>
    public IClock? Clock { get; init; }
}

/// <summary>Opens the native window and drives an engine host from it until it closes.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _audioOpen;
    private bool _open;
    private int _appliedCap = int.MinValue;

    public RaylibWindow(WindowOptions options)
    {
        Options = options;
        if (!DisplayProbe.IsDisplayAvailable())
        {
            throw new NoDisplayException();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.VerticalSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }
        _open = true;
        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        // Escape is the back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new RaylibRenderer();
        // Cameras of depth OverlayCameraDepth and up draw between the lower screen canvases and the others: a 3D
        // model (the lobby avatar) can stand on a screen and under its popups.
        Scene3D = new Raylib3DPass(0, float.NegativeInfinity, OverlayCameraDepth);
        Renderer.AddPass(Scene3D);
        UiBelowOverlay = new RaylibUiPass(100, DrawsUnderOverlay);
        Renderer.AddPass(UiBelowOverlay);
        Overlay3D = new Raylib3DPass(150, OverlayCameraDepth, float.PositiveInfinity);
        Renderer.AddPass(Overlay3D);
        Ui = new RaylibUiPass(200, c => !DrawsUnderOverlay(c));
        Renderer.AddPass(Ui);
        Input = new RaylibInput();
        Audio = OpenAudio();
        Host = new EngineHost(options.Clock ?? new RaylibClock())
        {
            Renderer = Renderer,
            Input = Input,
            Audio = Audio,
        };
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    public WindowOptions Options { get; }

    public EngineHost Host { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Cameras from this depth up draw over the lower screen canvases and under the upper ones.</summary>
    public const float OverlayCameraDepth = 50f;

    /// <summary>Screen canvases up to this sorting order draw under the overlay cameras.</summary>
    public const int LowerCanvasOrder = 100;

    /// <summary>
    /// True for a screen canvas drawn under the overlay cameras: a canvas drawn for a camera goes by that
    /// camera's depth, any other by its sorting order. Switching a canvas's camera moves it over or under them.
    /// </summary>
    public static bool DrawsUnderOverlay(Canvas canvas) =>
        canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is Camera camera
            ? camera.Depth < OverlayCameraDepth
            : canvas.SortingOrder <= LowerCanvasOrder;

    /// <summary>The pass that draws the 3D scene (before the user interface).</summary>
    public Raylib3DPass Scene3D { get; }

    /// <summary>The 3D pass of the overlay cameras.</summary>
    public Raylib3DPass Overlay3D { get; }

    /// <summary>The screen canvases under the overlay cameras.</summary>
    public RaylibUiPass UiBelowOverlay { get; }

    /// <summary>The pass that draws the upper screen canvases (after the 3D scene); world canvases draw inside the 3D pass.</summary>
    public RaylibUiPass Ui { get; }

    public RaylibInput Input { get; }

    public IAudioDevice Audio { get; set; }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !Host.QuitRequested)
        {
            frames++;
            bool last = Options.MaxFrames > 0 && frames >= Options.MaxFrames;
            if (last && Options.ScreenshotPath != null)
            {
                Renderer.RequestScreenshot(Options.ScreenshotPath);
            }
            Step();
            if (last)
            {
                break;
            }
        }
        Host.Shutdown();
    }

    /// <summary>One frame of the window: frame cap and shape first, then the host's frame (which polls the events).</summary>
    public void Step()
    {
        ApplyFrameCap();
        KeepShape();
        Host.Frame();
    }

    public void Dispose()
    {
        if (_open)
        {
            Scene3D.Dispose();
            Overlay3D.Dispose();
            UiBelowOverlay.Dispose();
            Ui.Dispose();
        }
        if (_audioOpen)
        {
            (Audio as IDisposable)?.Dispose();
            Raylib.CloseAudioDevice();
            _audioOpen = false;
        }
        if (_open)
        {
            Input.Detach();
            Raylib.CloseWindow();
            _open = false;
        }
    }

    /// <summary>The size the window is given back when it was made smaller than its minimum or taller than wide.</summary>
    /// <remarks>The game runs in landscape only, as on a phone held sideways; a portrait size keeps its width and
    /// gets a 16:9 height.</remarks>
    public static (int Width, int Height) LandscapeSize(int width, int height, int minWidth, int minHeight)
    {
        int w = Math.Max(width, minWidth);
        int h = Math.Max(height, minHeight);
        if (h > w)
        {
            h = Math.Max(minHeight, w * 9 / 16);
        }
        return (w, h);
    }

    private void KeepShape()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The size limits are only a hint to the window manager (none under Xvfb), so the shape is also kept here.
        (int lw, int lh) = LandscapeSize(w, h, Options.MinWidth, Options.MinHeight);
        if (lw != w || lh != h)
        {
            Raylib.SetWindowSize(lw, lh);
        }
    }

    private void ApplyFrameCap()
    {
        int cap = Time.TargetFrameRate;
        if (cap != _appliedCap)
        {
            _appliedCap = cap;
            Raylib.SetTargetFPS(cap > 0 ? cap : 0);
        }
    }

    private IAudioDevice OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
            return new RecordingAudioDevice();
        }
        _audioOpen = true;
        return new RaylibAudioDevice();
    }
}

/// <summary>No display to open a window on; the message says how to run without one.</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException()
        : base(DisplayProbe.NoDisplayMessage)
    {
    }
}

/// <summary>The opened audio device; playback itself lives with the audio layer.</summary>
public sealed class RaylibAudioOutput : IAudioDevice
{
    public bool IsAvailable => true;
}
