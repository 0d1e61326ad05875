namespace Engine;

/// <summary>Keyframe animation of an object and its descendants, with events at chosen times.</summary>
public sealed class AnimationClip : IAnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;
    // The last key's time over every track, summed again only after a key changed: animators ask for the
    // length of every playing clip at every frame.
    private float _keysEnd;
    private bool _keysEndKnown;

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
            if (!_keysEndKnown)
            {
                float end = 0f;
                foreach (AnimationTrack t in _tracks)
                {
                    end = MathF.Max(end, t.EndTime);
                }
                _keysEnd = end;
                _keysEndKnown = true;
            }
            return _keysEnd;
        }
        set => _length = MathF.Max(0f, value);
    }

    /// <summary>Whether the clip repeats by default (a controller state may say otherwise).</summary>
    public bool Loop { get; set; }

    /// <summary>The tracks, each made by <see cref="Track"/>.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The tracks as the list itself, so sampling walks them without an interface call per track.</summary>
    internal List<AnimationTrack> TrackList => _tracks;

    /// <summary>Counts every change to the tracks or their keys, so what was sampled from the clip is known to still hold.</summary>
    internal int Version { get; private set; }

    /// <summary>The events, time ascending.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The events as the list itself, so firing them enumerates without boxing.</summary>
    internal List<AnimationEvent> EventList => _events;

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
        foreach (AnimationTrack t in _tracks)
        {
            if (t.Path == path)
            {
                return t;
            }
        }
        var track = new AnimationTrack(path) { Clip = this };
        _tracks.Add(track);
        Changed();
        return track;
    }

    /// <summary>The keys as last laid out for posing, kept with the version they were laid out from.</summary>
    internal ClipKeys? LaidOutKeys;

    internal void Changed()
    {
        _keysEndKnown = false;
        Version++;
    }

    public override string ToString() => Name;
}
