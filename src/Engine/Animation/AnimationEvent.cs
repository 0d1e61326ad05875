namespace Engine;

/// <summary>
/// A call placed on a clip's timeline: at a time in seconds, the method of that name on the animator's
/// object (given the int argument when it takes one).
/// </summary>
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

    /// <summary>Argument passed to a receiver that takes an int.</summary>
    public int IntParameter { get; init; }

    public override string ToString() => FunctionName + "@" + Time;
}
