namespace Engine;

/// <summary>At a time of a clip, calls the method of that name (with the int argument when it takes one) on the animator's object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, int IntParameter = 0);
