/*
 * Passes log requests to the inherited Java caller object: a log file goes across as its path
 * only, an error report as JSON text.
 */
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The log service on the Java side.</summary>
public class AndroidLogProvider : AndroidServiceProvider, ILogProvider
{
    public AndroidLogProvider(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    public void SendLog(string logFilePath) => m_Caller.Call("Plugin_sendLog", logFilePath);

    public void SendErrorReport(PARAMErrorReport report) => m_Caller.Call("Plugin_sendErrorReport", PluginJson.ToJson(report));
}
