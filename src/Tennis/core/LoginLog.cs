/*
 * Appends two numbers after the base record's JSON fields, keyed by their C# names, so renaming
 * either changes the output.
 */
using System.Text.Json;

namespace Tennis;

/// <summary>A login record.</summary>
public class LoginLog : EventLog
{
    public int user_action = 4;
    public long arg1;

    protected override void WriteFields(Utf8JsonWriter w)
    {
        base.WriteFields(w);
        w.WriteNumber(nameof(user_action), user_action);
        w.WriteNumber(nameof(arg1), arg1);
    }
}
