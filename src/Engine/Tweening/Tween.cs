namespace Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>From its start again.</summary>
    Restart,

    /// <summary>From where the last loop ended, going on by the same change.</summary>
    Incremental,

    /// <summary>Back and forth.</summary>
    Yoyo,
}

/// <summary>A timed animation driven by the frame loop: a value tween, a sequence or a delayed call.</summary>
/// <remarks>
/// A tween first advances in the frame after the one that created it (so "at the next update" means the next frame,
/// whatever order the frame's components run in). Scaled tweens follow <see cref="Time.DeltaTime"/>; unscaled ones
/// <see cref="Time.UnscaledDeltaTime"/>. Start values are read when the tween starts, after its delay.
/// </remarks>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onKill;
    private float _delayLeft;
    private bool _started;
    private int _completedLoops;

    internal int CreatedFrame { get; set; }

    /// <summary>The runner that drives this tween; its depth count tells when no tween code is running.</summary>
    internal TweenRunner? Runner { get; set; }

    /// <summary>True for a tween from the pool, reached only through a <see cref="TweenHandle"/>.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Counts the pooled tween's lives; a handle holds the one it was made for.</summary>
    internal int Generation { get; private set; }

    /// <summary>The object this tween acts on, for kill and complete by target; null for none.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Loops to play; -1 for endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public Ease Ease { get; private set; } = Ease.Unset;

    /// <summary>True when the tween follows unscaled time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>False once killed or completed.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>True once the last loop has finished.</summary>
    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>True inside a sequence, which then drives it.</summary>
    public bool IsNested { get; internal set; }

    /// <summary>Seconds into the current loop.</summary>
    public float Position { get; private set; }

    public int CompletedLoops => _completedLoops;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    // What the target's liveness is read from, worked out when the target is set: the runner asks every frame.
    private Component? _targetComponent;
    private GameObject? _targetObject;

    internal void SetTargetCore(object? target)
    {
        Target = target;
        _targetComponent = target as Component;
        _targetObject = target as GameObject ?? (target as Transform)?.GameObject;
    }

    internal void SetDelayCore(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        _delayLeft = Delay;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;

    internal void OnCompleteCore(Action action) => _onComplete = action;

    internal void OnUpdateCore(Action action) => _onUpdate = action;

    internal void OnStepCompleteCore(Action action) => _onStepComplete = action;

    internal void OnKillCore(Action action) => _onKill = action;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with complete, jumps to its end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        End();
        TweenRunner? runner = EnterRun();
        try
        {
            Invoke(_onKill);
        }
        finally
        {
            ExitRun(runner);
        }
    }

    /// <summary>Jumps to the end of the last loop, runs its completion and stops.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        TweenRunner? runner = EnterRun();
        try
        {
            EnsureStarted();
            Position = Duration;
            Apply(Duration, true);
            IsComplete = true;
            End();
            Invoke(_onUpdate);
            Invoke(_onComplete);
            Invoke(_onKill);
        }
        finally
        {
            ExitRun(runner);
        }
    }

    /// <summary>Advances by a time step; used by the runner and by enclosing sequences.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused)
        {
            return;
        }
        TweenRunner? runner = EnterRun();
        try
        {
            AdvanceCore(dt);
        }
        finally
        {
            ExitRun(runner);
        }
    }

    // Stops the tween and tells its runner that its running list has something to drop.
    private void End()
    {
        IsActive = false;
        if (Runner is { } runner)
        {
            runner.EndedSinceSweep = true;
        }
    }

    // Counts a call that may run callbacks as tween code running: no ended tween goes back to its pool under it.
    private TweenRunner? EnterRun()
    {
        TweenRunner? runner = Runner;
        if (runner != null)
        {
            runner.Depth++;
        }
        return runner;
    }

    private static void ExitRun(TweenRunner? runner)
    {
        if (runner != null)
        {
            runner.Depth--;
        }
    }

    private void AdvanceCore(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureStarted();
        Position += dt;
        while (IsActive)
        {
            if (Position < Duration)
            {
                Apply(Position, false);
                Invoke(_onUpdate);
                return;
            }
            Apply(Duration, true);
            Invoke(_onUpdate);
            _completedLoops++;
            Invoke(_onStepComplete);
            if (Loops >= 0 && _completedLoops >= Loops)
            {
                IsComplete = true;
                End();
                Invoke(_onComplete);
                Invoke(_onKill);
                return;
            }
            if (Duration <= 0f)
            {
                // An endless tween of no length completes one loop per step.
                Position = 0f;
                return;
            }
            Position -= Duration;
            BeginLoop(LoopType);
        }
    }

    /// <summary>Puts a nested tween back to its start for a restarted loop of its sequence.</summary>
    internal void Rewind()
    {
        Position = 0f;
        _completedLoops = 0;
        _delayLeft = Delay;
        IsComplete = false;
        IsActive = true;
        if (_started)
        {
            Apply(0f, false);
        }
    }

    /// <summary>
    /// Puts a pooled tween back to a new one's state for its next use. The generation moves on first, so every
    /// handle to the life that ended stops reaching it.
    /// </summary>
    internal virtual void Recycle()
    {
        Generation++;
        _onComplete = null;
        _onUpdate = null;
        _onStepComplete = null;
        _onKill = null;
        _delayLeft = 0f;
        _started = false;
        _completedLoops = 0;
        SetTargetCore(null);
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        IsUnscaled = false;
        IsActive = true;
        IsComplete = false;
        IsPaused = false;
        IsNested = false;
        Position = 0f;
    }

    /// <summary>Reads start values; called once, when the delay has passed.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Sets the animated value for a time into the loop.</summary>
    protected abstract void Apply(float time, bool atEnd);

    /// <summary>Prepares the next loop.</summary>
    protected virtual void BeginLoop(LoopType type)
    {
    }

    /// <summary>The eased progress of a time into the loop.</summary>
    protected float Progress(float time) => Duration <= 0f ? 1f : EaseCurves.Evaluate(Ease, time / Duration);

    /// <summary>True when the target is a destroyed scene object or component.</summary>
    internal bool TargetIsGone => (_targetComponent != null && _targetComponent.IsDestroyed) || (_targetObject != null && _targetObject.IsDestroyed);

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            Startup();
        }
    }

    private static void Invoke(Action? a)
    {
        if (a == null)
        {
            return;
        }
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
