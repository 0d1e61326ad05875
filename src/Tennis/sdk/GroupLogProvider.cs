using System;
using System.Collections.Generic;
using Engine;

namespace Orvane;

/// <summary>The log service group: every member gets the report.</summary>
public class GroupLogProvider
{
    private readonly List<ILogPlugin> _members;

    public GroupLogProvider(List<ILogPlugin> members) => _members = members;

    /// <summary>
    /// Hands the report to every member. A failing member is logged as a warning and the others still get it:
    /// errors logged here would become reports themselves.
    /// </summary>
    public void SendErrorReport(PluginStructs.PARAMErrorReport report)
    {
        foreach (ILogPlugin m in _members)
        {
            try
            {
                m.SendErrorReport(report);
            }
            catch (Exception ex)
            {
                Log.Warning("Error report not sent by " + m.GetType().Name + ": " + ex.Message);
            }
        }
    }
}
