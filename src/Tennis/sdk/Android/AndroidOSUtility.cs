/*
 * Reads device, system and build details from the inherited Java caller object and hands local
 * notifications over to it. Nothing is cached: each call goes to Java again.
 */
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The OS-utility service on the Java side.</summary>
public class AndroidOSUtility : AndroidServiceProvider, IOSUtility
{
    public AndroidOSUtility(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    /// <summary>
    /// A null answer from Java becomes an empty string, here and in the other methods returning
    /// string, so callers need no null check.
    /// </summary>
    public string GetOSVersion() => m_Caller.Call<string>("Plugin_getOSVersion") ?? "";

    public string GetDeviceModel() => m_Caller.Call<string>("Plugin_getDeviceModel") ?? "";

    public string GetDeviceID() => m_Caller.Call<string>("Plugin_getDeviceId") ?? "";

    public string GetLastLogPath() => m_Caller.Call<string>("Plugin_getLastLogPath") ?? "";

    public long GetTotalRAMInBytes() => m_Caller.Call<long>("Plugin_getTotalRAMInBytes");

    public string GetBundleVersion() => m_Caller.Call<string>("Plugin_getBundleVersion") ?? "";

    public string GetBuildVersion() => m_Caller.Call<string>("Plugin_getBuildVersion") ?? "";

    /// <summary>Null for an empty or unreadable answer.</summary>
    public RETLocaleInfo? GetLocale() => PluginJson.TryFromJson<RETLocaleInfo>(m_Caller.Call<string>("Plugin_getLocale"));

    public int GetNetworkStatus() => m_Caller.Call<int>("Plugin_getNetworkStatus");

    public string GetUnprocessedURLRequest() => m_Caller.Call<string>("Plugin_getUnprocessedURLRequest") ?? "";

    /// <summary>
    /// The whole list crosses in one call as a single JSON text.
    /// </summary>
    public void ScheduleLocalNotifications(PARAMNotificationList notifications) =>
        m_Caller.Call("Plugin_scheduleLocalNotifications", PluginJson.ToJson(notifications));

    public void ClearLocalNotifications() => m_Caller.Call("Plugin_clearLocalNotifications");
}
