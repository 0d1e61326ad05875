/*
 * Answers the game's device queries directly, with no messages sent back. TryCall maps each method
 * name to a value, taking most from the device helper and the rest from the system, and Locale
 * derives language and region from an environment variable.
 */
using System.Net.NetworkInformation;
using Orvane;
using Orvane.PluginStructs;

namespace Host.Desktop.JavaSide;

/// <summary>Device queries: the per-profile device id, model, memory, versions, network status and locale.</summary>
public sealed class DesktopOSPlugin : DesktopPlugin
{
    public const string ClassName = "com.duskfern.orvane.os.DeviceUtilPlugin";

    private readonly DesktopOSUtility _device;

    public DesktopOSPlugin(string id, int[] services, DesktopJavaContext context) : base(id, services)
    {
        // One helper is kept for the plugin's lifetime because it caches the device id after the
        // first query.
        _device = new DesktopOSUtility(context.HostDataDir);
    }

    public override string TypeName => "DeviceUtilPlugin";

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        // Null marks an unknown method, so a query added here must never yield null or the call is
        // reported as unhandled.
        answer = method switch
        {
            "Plugin_getDeviceId" => _device.GetDeviceID(),
            "Plugin_getDeviceModel" => _device.GetDeviceModel(),
            "Plugin_getTotalRAMInBytes" => _device.GetTotalRAMInBytes(),
            "Plugin_getBundleVersion" => _device.GetBundleVersion(),
            "Plugin_getBuildVersion" => _device.GetBundleVersion(),
            "Plugin_getOSVersion" => Environment.OSVersion.VersionString,
            "Plugin_getNetworkStatus" => NetworkInterface.GetIsNetworkAvailable() ? Constants.kNetworkStatusWifi : Constants.kNetworkStatusNoNetwork,
            "Plugin_getLocale" => PluginJson.ToJson(Locale()),
            _ => null,
        };
        return answer != null;
    }

    /// <summary>The user's language and region from the system locale variable ("en_US.UTF-8"), else en_US.</summary>
    internal static RETLocaleInfo Locale(string? lang = null)
    {
        lang ??= Environment.GetEnvironmentVariable("LANG") ?? "";
        // Drops the encoding and modifier: "de_DE.UTF-8" and "de_DE@euro" both leave "de_DE".
        string tag = lang.Split('.', '@')[0];
        string[] parts = tag.Split('_', '-');
        // Both parts must fit or both defaults apply: "pt-BR" gives pt and BR, while "C" has one
        // part and "zh_Hans_CN" three, so each gives en and US.
        bool ok = parts.Length == 2 && parts[0].Length is 2 or 3 && parts[1].Length == 2 && parts[0].All(char.IsAsciiLetter) && parts[1].All(char.IsAsciiLetter);
        return new RETLocaleInfo
        {
            language = ok ? parts[0].ToLowerInvariant() : "en",
            region = ok ? parts[1].ToUpperInvariant() : "US",
            currency = "USD",
            script = "",
        };
    }
}
