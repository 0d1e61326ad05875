namespace Engine.Tweening;

/// <summary>
/// The handle of a pooled tween: it reaches the tween for the one life it was made for. Once that tween has ended
/// and gone back to its pool, the handle reads as inactive and its calls do nothing, so a handle kept after its
/// tween ended can never stop or change the next tween made from the same object.
/// </summary>
/// <remarks>
/// Pooled tweens are made by the pooled forms (<see cref="Tweens.PooledSequence"/>, <see cref="Tweens.PooledDelayedCall"/>,
/// <see cref="TweenExtensions.FadeTo(Engine.UI.Graphic, float, float)"/> and the other *To extensions) and behave as the
/// tween classes do; callbacks handed to them should be cached delegates, so that nothing is allocated per tween.
/// </remarks>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
        : this(tween, tween.Generation)
    {
    }

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>The tween of this handle's life; null for the default handle and once the tween went back to its pool.</summary>
    internal Tween? Live => _tween != null && _tween.Generation == _generation ? _tween : null;

    /// <summary>False once the tween was killed or completed (and for the default handle).</summary>
    public bool IsActive => Live is { IsActive: true };

    public bool IsPlaying => Live is { IsPlaying: true };

    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Live?.Complete();

    public void Pause() => Live?.Pause();

    public void Play() => Live?.Play();

    /// <summary>The object kill and complete by target find the tween under.</summary>
    public TweenHandle SetTarget(object? target)
    {
        Live?.SetTargetCore(target);
        return this;
    }

    /// <summary>Seconds before the tween starts (start values are read then).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelayCore(seconds);
        return this;
    }

    /// <summary>How many loops (-1 endless) and how each new loop starts.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Live?.SetLoopsCore(loops, type);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEaseCore(ease);
        return this;
    }

    /// <summary>True follows unscaled time.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        Live?.SetUnscaledCore(unscaled);
        return this;
    }

    /// <summary>Runs once when the last loop finishes (also on complete).</summary>
    public TweenHandle OnComplete(Action action)
    {
        Live?.OnCompleteCore(action);
        return this;
    }

    /// <summary>Runs when the tween is killed or completes.</summary>
    public TweenHandle OnKill(Action action)
    {
        Live?.OnKillCore(action);
        return this;
    }

    /// <summary>The running tween of this handle, for a sequence to take in; refuses one that has ended.</summary>
    internal Tween TakeLive()
    {
        Tween? t = Live;
        if (t is not { IsActive: true })
        {
            throw new ArgumentException("a sequence takes running tweens only; this one has ended");
        }
        if (t.IsNested)
        {
            throw new ArgumentException("this tween is already part of a sequence");
        }
        return t;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
