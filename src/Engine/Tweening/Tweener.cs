namespace Engine.Tweening;

/// <summary>A tween of one value from its start (read at start-up) to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T, T>? _shift;
    private readonly T? _from;
    private T _start;
    private T _end;

    /// <param name="shift">(start, end, value) → value moved by end − start, for incremental loops; null repeats.</param>
    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T, T>? shift, T? from = null)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _shift = shift;
        _from = from;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    protected override void Startup() => _start = _from ?? _getter();

    protected override void Apply(float time, bool atEnd)
    {
        float p = atEnd ? 1f : Progress(time);
        if (LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1)
        {
            p = 1f - p;
        }
        _setter(atEnd && p == 1f ? _end : _lerp(_start, _end, p));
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
