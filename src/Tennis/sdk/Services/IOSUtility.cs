/*
 * Declares device queries that answer through their return value, with no context string to match
 * a later reply, plus calls to schedule and clear notifications.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Device queries and local notifications; network changes come as message 14.</summary>
public interface IOSUtility : IServiceProvider
{
    string GetOSVersion();

    string GetDeviceModel();

    string GetDeviceID();

    string GetLastLogPath();

    long GetTotalRAMInBytes();

    string GetBundleVersion();

    string GetBuildVersion();

    /// <summary>
    /// May be null, so check before reading the language.
    /// </summary>
    RETLocaleInfo? GetLocale();

    int GetNetworkStatus();

    string GetUnprocessedURLRequest();

    void ScheduleLocalNotifications(PARAMNotificationList notifications);

    void ClearLocalNotifications();
}
