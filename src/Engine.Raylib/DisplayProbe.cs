using System.Net.Sockets;

namespace Engine.RaylibHost;

/// <summary>Tells whether a window can be opened at all, before the native window layer is asked to.</summary>
/// <remarks>
/// Raylib crashes the process (a segmentation fault) when its window layer fails to start, so a missing display
/// has to be caught before the window is opened. The probe connects to the X server's socket and holds that
/// connection until the window has opened: an X server without other clients (Xvfb) resets when its last client
/// leaves, and a reset between the probe and the window layer's own connection has crashed the process.
/// </remarks>
public static class DisplayProbe
{
    /// <summary>The one line a player sees when there is nothing to draw in.</summary>
    public const string NoDisplayMessage =
        "Tennis needs a desktop to draw in: no display was found (on a machine without one, run it as `xvfb-run -a dotnet run --project src/Host.Desktop`).";

    /// <summary>True when a window can be opened: always on Windows and macOS, with a reachable X display elsewhere.</summary>
    public static bool IsDisplayAvailable()
    {
        using IDisposable? hold = Connect();
        return hold != null;
    }

    /// <summary>A held connection to the display (dispose it once the window is open), or null when there is none.</summary>
    public static IDisposable? Connect()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        }
        // The window layer speaks X11 only; a Wayland desktop offers it through XWayland, which sets DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? null : ConnectTo(display);
    }

    /// <summary>A local display ":N" (or "unix:N") answers on its socket; a display on another host is trusted.</summary>
    internal static IDisposable? ConnectTo(string display)
    {
        int colon = display.LastIndexOf(':');
        string host = colon >= 0 ? display[..colon] : display;
        if (colon < 0 || (host.Length > 0 && host != "unix"))
        {
            return new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        }
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot >= 0 ? rest[..dot] : rest;
        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
        {
            return null;
        }
        string path = "/tmp/.X11-unix/X" + number;
        // Linux X servers listen on the file socket and on the same name in the abstract namespace.
        return CanConnect(path) ?? CanConnect("\0" + path);
    }

    private static Socket? CanConnect(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(new UnixDomainSocketEndPoint(path));
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }
}
