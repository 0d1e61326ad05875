namespace Engine;

/// <summary>A named animation clip with the events placed on its timeline.</summary>
public interface IAnimationClip
{
    /// <summary>The clip's name.</summary>
    string Name { get; }

    /// <summary>The events in timeline order, or null when the clip has no event list.</summary>
    IReadOnlyList<AnimationEvent>? Events { get; }
}
