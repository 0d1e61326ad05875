using System.Buffers;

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
    // In order of start time, parts of equal time in the order they were added: the order the timeline applies them.
    private readonly List<Item> _items = new();
    private Stack<Item>? _spare;
    private float _lastAppendStart;

    // Parts added so far; each part keeps the count it was added at, so a pass over the parts tells the ones a
    // callback added during it.
    private int _added;

    private sealed class Item
    {
        public float Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
        public float Fed;
        public int Added;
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
        AddItem(Duration, null, callback);
        return this;
    }

    /// <summary>Adds a call at a time from the start.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        AddItem(MathF.Max(0f, time), null, callback);
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private void Add(float time, Tween tween)
    {
        tween.IsNested = true;
        Tweens.Detach(tween);
        float length = tween.Loops < 0 ? tween.Delay + tween.Duration : tween.FullDuration;
        AddItem(time, tween, null);
        Duration = MathF.Max(Duration, time + length);
    }

    private void AddItem(float time, Tween? tween, Action? callback)
    {
        Item item = _spare != null && _spare.Count > 0 ? _spare.Pop() : new Item();
        item.Time = time;
        item.Tween = tween;
        item.Callback = callback;
        item.Done = false;
        item.Fed = 0f;
        item.Added = ++_added;
        // After every part of an earlier or equal time, as a stable sort by time would place it (CompareTo puts NaN first, as that sort does).
        int at = _items.Count;
        while (at > 0 && _items[at - 1].Time.CompareTo(time) > 0)
        {
            at--;
        }
        _items.Insert(at, item);
    }

    protected override void Apply(float time, bool atEnd)
    {
        if (atEnd)
        {
            time = Duration;
        }
        // In place, without a copy each step: a callback may add parts, which run from the next step on. They are
        // told by their count; one placed before the part just applied moves it on, and the pass finds it again
        // (parts only leave when the sequence is recycled, which waits until no tween code runs).
        int before = _added;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (item.Added > before)
            {
                continue;
            }
            int seen = _added;
            ApplyItem(item, time);
            if (_added != seen)
            {
                i = _items.IndexOf(item, i);
            }
        }
    }

    private static void ApplyItem(Item item, float time)
    {
        if (item.Done || time < item.Time)
        {
            return;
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
            return;
        }
        Tween t = item.Tween!;
        if (t.TargetIsGone)
        {
            item.Done = true;
            return;
        }
        float local = time - item.Time;
        t.Advance(MathF.Max(0f, local - item.Fed));
        item.Fed = local;
        if (!t.IsActive)
        {
            item.Done = true;
        }
    }

    protected override void BeginLoop(LoopType type)
    {
        // Latest parts first, so the earliest start values are the ones left; parts of one time in the order added.
        int count = _items.Count;
        Item[] pass = ArrayPool<Item>.Shared.Rent(count);
        _items.CopyTo(pass);
        try
        {
            int end = count;
            while (end > 0)
            {
                int start = end - 1;
                while (start > 0 && pass[start - 1].Time.CompareTo(pass[end - 1].Time) == 0)
                {
                    start--;
                }
                for (int i = start; i < end; i++)
                {
                    Item item = pass[i];
                    item.Done = false;
                    item.Fed = 0f;
                    item.Tween?.Rewind();
                }
                end = start;
            }
        }
        finally
        {
            ArrayPool<Item>.Shared.Return(pass, clearArray: true);
        }
    }

    internal override void Recycle()
    {
        _spare ??= new Stack<Item>();
        foreach (Item item in _items)
        {
            if (item.Tween is { Pooled: true } part)
            {
                part.Runner?.Return(part);
            }
            item.Tween = null;
            item.Callback = null;
            _spare.Push(item);
        }
        _items.Clear();
        _lastAppendStart = 0f;
        base.Recycle();
    }
}
