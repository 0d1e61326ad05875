using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Sees every mouse-button press and release as the window layer receives it, not only once a frame.</summary>
/// <remarks>
/// Raylib keeps only the button's state at each poll, so a press and release that arrive in one poll (a touchpad
/// tap, a fast click) leave no trace. Its window layer, GLFW, calls a callback for each event; Raylib exports neither
/// that layer nor its callback setter, but on Linux the shipped library keeps its full symbol table, from which the
/// setter is found. The hook chains to Raylib's own callback, so Raylib's state is unchanged. Where the setter cannot
/// be found (another platform, a stripped library) <see cref="TryInstall"/> answers false and the caller falls back
/// to the per-frame state.
/// </remarks>
internal static unsafe class MouseButtonHook
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;
    private static Action<int, bool>? s_onButton;
    private static bool s_installed;

    /// <summary>Installs the hook for the open window; <paramref name="onButton"/> gets (button, pressed) per event.</summary>
    public static bool TryInstall(Action<int, bool> onButton)
    {
        s_onButton = onButton;
        if (s_installed)
        {
            return true;
        }
        try
        {
            IntPtr setter = FindSetter();
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (setter == IntPtr.Zero || window == IntPtr.Zero)
            {
                return false;
            }
            var set = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setter;
            s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton);
            s_installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or ArgumentException)
        {
            Log.Warning("Mouse events are read once a frame: " + ex.Message);
            return false;
        }
    }

    /// <summary>Forgets the receiver; the window that owned the hook is closing (GLFW drops its callbacks with it).</summary>
    public static void Uninstall()
    {
        s_onButton = null;
        s_installed = false;
        s_previous = null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // GLFW: 0 release, 1 press.
            s_onButton?.Invoke(button, action == 1);
        }
        catch (Exception ex)
        {
            // Nothing may unwind into native code.
            Log.Error("Mouse event handler failed: " + ex.Message);
        }
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    /// <summary>The address of glfwSetMouseButtonCallback inside the loaded Raylib library, or zero.</summary>
    private static IntPtr FindSetter()
    {
        if (!OperatingSystem.IsLinux())
        {
            return IntPtr.Zero;
        }
        string? path = LoadedLibraryPath("libraylib.so");
        // Raylib is loaded already; this only takes a handle to it, which stays open as Raylib does.
        if (path == null || !NativeLibrary.TryLoad(path, out IntPtr lib))
        {
            return IntPtr.Zero;
        }
        {
            Dictionary<string, ulong> symbols = ReadSymbols(File.ReadAllBytes(path), "glfwSetMouseButtonCallback", "IsMouseButtonDown", "IsMouseButtonPressed");
            if (symbols.Count != 3)
            {
                return IntPtr.Zero;
            }
            // The load address from two exported functions; they must agree, or the file is not the loaded one.
            long baseA = (long)NativeLibrary.GetExport(lib, "IsMouseButtonDown") - (long)symbols["IsMouseButtonDown"];
            long baseB = (long)NativeLibrary.GetExport(lib, "IsMouseButtonPressed") - (long)symbols["IsMouseButtonPressed"];
            return baseA == baseB ? (IntPtr)(baseA + (long)symbols["glfwSetMouseButtonCallback"]) : IntPtr.Zero;
        }
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }
        return null;
    }

    /// <summary>Values of the named function symbols of a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        ReadOnlySpan<byte> f = elf;
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            return found;
        }
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)f.Length)
        {
            return found;
        }
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = f.Slice((int)shoff + i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue; // not SHT_SYMTAB
            }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || offset + size > (ulong)f.Length)
            {
                return found;
            }
            ReadOnlySpan<byte> strSh = f.Slice((int)shoff + link * shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)f.Length)
            {
                return found;
            }
            ReadOnlySpan<byte> strings = f.Slice((int)strOff, (int)strSize);
            for (ulong at = offset; at + 24 <= offset + size; at += 24)
            {
                ReadOnlySpan<byte> sym = f.Slice((int)at, 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                bool isFunction = (sym[4] & 0xf) == 2;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (!isFunction || value == 0 || nameAt >= strings.Length)
                {
                    continue;
                }
                ReadOnlySpan<byte> rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
        }
        return found;
    }
}
