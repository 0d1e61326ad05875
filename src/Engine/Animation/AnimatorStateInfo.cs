namespace Engine;

/// <summary>What a layer of an animator plays at the moment.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>Same as <see cref="ShortNameHash"/>: the controller has no sub-machines.</summary>
    public int FullPathHash => ShortNameHash;

    /// <summary>True when the state has this name.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
