namespace Orvane.PluginStructs;

/// <summary>Local notifications to schedule.</summary>
public class PARAMNotificationList
{
    public PARAMNotification[]? notifications;
}
