namespace Engine.Tweening;

/// <summary>The handle of a pooled sequence; see <see cref="TweenHandle"/> for what a handle reaches and when.</summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly Sequence? _sequence;
    private readonly int _generation;

    internal SequenceHandle(Sequence sequence)
    {
        _sequence = sequence;
        _generation = sequence.Generation;
    }

    private Sequence? Live => _sequence != null && _sequence.Generation == _generation ? _sequence : null;

    /// <summary>False once the sequence was killed or completed (and for the default handle).</summary>
    public bool IsActive => Live is { IsActive: true };

    /// <summary>Seconds of one loop so far.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Adds a running pooled tween after everything so far; the sequence drives it from then on.</summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        Building().Append(Part(tween));
        return this;
    }

    /// <summary>Adds a running pooled tween that starts together with the last appended one.</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        Building().Join(Part(tween));
        return this;
    }

    /// <summary>Adds a running pooled tween at a time from the start.</summary>
    public SequenceHandle Insert(float time, TweenHandle tween)
    {
        Building().Insert(time, Part(tween));
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        Building().AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a call at the current end.</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        Building().AppendCallback(callback);
        return this;
    }

    /// <summary>Adds a call at a time from the start.</summary>
    public SequenceHandle InsertCallback(float time, Action callback)
    {
        Building().InsertCallback(time, callback);
        return this;
    }

    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Live?.Complete();

    public SequenceHandle SetTarget(object? target)
    {
        ((TweenHandle)this).SetTarget(target);
        return this;
    }

    public SequenceHandle SetDelay(float seconds)
    {
        ((TweenHandle)this).SetDelay(seconds);
        return this;
    }

    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ((TweenHandle)this).SetLoops(loops, type);
        return this;
    }

    public SequenceHandle SetUnscaled(bool unscaled = true)
    {
        ((TweenHandle)this).SetUnscaled(unscaled);
        return this;
    }

    public SequenceHandle OnComplete(Action action)
    {
        ((TweenHandle)this).OnComplete(action);
        return this;
    }

    public SequenceHandle OnKill(Action action)
    {
        ((TweenHandle)this).OnKill(action);
        return this;
    }

    /// <summary>The same sequence as a plain tween handle, to nest it in another sequence or keep it as one.</summary>
    public static implicit operator TweenHandle(SequenceHandle s) => s._sequence == null ? default : new TweenHandle(s._sequence, s._generation);

    public bool Equals(SequenceHandle other) => ReferenceEquals(_sequence, other._sequence) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_sequence, _generation);

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);

    // Building on a sequence whose life ended would change a later sequence made from the same object.
    private Sequence Building() => Live is { IsActive: true } s ? s : throw new InvalidOperationException("this sequence has ended and can take no more parts");

    private Tween Part(TweenHandle tween)
    {
        Tween part = tween.TakeLive();
        if (ReferenceEquals(part, _sequence))
        {
            throw new ArgumentException("a sequence cannot hold itself");
        }
        return part;
    }
}
