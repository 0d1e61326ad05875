/*
 * Answers device queries from the plugins in the list given at construction. Each method walks the
 * list from the start on every call and caches nothing, so list order sets the priority and later
 * additions to the list count. When no plugin answers, texts come back empty and the memory size
 * is 0.
 */
using System.Collections.Generic;

namespace Orvane;

/// <summary>The OS-utility service group: the first member with an answer wins.</summary>
public class GroupOSUtility
{
    private readonly List<IOSUtilityPlugin> _members;

    public GroupOSUtility(List<IOSUtilityPlugin> members) => _members = members;

    public string GetDeviceID()
    {
        foreach (IOSUtilityPlugin m in _members)
        {
            string id = m.GetDeviceID();
            // Null and empty both mean no answer, so the next plugin is asked.
            if (!string.IsNullOrEmpty(id))
            {
                return id;
            }
        }
        return "";
    }

    public string GetDeviceModel()
    {
        foreach (IOSUtilityPlugin m in _members)
        {
            string v = m.GetDeviceModel();
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return "";
    }

    public long GetTotalRAMInBytes()
    {
        foreach (IOSUtilityPlugin m in _members)
        {
            long v = m.GetTotalRAMInBytes();
            // Just 0 counts as no answer here; a negative size would be returned as it is.
            if (v != 0)
            {
                return v;
            }
        }
        return 0;
    }

    public string GetBundleVersion()
    {
        foreach (IOSUtilityPlugin m in _members)
        {
            string v = m.GetBundleVersion();
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return "";
    }
}
