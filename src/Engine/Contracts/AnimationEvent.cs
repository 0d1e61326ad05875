namespace Engine;

/// <summary>A call placed on a clip's timeline: a function name at a time in seconds.</summary>
public sealed class AnimationEvent
{
    /// <summary>Creates an event calling functionName at time seconds into the clip.</summary>
    public AnimationEvent(string functionName, float time)
    {
        FunctionName = functionName;
        Time = time;
    }

    /// <summary>The name of the function the event calls.</summary>
    public string FunctionName { get; }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }
}
