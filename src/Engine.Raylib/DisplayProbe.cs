using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>Tells whether a window can be opened at all, before the native window layer is asked to.</summary>
/// <remarks>
/// Raylib crashes the process (a segmentation fault inside InitWindow) when its window layer fails to connect, so a
/// missing display has to be caught before the window is opened. The probe opens a real client connection to the X
/// server and keeps it for the rest of the process. An X server that has no other clients (Xvfb under xvfb-run)
/// resets whenever its last client leaves, and drops the connections that arrive while it does: a process that
/// closes one window and opens the next, or two processes taking turns on one display, would otherwise see the
/// window layer's connection refused now and then, and crash. A bare socket does not keep the server up: only a
/// client that finished the connection handshake counts.
/// </remarks>
public static class DisplayProbe
{
    /// <summary>The one line a player sees when there is nothing to draw in.</summary>
    public const string NoDisplayMessage =
        "Tennis needs a desktop to draw in: no display was found (on a machine without one, run it as `xvfb-run -a dotnet run --project src/Host.Desktop`).";

    private static readonly Lock s_lock = new();
    private static IntPtr s_held;

    /// <summary>True when a window can be opened: always on Windows and macOS, with a reachable X display elsewhere.</summary>
    /// <remarks>On X the first successful answer leaves its connection open until the process exits.</remarks>
    public static bool IsDisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        // The window layer speaks X11 only; a Wayland desktop offers it through XWayland, which sets DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return false;
        }
        lock (s_lock)
        {
            if (s_held == IntPtr.Zero)
            {
                try
                {
                    s_held = XOpenDisplay(display);
                }
                catch (DllNotFoundException)
                {
                    // The window layer loads the same library; without it no window opens either.
                    return false;
                }
            }
            return s_held != IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
