using System.Buffers;
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never a full turn.</summary>
    Fast,

    /// <summary>Euler angles interpolated as given, so -360 makes a full turn.</summary>
    FastBeyond360,
}

/// <summary>Creates and controls tweens: value tweens, sequences, delayed calls, kill and complete by target.</summary>
public static class Tweens
{
    private static TweenRunner? s_runner;
    private static EngineHost? s_host;

    /// <summary>The easing of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens running now.</summary>
    public static int ActiveCount => Runner(false)?.Active.Count(t => t.IsActive) ?? 0;

    /// <summary>A float tween through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, Lerp, (s, e, v) => v + (e - s)));

    /// <summary>A float tween from a fixed start, handing each value to the setter.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> setter) =>
        Register(new Tweener<float>(static () => 0f, setter, to, duration, Lerp, (s, e, v) => v + (e - s), from));

    /// <summary>A 3-vector tween through a getter and a setter.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, Vector3.Lerp, (s, e, v) => v + (e - s)));

    /// <summary>A 2-vector tween through a getter and a setter.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, Vector2.Lerp, (s, e, v) => v + (e - s)));

    /// <summary>A colour tween through a getter and a setter.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Register(new Tweener<Vector4>(getter, setter, end, duration, Rgba.Lerp, null));

    /// <summary>An empty sequence to append to.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls back after a delay, on unscaled time unless told otherwise.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        Sequence s = Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s.SetUnscaled(ignoreTimeScale);
        return s;
    }

    /// <summary>An empty pooled sequence to append pooled tweens to; see <see cref="TweenHandle"/>.</summary>
    public static SequenceHandle PooledSequence() => new(RentSequence());

    /// <summary>The pooled form of <see cref="DelayedCall"/>.</summary>
    public static TweenHandle PooledDelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        Sequence s = RentSequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s.SetUnscaled(ignoreTimeScale);
        return new TweenHandle(s);
    }

    /// <summary>
    /// A pooled tween of an owner's value through accessors that capture nothing (static lambdas), so that making
    /// one allocates nothing once the pool is warm.
    /// </summary>
    internal static TweenHandle Pooled<T>(object owner, Func<object, T> getter, Action<object, T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T, T>? shift) where T : struct
    {
        TweenRunner runner = Runner(true)!;
        Tweener<T> t = runner.RentTweener<T>();
        t.Init(owner, getter, setter, end, duration, lerp, shift);
        Register(t);
        return new TweenHandle(t);
    }

    /// <summary>Stops the running tweens of a target; with complete they jump to their end first. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        TweenRunner? runner = Runner(false);
        List<Tween>? active = runner?.Active;
        if (runner == null || active == null || active.Count == 0)
        {
            return 0;
        }
        // Views kill their tweens every turn, mostly with none running: a first look finds whether any is the
        // target's before the walk over a copy.
        int count = active.Count;
        int first = 0;
        while (first < count && !(active[first].IsActive && Equals(active[first].Target, target)))
        {
            first++;
        }
        if (first == count)
        {
            return 0;
        }
        return KillOverCopy(runner, first, all: false, target, complete);
    }

    /// <summary>Jumps the running tweens of a target to their end. Returns how many.</summary>
    public static int Complete(object target) => Kill(target, true);

    /// <summary>Stops every tween.</summary>
    public static void KillAll()
    {
        TweenRunner? runner = Runner(false);
        List<Tween>? active = runner?.Active;
        if (runner == null || active == null || active.Count == 0)
        {
            return;
        }
        KillOverCopy(runner, 0, all: true, null, false);
    }

    // Kills from the running list's first-th tween on, all of them or those of a target, over a rented copy: a kill's
    // callback may start or kill others (and so call this again).
    private static int KillOverCopy(TweenRunner runner, int first, bool all, object? target, bool complete)
    {
        List<Tween> active = runner.Active;
        int count = active.Count;
        Tween[] pass = ArrayPool<Tween>.Shared.Rent(count);
        active.CopyTo(pass);
        int n = 0;
        runner.Depth++;
        try
        {
            for (int i = first; i < count; i++)
            {
                Tween t = pass[i];
                if (all || (t.IsActive && Equals(t.Target, target)))
                {
                    t.Kill(complete);
                    n++;
                }
            }
        }
        finally
        {
            runner.Depth--;
            ArrayPool<Tween>.Shared.Return(pass, clearArray: true);
        }
        return n;
    }

    /// <summary>The running tweens of a target, pooled ones left out (those are reached by their handles only).</summary>
    public static List<Tween> TweensOf(object target) => Snapshot().Where(t => t.IsActive && !t.Pooled && Equals(t.Target, target)).ToList();

    /// <summary>How many tweens of a target run, pooled ones included.</summary>
    public static int CountOf(object target)
    {
        List<Tween>? active = Runner(false)?.Active;
        int n = 0;
        if (active != null)
        {
            foreach (Tween t in active)
            {
                if (t.IsActive && Equals(t.Target, target))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Pooled tweens made (not taken from a pool) by the running host's runner so far.</summary>
    internal static int PooledMade => Runner(false)?.PooledMade ?? 0;

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenRunner runner = Runner(true)!;
        tween.CreatedFrame = Time.FrameCount;
        tween.Runner = runner;
        runner.Active.Add(tween);
        return tween;
    }

    private static Sequence RentSequence() => Register(Runner(true)!.RentSequence());

    internal static void Detach(Tween tween) => Runner(false)?.Remove(tween);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The float interpolation of every float tween, cached once.</summary>
    internal static readonly Func<float, float, float, float> LerpFloat = Lerp;

    private static List<Tween> Snapshot() => Runner(false)?.Active.ToList() ?? new List<Tween>();

    private static TweenRunner? Runner(bool create)
    {
        EngineHost? host = EngineHost.Current;
        if (s_runner != null && !s_runner.IsDestroyed && ReferenceEquals(s_host, host))
        {
            return s_runner;
        }
        if (!create || host == null)
        {
            return null;
        }
        var go = new GameObject("[Tweens]");
        go.DontDestroyOnLoad();
        s_runner = go.AddComponent<TweenRunner>();
        s_host = host;
        return s_runner;
    }
}
