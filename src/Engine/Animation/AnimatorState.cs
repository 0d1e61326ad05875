namespace Engine;

/// <summary>A named state of a controller: the clip it plays, whether it loops and its own speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, bool loop, float speed = 1f)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The hash Play and CrossFade address the state by.</summary>
    public int NameHash { get; }

    /// <summary>The clip; a state without one holds the rest pose.</summary>
    public AnimationClip? Clip { get; }

    public bool Loop { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; }

    /// <summary>Seconds of the clip (0 without one).</summary>
    public float Length => Clip?.Length ?? 0f;
}
