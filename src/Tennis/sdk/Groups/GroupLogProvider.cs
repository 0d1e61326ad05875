using System;
using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The log group: every passing member gets each log and report.</summary>
public class GroupLogProvider : GroupServiceProvider, ILogProvider
{
    public virtual void SendLog(string logFilePath) => ForEachPassing<ILogProvider>(m => m.SendLog(logFilePath));

    /// <summary>
    /// A failing member is logged as a warning and the others still get the report: the crash reporter calls
    /// this from inside the log, where an exception would reach whoever wrote the error line.
    /// </summary>
    public virtual void SendErrorReport(PARAMErrorReport report)
    {
        foreach (ILogProvider m in Passing<ILogProvider>())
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
