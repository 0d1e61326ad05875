using System.Runtime.InteropServices;
using Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>A fact that needs a display and the X test extension, which fakes mouse events as a device would.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (new DisplayFactAttribute().Skip is string skip)
        {
            Skip = skip;
        }
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out IntPtr lib))
        {
            Skip = "The X test extension library (libxtst6) is not installed.";
        }
        else
        {
            NativeLibrary.Free(lib);
        }
    }
}

public class ShortClickTests
{
    private sealed class TouchRecorder : Component
    {
        public List<TouchPhase> Phases { get; } = new();

        public override void Update()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                TouchPhase p = Input.GetTouch(i).Phase;
                if (p is TouchPhase.Began or TouchPhase.Ended)
                {
                    Phases.Add(p);
                }
            }
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    [XTestFact]
    public void A_press_and_release_between_two_polls_of_the_window_make_a_tap()
    {
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720 });
        Assert.True(window.Input.SeesEveryClick, "the window's mouse events are not hooked");
        TouchRecorder rec = new GameObject("recorder").AddComponent<TouchRecorder>();
        for (int i = 0; i < 3; i++)
        {
            window.Host.Frame();
        }
        IntPtr x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(x, -1, (int)at.X + 640, (int)at.Y + 360, 0);
            XSync(x, false);
            window.Host.Frame();
            // Both edges reach the window before its next poll.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
        }
        finally
        {
            XCloseDisplay(x);
        }
        for (int i = 0; i < 4; i++)
        {
            window.Host.Frame();
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, rec.Phases);
    }
}
