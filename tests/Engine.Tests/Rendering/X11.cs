/*
 * Binds the Xlib and XTest functions that the window tests use to act on windows from outside the
 * engine. A caller opens its own display connection, passes it to the calls and closes it at the
 * end. Two helpers wrap the calls that return memory allocated by the library: GetProperty copies
 * a property into a managed array, and OwnTopLevelWindows uses it to pick this process's windows
 * by their process id. Both free the native memory in a finally block.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

/// <summary>The few X library calls the window tests make on a connection of their own.</summary>
internal static class X11
{
    /// <summary>
    /// Predefined atoms have fixed numbers in the X protocol, so these need no XInternAtom call.
    /// </summary>
    public const nuint XA_CARDINAL = 6;
    public const nuint XA_STRING = 31;

    [DllImport("libX11.so.6")]
    public static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    public static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Sends the buffered requests and waits until the server has handled them; passing false for
    /// discard keeps the queued events.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    public static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    public static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    public static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);

    [DllImport("libX11.so.6")]
    public static extern int XDeleteProperty(IntPtr display, nuint window, nuint property);

    /// <summary>
    /// Offset and length count 32-bit units, whatever the property's format. The buffer returned in
    /// data belongs to the caller, who must release it with XFree.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    public static extern int XRaiseWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    public static extern int XGrabServer(IntPtr display);

    [DllImport("libX11.so.6")]
    public static extern int XUngrabServer(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    /// <summary>
    /// A screen of -1 means the screen the pointer is on, and the delay is in milliseconds.
    /// </summary>
    [DllImport("libXtst.so.6")]
    public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    /// <summary>A property's bytes (format 8) or longs (format 32, as the library hands them out), or null when unset.</summary>
    public static byte[]? GetProperty(IntPtr display, nuint window, nuint property, nuint type)
    {
        // Zero is this call's success code, and an unset property also succeeds but leaves no
        // data, hence the second check. The 1024 units cap the read at 4096 bytes.
        if (XGetWindowProperty(display, window, property, 0, 1024, false, type, out _, out int format, out nuint count, out _, out IntPtr data) != 0
            || data == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            // Xlib hands out format 32 items as C longs, which take 8 bytes in a 64-bit process.
            // One process id thus gives a count of 1 and an 8-byte array, while format 8 text
            // takes one byte per item.
            int size = format == 32 ? IntPtr.Size : format / 8;
            var bytes = new byte[(int)count * size];
            Marshal.Copy(data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>The top-level windows this process made (they carry its process id), bottom to top.</summary>
    public static List<nuint> OwnTopLevelWindows(IntPtr display)
    {
        var own = new List<nuint>();
        // Unlike XGetWindowProperty, this call reports failure with zero. It lists just the direct
        // children of the root window, in stacking order from the bottom, and the result keeps
        // that order.
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count) == 0)
        {
            return own;
        }
        try
        {
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            for (int i = 0; i < count; i++)
            {
                // Window ids are C longs too, so the array is walked in steps of the pointer size.
                nuint w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                byte[]? pid = GetProperty(display, w, pidAtom, XA_CARDINAL);
                // Windows without the property give null and short values fail the length test, so
                // both are passed over. On a little-endian machine the first four bytes hold the
                // id.
                if (pid is { Length: >= 4 } && BitConverter.ToInt32(pid, 0) == Environment.ProcessId)
                {
                    own.Add(w);
                }
            }
        }
        finally
        {
            // The pointer is null when the root has no children, and then there is nothing to
            // free.
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
        return own;
    }
}
