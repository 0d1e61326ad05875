namespace Engine;

/// <summary>A named trigger of a controller: setting it starts a state, blended over a fade in seconds (0 jumps).</summary>
public sealed class AnimatorTrigger
{
    public AnimatorTrigger(string name, AnimatorState state, float fade)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        State = state;
        Fade = fade;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The state the trigger starts, from its beginning.</summary>
    public AnimatorState State { get; }

    /// <summary>Seconds of cross-fade into the state; 0 or less plays it at once.</summary>
    public float Fade { get; }
}
