/*
 * Carries one error report as plain public fields, which PluginJson writes as members in
 * declaration order when serializing it.
 */
namespace Orvane.PluginStructs;

/// <summary>One error report for the log service.</summary>
public class PARAMErrorReport
{
    public string? logFilePath;
    public string? reason;
    public string[]? stackTrace;
    public string? gameVersion;
    public int urgentLevel;
    public string? userId;
    public string? userContact;
    public long utcTimeInSeconds;
    public string? description;
}
