namespace Tennis;

/// <summary>The usage-statistics sender.</summary>
public class LogMan
{
    public readonly System.Collections.Generic.List<int> RecordedSteps = new();

    public void UserStepRecord(EUserStepType step, bool getData)
    {
        RecordedSteps.Add((int)step);
    }

    public void Update()
    {
    }
}
