/*
 * Answers device queries and passes on notification commands for the members that pass the group's
 * filter. Text queries go through First or FirstNonEmpty, which differ in how they treat an empty
 * answer; the memory, locale and network queries have loops of their own, each with its own test
 * for a useful answer. The notification commands reach every passing member.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The OS-utility group.</summary>
public class GroupOSUtility : GroupServiceProvider, IOSUtility
{
    // The three identity queries trust the first passing member, even when it answers empty.
    public virtual string GetOSVersion() => First(m => m.GetOSVersion());

    public virtual string GetDeviceModel() => First(m => m.GetDeviceModel());

    public virtual string GetDeviceID() => First(m => m.GetDeviceID());

    public virtual string GetLastLogPath() => FirstNonEmpty(m => m.GetLastLogPath());

    /// <summary>The first answer above 0; a negative answer is skipped.</summary>
    public virtual long GetTotalRAMInBytes()
    {
        foreach (IOSUtility m in Passing<IOSUtility>())
        {
            long v = m.GetTotalRAMInBytes();
            if (v > 0)
            {
                return v;
            }
        }
        return 0;
    }

    public virtual string GetBundleVersion() => FirstNonEmpty(m => m.GetBundleVersion());

    public virtual string GetBuildVersion() => FirstNonEmpty(m => m.GetBuildVersion());

    /// <summary>
    /// Null from a member means it has no locale to offer, and null from the group means that no
    /// member had one.
    /// </summary>
    public virtual RETLocaleInfo? GetLocale()
    {
        foreach (IOSUtility m in Passing<IOSUtility>())
        {
            RETLocaleInfo? v = m.GetLocale();
            if (v != null)
            {
                return v;
            }
        }
        return null;
    }

    public virtual int GetNetworkStatus()
    {
        foreach (IOSUtility m in Passing<IOSUtility>())
        {
            int v = m.GetNetworkStatus();
            // Zero is passed over as no answer and is also the result when nobody answers. Unlike
            // the memory query, a negative value is accepted.
            if (v != 0)
            {
                return v;
            }
        }
        return 0;
    }

    public virtual string GetUnprocessedURLRequest() => FirstNonEmpty(m => m.GetUnprocessedURLRequest());

    public virtual void ScheduleLocalNotifications(PARAMNotificationList notifications) => ForEachPassing<IOSUtility>(m => m.ScheduleLocalNotifications(notifications));

    public virtual void ClearLocalNotifications() => ForEachPassing<IOSUtility>(m => m.ClearLocalNotifications());

    /// <summary>
    /// Returns in the first round of the loop, so later members are not asked. If two members would
    /// answer "" and "1.2", this gives "" where FirstNonEmpty gives "1.2".
    /// </summary>
    private string First(System.Func<IOSUtility, string> ask)
    {
        foreach (IOSUtility m in Passing<IOSUtility>())
        {
            return ask(m);
        }
        return "";
    }

    /// <summary>
    /// Calls ask on one member after another and stops at the first usable text, so members behind
    /// it do no work.
    /// </summary>
    private string FirstNonEmpty(System.Func<IOSUtility, string> ask)
    {
        foreach (IOSUtility m in Passing<IOSUtility>())
        {
            string v = ask(m);
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return "";
    }
}
