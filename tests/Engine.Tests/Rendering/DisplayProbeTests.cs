using System.Text;
using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

public class DisplayProbeTests
{
    [DisplayFact]
    public void Once_the_probe_answered_a_client_leaving_the_display_does_not_reset_it()
    {
        Assert.True(DisplayProbe.IsDisplayAvailable());
        string mark = "probe " + Guid.NewGuid().ToString("N");
        IntPtr passing = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, passing);
        byte[] text = Encoding.ASCII.GetBytes(mark);
        X11.XChangeProperty(passing, X11.XDefaultRootWindow(passing), X11.XInternAtom(passing, "TENNIS_TEST_MARK", false), X11.XA_STRING, 8, 0, text, text.Length);
        X11.XSync(passing, false);
        X11.XCloseDisplay(passing);

        // A server that resets when its last client leaves forgets the root window's properties and drops the
        // connections that arrive meanwhile; the probe's connection keeps it from ever being the last.
        IntPtr next = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, next);
        try
        {
            nuint root = X11.XDefaultRootWindow(next);
            nuint atom = X11.XInternAtom(next, "TENNIS_TEST_MARK", false);
            byte[]? kept = X11.GetProperty(next, root, atom, X11.XA_STRING);
            X11.XDeleteProperty(next, root, atom);
            X11.XSync(next, false);
            Assert.Equal(mark, kept == null ? null : Encoding.ASCII.GetString(kept));
        }
        finally
        {
            X11.XCloseDisplay(next);
        }
    }
}
