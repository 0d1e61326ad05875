using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>Tells whether a window can be opened at all, before the native window layer is asked to.</summary>
/// <remarks>
/// Raylib crashes the process (a segmentation fault) when its window layer fails to start, so a missing display
/// has to be caught before the window is opened.
/// </remarks>
public static class DisplayProbe
{
    /// <summary>The one line a player sees when there is nothing to draw in.</summary>
    public const string NoDisplayMessage =
        "Tennis needs a desktop to draw in: no display was found (on a machine without one, run it as `xvfb-run -a dotnet run --project src/Host.Desktop`).";

    /// <summary>True when a window can be opened: always on Windows and macOS, with a reachable X display elsewhere.</summary>
    public static bool IsDisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window layer speaks X11 only; a Wayland desktop offers it through XWayland, which sets DISPLAY.
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            // Without the X library the window layer reports its own error; the probe cannot say more.
            return true;
        }
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            IntPtr d = open(display);
            if (d == IntPtr.Zero)
            {
                return false;
            }
            close(d);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
