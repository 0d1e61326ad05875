namespace Engine.Tweening;

/// <summary>Tweens, pauses and callbacks on one timeline.</summary>
/// <remarks>
/// <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> starts one with the last appended,
/// <see cref="AppendInterval"/> waits and <see cref="AppendCallback"/> calls at the current end. Nested tweens are
/// driven by the sequence only (killing by target leaves them alone). A restarted loop replays every part from its
/// first start values.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastAppendStart;

    private sealed class Item
    {
        public float Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
        public float Fed;
    }

    internal Sequence()
    {
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        Add(Duration, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Adds a tween at a time from the start.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(MathF.Max(0f, time), tween);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a call at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _items.Add(new Item { Time = Duration, Callback = callback });
        return this;
    }

    /// <summary>Adds a call at a time from the start.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        _items.Add(new Item { Time = MathF.Max(0f, time), Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private void Add(float time, Tween tween)
    {
        tween.IsNested = true;
        Tweens.Detach(tween);
        float length = tween.Loops < 0 ? tween.Delay + tween.Duration : tween.FullDuration;
        _items.Add(new Item { Time = time, Tween = tween });
        Duration = MathF.Max(Duration, time + length);
    }

    protected override void Apply(float time, bool atEnd)
    {
        if (atEnd)
        {
            time = Duration;
        }
        // Parts run in order of their start, so a big step still applies them as the timeline orders them.
        foreach (Item item in _items.OrderBy(i => i.Time).ToList())
        {
            if (item.Done || time < item.Time)
            {
                continue;
            }
            if (item.Callback != null)
            {
                item.Done = true;
                try
                {
                    item.Callback();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
                continue;
            }
            Tween t = item.Tween!;
            if (t.TargetIsGone)
            {
                item.Done = true;
                continue;
            }
            float local = time - item.Time;
            t.Advance(MathF.Max(0f, local - item.Fed));
            item.Fed = local;
            if (!t.IsActive)
            {
                item.Done = true;
            }
        }
    }

    protected override void BeginLoop(LoopType type)
    {
        foreach (Item item in _items.OrderByDescending(i => i.Time))
        {
            item.Done = false;
            item.Fed = 0f;
            item.Tween?.Rewind();
        }
    }
}
