using System.Numerics;

namespace Engine.Tweening;

/// <summary>The hidden component that advances every running top-level tween once per frame, and keeps the pools.</summary>
/// <remarks>
/// A pooled tween that has ended goes back to its pool only while no tween code is running (<see cref="Depth"/> is
/// zero): at the end of a frame's pass, or when a pool runs dry, so the match turns that run without frames reuse
/// them too. Its generation moves on then, and every handle to it stops reaching it.
/// </remarks>
internal sealed class TweenRunner : Component
{
    internal readonly List<Tween> Active = new();
    private readonly Stack<Sequence> _sequences = new();
    private readonly Stack<Tweener<float>> _floats = new();
    private readonly Stack<Tweener<Vector2>> _vector2s = new();
    private readonly Stack<Tweener<Vector3>> _vector3s = new();
    private readonly Stack<Tweener<Vector4>> _vector4s = new();

    /// <summary>How many tween calls (advance, kill, complete, a pass over the running ones) are under way.</summary>
    internal int Depth;

    /// <summary>A tween has ended since the running list was last swept, so a sweep has something to drop.</summary>
    internal bool EndedSinceSweep;

    /// <summary>Pooled tweens made since the runner started, for tests of reuse.</summary>
    internal int PooledMade { get; private set; }

    public override void Update() => Tick();

    // Where the pass over the running list stands. It walks the list in place rather than a copy taken every frame:
    // tweens started meanwhile are added after its end and wait for the next frame, ended ones stay until the sweep
    // after it, and a tween that goes into a sequence leaves the list through Remove, which keeps the pass's place.
    private bool _inPass;
    private int _passAt, _passEnd;

    internal void Tick()
    {
        int frame = Time.FrameCount;
        Depth++;
        _inPass = true;
        try
        {
            for (_passAt = 0, _passEnd = Active.Count; _passAt < _passEnd; _passAt++)
            {
                Tween t = Active[_passAt];
                if (!t.IsActive || t.IsNested)
                {
                    continue;
                }
                if (t.TargetIsGone)
                {
                    t.Kill();
                    continue;
                }
                if (t.CreatedFrame >= frame)
                {
                    continue;
                }
                t.Advance(t.IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
        }
        finally
        {
            _inPass = false;
            Depth--;
        }
        // A frame in which nothing ended leaves the list as it is: the sweep would write every entry back in place.
        if (EndedSinceSweep)
        {
            Sweep();
        }
    }

    /// <summary>Takes a tween off the running list (a sequence drives it now); a pass under way keeps its place.</summary>
    internal void Remove(Tween tween)
    {
        // Mostly the tween was started just before it went into the sequence, so it is near the end.
        int i = Active.LastIndexOf(tween);
        if (i < 0)
        {
            return;
        }
        Active.RemoveAt(i);
        if (_inPass && i < _passEnd)
        {
            _passEnd--;
            if (i <= _passAt)
            {
                _passAt--;
            }
        }
    }

    /// <summary>A sequence from the pool, not yet running.</summary>
    internal Sequence RentSequence() => Rent(_sequences, static () => new Sequence());

    /// <summary>A value tween from the pool, not yet running.</summary>
    internal Tweener<T> RentTweener<T>() where T : struct => Rent(Free<T>(), static () => new Tweener<T>());

    private TTween Rent<TTween>(Stack<TTween> free, Func<TTween> make) where TTween : Tween
    {
        if (free.Count == 0 && Depth == 0 && EndedSinceSweep)
        {
            // A dry pool takes back what has ended since the last sweep; with nothing ended the walk would find nothing.
            Sweep();
        }
        if (free.TryPop(out TTween? t))
        {
            return t;
        }
        PooledMade++;
        TTween made = make();
        made.Pooled = true;
        return made;
    }

    /// <summary>Puts an ended pooled tween back; a sequence's pooled parts go back with it.</summary>
    internal void Return(Tween t)
    {
        t.Recycle();
        switch (t)
        {
            case Sequence s:
                _sequences.Push(s);
                break;
            case Tweener<float> f:
                _floats.Push(f);
                break;
            case Tweener<Vector2> v2:
                _vector2s.Push(v2);
                break;
            case Tweener<Vector3> v3:
                _vector3s.Push(v3);
                break;
            case Tweener<Vector4> v4:
                _vector4s.Push(v4);
                break;
        }
    }

    private Stack<Tweener<T>> Free<T>() where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return (Stack<Tweener<T>>)(object)_floats;
        }
        if (typeof(T) == typeof(Vector2))
        {
            return (Stack<Tweener<T>>)(object)_vector2s;
        }
        if (typeof(T) == typeof(Vector3))
        {
            return (Stack<Tweener<T>>)(object)_vector3s;
        }
        if (typeof(T) == typeof(Vector4))
        {
            return (Stack<Tweener<T>>)(object)_vector4s;
        }
        throw new NotSupportedException("no pool of " + typeof(T).Name + " tweens");
    }

    // Drops ended and nested tweens from the running list, in place and in order; pooled ones that ended go back
    // to their pools (a nested one belongs to its sequence, which returns it with itself).
    private void Sweep()
    {
        EndedSinceSweep = false;
        int kept = 0;
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = Active[i];
            if (t.IsActive && !t.IsNested)
            {
                Active[kept++] = t;
            }
            else if (t.Pooled && !t.IsNested)
            {
                Return(t);
            }
        }
        Active.RemoveRange(kept, count - kept);
    }
}
