using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.core;

/// <summary>An OS-utility plugin with fixed answers.</summary>
internal sealed class FakeOSUtility : IOSUtilityPlugin
{
    public string Model = "Pixel 7";
    public long Ram = 3_221_225_472;

    public string GetDeviceID() => "device-1";

    public string GetDeviceModel() => Model;

    public long GetTotalRAMInBytes() => Ram;

    public string GetBundleVersion() => "1.0.0";
}

/// <summary>A log plugin that keeps the reports; optionally logs or throws while it takes one.</summary>
internal sealed class FakeLogPlugin : ILogPlugin
{
    public readonly List<PARAMErrorReport> Reports = new();
    public Action? WhileSending;

    public void SendErrorReport(PARAMErrorReport report)
    {
        Reports.Add(report);
        WhileSending?.Invoke();
    }
}
