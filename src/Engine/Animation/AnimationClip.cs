namespace Engine;

/// <summary>Keyframe animation of an object and its descendants, with events at chosen times.</summary>
public sealed class AnimationClip : IAnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Seconds of one pass; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (_length is float l)
            {
                return l;
            }
            float end = 0f;
            foreach (AnimationTrack t in Tracks)
            {
                end = MathF.Max(end, t.EndTime);
            }
            return end;
        }
        set => _length = MathF.Max(0f, value);
    }

    /// <summary>Whether the clip repeats by default (a controller state may say otherwise).</summary>
    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>The events, time ascending.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    IReadOnlyList<AnimationEvent>? IAnimationClip.Events => _events;

    /// <summary>Adds an event, keeping the list in time order (equal times keep the order they were added in).</summary>
    public void AddEvent(AnimationEvent evt)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > evt.Time)
        {
            i--;
        }
        _events.Insert(i, evt);
    }

    /// <summary>Replaces every event.</summary>
    public void SetEvents(IEnumerable<AnimationEvent> events)
    {
        _events.Clear();
        foreach (AnimationEvent e in events)
        {
            AddEvent(e);
        }
    }

    /// <summary>The track of a path, created when missing.</summary>
    public AnimationTrack Track(string path)
    {
        foreach (AnimationTrack t in Tracks)
        {
            if (t.Path == path)
            {
                return t;
            }
        }
        var track = new AnimationTrack(path);
        Tracks.Add(track);
        return track;
    }

    public override string ToString() => Name;
}
