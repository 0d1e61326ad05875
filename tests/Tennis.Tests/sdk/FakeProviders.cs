using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.sdk;

/// <summary>A provider speaking for the given plugin ids, recording the calls it gets.</summary>
internal class FakeProvider : Orvane.IServiceProvider
{
    public readonly List<PluginDefine> Plugins;
    public readonly List<string> Calls = new();

    /// <summary>
    /// ToList builds the definitions once; a lazy query would create new ones on every read, and
    /// changes made to them by a derived class or a test would be lost.
    /// </summary>
    public FakeProvider(params string[] pluginIds) =>
        Plugins = pluginIds.Select(id => new PluginDefine(id, "Fake", EPluginLocation.ManagedCode, "1.0", new[] { 0 })).ToList();

    /// <summary>
    /// Hands out the live list, so a later DisposePlugin shows through it, and removing while
    /// enumerating it throws.
    /// </summary>
    public IEnumerable<PluginDefine> GetAllPlugin() => Plugins;

    /// <summary>
    /// A null filter passes everything. The result is a copy, so later removals do not alter it.
    /// </summary>
    public IEnumerable<PluginDefine> GetAllPluginFilted(PluginFilter? filter) => Plugins.Where(p => filter == null || filter.PassFilter(p.pluginId)).ToList();

    /// <summary>
    /// One passing plugin is enough. With no plugins left, a null filter still passes and any other
    /// fails.
    /// </summary>
    public bool CanPassFilter(PluginFilter? filter) => filter == null || Plugins.Any(p => filter.PassFilter(p.pluginId));

    /// <summary>
    /// Merely stored: the methods above go by the filter they are given, not by this one.
    /// </summary>
    public PluginFilter? PluginFilter { get; set; }

    /// <summary>
    /// Removes every definition with the id; an unknown id changes nothing.
    /// </summary>
    public void DisposePlugin(string pluginId) => Plugins.RemoveAll(p => p.pluginId == pluginId);

    public bool HasFunction(string functionId) => false;

    public RETFunctionCallResult? CallFunction(string functionId, object? parameter) => null;
}

internal sealed class FakeOSProvider : FakeProvider, IOSUtility
{
    public string DeviceId = "";
    public string Bundle = "";
    public long Ram;
    public int Network;

    public FakeOSProvider(params string[] ids) : base(ids)
    {
    }

    public string GetOSVersion() => "";

    public string GetDeviceModel() => "";

    /// <summary>
    /// Logged, so a test can count how often the value is read; the bundle version and network
    /// status are returned without a trace.
    /// </summary>
    public string GetDeviceID()
    {
        Calls.Add("GetDeviceID");
        return DeviceId;
    }

    public string GetLastLogPath() => "";

    public long GetTotalRAMInBytes()
    {
        Calls.Add("GetTotalRAMInBytes");
        return Ram;
    }

    public string GetBundleVersion() => Bundle;

    public string GetBuildVersion() => "";

    public RETLocaleInfo? GetLocale() => null;

    public int GetNetworkStatus() => Network;

    public string GetUnprocessedURLRequest() => "";

    public void ScheduleLocalNotifications(PARAMNotificationList notifications) => Calls.Add("Schedule");

    public void ClearLocalNotifications() => Calls.Add("Clear");
}

internal sealed class FakeAdsProvider : FakeProvider, IAdsProvider
{
    /// <summary>
    /// Serves as both the readiness and the result of a play, so the two cannot disagree.
    /// </summary>
    public bool Plays;

    public FakeAdsProvider(params string[] ids) : base(ids)
    {
    }

    public bool PlayAds(PARAMPlayAds param, string context)
    {
        // Logged before the result is returned, so a refused play leaves an entry as well.
        Calls.Add("PlayAds:" + context);
        return Plays;
    }

    public bool IsAdsReady(AdsUnitDefine unit) => Plays;

    public void PreloadAds(PARAMPreloadAds unitId) => Calls.Add("PreloadAds");
}

/// <summary>
/// Implements two services in one object, for cases where a provider is reached through more than
/// one interface.
/// </summary>
internal sealed class FakeDataStatProvider : FakeProvider, IDataStatProvider, IPayChannel
{
    public FakeDataStatProvider(params string[] ids) : base(ids)
    {
    }

    /// <summary>
    /// Joins the arguments with bars, so id "launch", time 5 and info "{}" are logged as
    /// "launch|5|{}".
    /// </summary>
    public void TrackEvent(string eventId, long secondsInUTC, string info) => Calls.Add(eventId + "|" + secondsInUTC + "|" + info);

    public string? GetTrackeeID() => null;

    public void Pay(PARAMPay payment, string context) => Calls.Add("Pay:" + context);

    public void Restore(string context) => Calls.Add("Restore");

    public void Consume(PaymentInfo info, string context) => Calls.Add("Consume");

    public void RequestUnfinished(string context) => Calls.Add("RequestUnfinished");

    public void RequestProductList(List<ProductInfo> products, string context) => Calls.Add("RequestProductList");
}
