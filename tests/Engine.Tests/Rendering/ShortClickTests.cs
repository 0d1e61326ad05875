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
        IntPtr x = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            OnTop(x, () => X11.XTestFakeMotionEvent(x, -1, (int)at.X + 640, (int)at.Y + 360, 0));
            window.Host.Frame();
            // Both edges reach the window before its next poll.
            OnTop(x, () =>
            {
                X11.XTestFakeButtonEvent(x, 1, true, 0);
                X11.XTestFakeButtonEvent(x, 1, false, 0);
            });
        }
        finally
        {
            X11.XCloseDisplay(x);
        }
        for (int i = 0; i < 4; i++)
        {
            window.Host.Frame();
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, rec.Phases);
    }

    /// <summary>Fakes input into this process's window while no other client can put a window over it.</summary>
    /// <remarks>
    /// The display is shared with other test processes whose windows open at the same place; the server grab holds
    /// their requests back from the raise until the events are in, so the events go to this window.
    /// </remarks>
    private static void OnTop(IntPtr x, Action fake)
    {
        X11.XGrabServer(x);
        try
        {
            List<nuint> own = X11.OwnTopLevelWindows(x);
            Assert.NotEmpty(own);
            foreach (nuint w in own)
            {
                X11.XRaiseWindow(x, w);
            }
            fake();
        }
        finally
        {
            X11.XUngrabServer(x);
            X11.XSync(x, false);
        }
    }
}
