using System.Collections.Generic;

namespace Orvane;

/// <summary>The log service group: every member gets the report.</summary>
public class GroupLogProvider
{
    private readonly List<ILogPlugin> _members;

    public GroupLogProvider(List<ILogPlugin> members) => _members = members;

    public void SendErrorReport(PluginStructs.PARAMErrorReport report)
    {
        foreach (ILogPlugin m in _members)
        {
            m.SendErrorReport(report);
        }
    }
}
