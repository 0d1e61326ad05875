namespace Engine;

/// <summary>An animation player on a scene object, driven by an animation controller.</summary>
public interface IAnimator
{
    /// <summary>The clips of its animation controller, or null when it has no controller.</summary>
    IReadOnlyList<IAnimationClip>? AnimationClips { get; }
}
