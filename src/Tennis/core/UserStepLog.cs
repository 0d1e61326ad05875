/*
 * Writes one funnel step as JSON: the EventLog base writes first, then each field declared here
 * follows under its C# name, so renaming a field changes the key that readers of the record see.
 */
using System.Text.Json;

namespace Tennis;

/// <summary>One step of the launch and tutorial funnel (record type "UserStep").</summary>
public class UserStepLog : EventLog
{
    public int step;
    public int arg1;
    public long installTs;
    public ulong createTs;
    public bool getData;
    public long cliTs;

    protected override void WriteFields(Utf8JsonWriter w)
    {
        base.WriteFields(w);
        w.WriteNumber(nameof(step), step);
        w.WriteNumber(nameof(arg1), arg1);
        w.WriteNumber(nameof(installTs), installTs);
        w.WriteNumber(nameof(createTs), createTs);
        w.WriteBoolean(nameof(getData), getData);
        w.WriteNumber(nameof(cliTs), cliTs);
    }
}
