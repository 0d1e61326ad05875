using Engine;
using Host.Desktop.JavaSide;
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.core;

/// <summary>An OS-utility plugin of the Java side with fixed answers.</summary>
internal sealed class FakeOSUtility : DesktopPlugin
{
    public string Model = "Pixel 7";
    public long Ram = 3_221_225_472;
    public string DeviceId = "device-1";

    public FakeOSUtility(string id = "fake-os") : base(id, new[] { Constants.kOSUtilService })
    {
    }

    public override string TypeName => "FakeOSUtility";

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = method switch
        {
            "Plugin_getDeviceId" => DeviceId,
            "Plugin_getDeviceModel" => Model,
            "Plugin_getTotalRAMInBytes" => Ram,
            "Plugin_getBundleVersion" => "1.0.0",
            _ => null,
        };
        return answer != null;
    }
}

/// <summary>A log plugin of the Java side that keeps the reports; optionally logs or throws while it takes one.</summary>
internal sealed class FakeLogPlugin : DesktopPlugin
{
    public readonly List<PARAMErrorReport> Reports = new();
    public Action? WhileSending;

    public FakeLogPlugin(string id = "fake-log") : base(id, new[] { Constants.kLogService })
    {
    }

    public override string TypeName => "FakeLogPlugin";

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = null;
        if (method != "Plugin_sendErrorReport")
        {
            return false;
        }
        Reports.Add(PluginJson.FromJson<PARAMErrorReport>((string)args[0]!));
        WhileSending?.Invoke();
        return true;
    }
}

/// <summary>Starts the service SDK over a desktop Java side that holds exactly the given plugins.</summary>
internal static class SdkRig
{
    public static DesktopJavaRuntime Start(EngineHost host, params DesktopPlugin[] plugins)
    {
        DesktopJavaRuntime rt = Install(host, plugins);
        SDK.GetInstance().Initialize(Configuration(plugins));
        return rt;
    }

    /// <summary>Installs the Java side; the SDK is started by whoever starts it (the game's start-up, or a test).</summary>
    public static DesktopJavaRuntime Install(EngineHost host, params DesktopPlugin[] plugins)
    {
        var catalogue = new DesktopPluginCatalogue();
        foreach (DesktopPlugin p in plugins)
        {
            catalogue.Add("test." + p.Id, (_, _, _) => p);
        }
        return DesktopJavaRuntime.Install(host, catalogue);
    }

    public static string Configuration(params DesktopPlugin[] plugins) =>
        "{\"native\":[" + string.Join(",", plugins.Select(p => "{\"id\":\"" + p.Id + "\",\"className\":\"test." + p.Id + "\",\"services\":[" + string.Join(",", p.Services) + "]}")) + "],\"managed\":[]}";
}
