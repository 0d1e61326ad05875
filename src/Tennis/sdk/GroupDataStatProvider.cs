/*
 * Forwards each event to the plugins of the list given at construction, in list order. The list is
 * kept, not copied, so a plugin added to it later gets the events that follow.
 */
using System.Collections.Generic;

namespace Orvane;

/// <summary>The data-statistics service group: every member gets the event.</summary>
public class GroupDataStatProvider
{
    private readonly List<IDataStatPlugin> _members;

    public GroupDataStatProvider(List<IDataStatPlugin> members) => _members = members;

    public void TrackEvent(string eventId, long secondsInUTC, string infomation)
    {
        foreach (IDataStatPlugin m in _members)
        {
            m.TrackEvent(eventId, secondsInUTC, infomation);
        }
    }
}
