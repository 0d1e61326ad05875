/*
 * Adds one match's figures to the common fields of EventLog. ToJson fills only the common ones, so
 * the caller sets these before serializing.
 */
using System.Text.Json;

namespace Tennis;

/// <summary>The summary of one match (record type "GameRecord").</summary>
public class GameRecordLog : EventLog
{
    public int averageFps;
    public float averagePointRoundNum;
    public long avergeGameTime;
    public long matchTime;
    public int staminaCost;
    public bool isPay;

    protected override void WriteFields(Utf8JsonWriter w)
    {
        // Called first to keep the common fields ahead in the JSON; nameof makes each field's name
        // its key, so renaming one changes the output.
        base.WriteFields(w);
        w.WriteNumber(nameof(averageFps), averageFps);
        WriteFloat(w, nameof(averagePointRoundNum), averagePointRoundNum);
        w.WriteNumber(nameof(avergeGameTime), avergeGameTime);
        w.WriteNumber(nameof(matchTime), matchTime);
        w.WriteNumber(nameof(staminaCost), staminaCost);
        w.WriteBoolean(nameof(isPay), isPay);
    }
}
