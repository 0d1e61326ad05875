using Engine;
using Engine.Java;

namespace Host.Desktop.JavaSide;

/// <summary>The desktop's Java side: the one class the SDK creates by name is the plugin manager.</summary>
public sealed class DesktopJavaRuntime : IJavaRuntime
{
    private readonly DesktopJavaContext _context;
    private readonly DesktopPluginCatalogue _catalogue;

    public DesktopJavaRuntime(DesktopJavaContext context, DesktopPluginCatalogue? catalogue = null)
    {
        _context = context;
        _catalogue = catalogue ?? DesktopPluginCatalogue.Standard();
    }

    /// <summary>The plugin managers made so far, for tests.</summary>
    public List<DesktopPluginManager> Managers { get; } = new();

    /// <summary>Managers made from now on write down every call (tests); off, nothing is kept.</summary>
    public bool RecordCalls { get; set; }

    /// <summary>Installs a desktop Java side on the host, keeping its files in the profile's "host" folder.</summary>
    public static DesktopJavaRuntime Install(EngineHost host, DesktopPluginCatalogue? catalogue = null)
    {
        var rt = new DesktopJavaRuntime(new DesktopJavaContext(host.NativeMessages, Path.Combine(EngineEnv.PersistentDataPath, "host")), catalogue);
        host.Java = rt;
        return rt;
    }

    public JavaObject NewObject(string className)
    {
        if (className != DesktopPluginManager.JavaClassName)
        {
            throw new JavaException("java.lang.ClassNotFoundException: " + className);
        }
        var m = new DesktopPluginManager(_context, _catalogue, RecordCalls);
        Managers.Add(m);
        return m;
    }
}
