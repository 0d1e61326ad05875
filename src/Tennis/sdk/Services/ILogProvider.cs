using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Log uploads and error reports.</summary>
public interface ILogProvider : IServiceProvider
{
    void SendLog(string logFilePath);

    void SendErrorReport(PARAMErrorReport report);
}
