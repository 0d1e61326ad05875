namespace Engine.Tweening;

/// <summary>A tween of one value from its start (read at start-up) to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    // The value is reached either through closures or, for pooled tweens, through an owner object and
    // non-capturing accessors, which cost nothing to make again.
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _owner;
    private Func<object, T>? _ownerGetter;
    private Action<object, T>? _ownerSetter;
    private Func<T, T, float, T> _lerp;
    private Func<T, T, T, T>? _shift;
    private T? _from;
    private T _start;
    private T _end;

    /// <param name="shift">(start, end, value) → value moved by end − start, for incremental loops; null repeats.</param>
    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T, T>? shift, T? from = null)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        SetValue(end, duration, lerp, shift, from);
    }

    /// <summary>An empty one for the pool; <see cref="Init"/> gives it its value.</summary>
    internal Tweener()
    {
        _lerp = static (a, _, _) => a;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Makes a pooled tween act on an owner's value through accessors that capture nothing.</summary>
    internal void Init(object owner, Func<object, T>? getter, Action<object, T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T, T>? shift, T? from = null)
    {
        _owner = owner;
        _ownerGetter = getter;
        _ownerSetter = setter;
        SetValue(end, duration, lerp, shift, from);
    }

    private void SetValue(T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T, T>? shift, T? from)
    {
        _end = end;
        _lerp = lerp;
        _shift = shift;
        _from = from;
        Duration = MathF.Max(0f, duration);
    }

    internal override void Recycle()
    {
        base.Recycle();
        _getter = null;
        _setter = null;
        _owner = null;
        _ownerGetter = null;
        _ownerSetter = null;
        _shift = null;
        _from = null;
        _start = default;
        _end = default;
    }

    protected override void Startup() => _start = _from ?? (_ownerGetter != null ? _ownerGetter(_owner!) : _getter!());

    protected override void Apply(float time, bool atEnd)
    {
        float p = atEnd ? 1f : Progress(time);
        if (LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1)
        {
            p = 1f - p;
        }
        T value = atEnd && p == 1f ? _end : _lerp(_start, _end, p);
        if (_ownerSetter != null)
        {
            _ownerSetter(_owner!, value);
        }
        else
        {
            _setter!(value);
        }
    }

    protected override void BeginLoop(LoopType type)
    {
        if (type == LoopType.Incremental && _shift != null)
        {
            T start = _start;
            _start = _end;
            _end = _shift(start, _end, _end);
        }
    }
}
