using System.Numerics;

namespace Engine;

/// <summary>
/// A clip's keys laid out for posing: the keys of one kind of every track in one array, and each distinct list of key
/// times once. A clip's channels mostly share their key times, so a pose finds where its time falls once per list of
/// times rather than once per channel, and reads a few arrays instead of a few objects a track. Made again after any
/// change to the clip; every value is worked out as <see cref="AnimationTrack"/> samples a channel, to the bit.
/// </summary>
internal sealed class ClipKeys
{
    private readonly float[][] _times;
    private readonly TrackKeys[] _tracks;
    private readonly Vector3[] _positions;
    // A rotation key with the segment to the next key of its channel (the last key's to itself, never blended).
    private readonly SlerpSegment[] _rotations;
    private readonly Vector3[] _scales;
    private readonly float[] _alphas;
    private readonly bool[] _active;

    private ClipKeys(AnimationClip clip)
    {
        Version = clip.Version;
        List<AnimationTrack> tracks = clip.TrackList;
        var times = new List<float[]>();
        var positions = new List<Vector3>();
        var rotations = new List<Quaternion>();
        var scales = new List<Vector3>();
        var alphas = new List<float>();
        var active = new List<bool>();
        _tracks = new TrackKeys[tracks.Count];
        for (int k = 0; k < tracks.Count; k++)
        {
            AnimationTrack t = tracks[k];
            _tracks[k] = new TrackKeys
            {
                Positions = Add(t.Positions.Span, positions, times),
                Rotations = Add(t.Rotations.Span, rotations, times),
                Scales = Add(t.Scales.Span, scales, times),
                Alphas = Add(t.Alphas.Span, alphas, times),
                Active = Add(t.Active.Span, active, times),
            };
        }
        _times = times.ToArray();
        _positions = positions.ToArray();
        _scales = scales.ToArray();
        _alphas = alphas.ToArray();
        _active = active.ToArray();
        HasSteps = _alphas.Length > 0 || _active.Length > 0;
        _rotations = new SlerpSegment[rotations.Count];
        foreach (TrackKeys tk in _tracks)
        {
            for (int i = 0; i < tk.Rotations.Count; i++)
            {
                int at = tk.Rotations.Offset + i;
                _rotations[at] = new SlerpSegment(rotations[at], rotations[i + 1 < tk.Rotations.Count ? at + 1 : at]);
            }
        }
    }

    /// <summary>The clip's keys as they stand, made again when the clip changed since they were last laid out.</summary>
    public static ClipKeys Of(AnimationClip clip)
    {
        ClipKeys? keys = clip.LaidOutKeys;
        if (keys == null || keys.Version != clip.Version)
        {
            keys = new ClipKeys(clip);
            clip.LaidOutKeys = keys;
        }
        return keys;
    }

    /// <summary>The clip's version the keys were laid out from.</summary>
    public int Version { get; }

    /// <summary>Whether any channel is a step (alpha or active), which a pose writes bone by bone with the rest.</summary>
    public bool HasSteps { get; }

    /// <summary>How many distinct lists of key times the clip's channels use.</summary>
    public int TimeLists => _times.Length;

    /// <summary>The channels of the clip's track k, in the clip's track order.</summary>
    public ref readonly TrackKeys Track(int k) => ref _tracks[k];

    /// <summary>For each list of times, the key at or before t and how far t lies towards the next (0 when none follows).</summary>
    public void Find(float t, int[] index, float[] fraction)
    {
        for (int n = 0; n < _times.Length; n++)
        {
            index[n] = Find(_times[n], t, out fraction[n]);
        }
    }

    public Vector3 Position(in Channel c, int[] index, float[] fraction) => Lerp(_positions, c, index, fraction);

    public Vector3 Scale(in Channel c, int[] index, float[] fraction) => Lerp(_scales, c, index, fraction);

    public Quaternion Rotation(in Channel c, int[] index, float[] fraction)
    {
        int at = c.Offset + index[c.Times];
        float f = fraction[c.Times];
        return f <= 0f ? _rotations[at].From : _rotations[at].At(f);
    }

    public float Alpha(in Channel c, int[] index, float[] fraction)
    {
        int at = c.Offset + index[c.Times];
        float f = fraction[c.Times];
        return f <= 0f ? _alphas[at] : _alphas[at] + (_alphas[at + 1] - _alphas[at]) * f;
    }

    public bool Active(in Channel c, int[] index) => _active[c.Offset + index[c.Times]];

    private static Vector3 Lerp(Vector3[] values, in Channel c, int[] index, float[] fraction)
    {
        int at = c.Offset + index[c.Times];
        float f = fraction[c.Times];
        return f <= 0f ? values[at] : Vector3.Lerp(values[at], values[at + 1], f);
    }

    private static Channel Add<T>(ReadOnlySpan<Keyframe<T>> keys, List<T> values, List<float[]> times)
    {
        if (keys.Length == 0)
        {
            return default;
        }
        var channel = new Channel { Times = TimesOf(keys, times), Offset = values.Count, Count = keys.Length };
        foreach (Keyframe<T> key in keys)
        {
            values.Add(key.Value);
        }
        return channel;
    }

    // The list of times equal bit for bit to the keys' times, added when there is none yet: equal bits find equal places.
    private static int TimesOf<T>(ReadOnlySpan<Keyframe<T>> keys, List<float[]> times)
    {
        for (int n = 0; n < times.Count; n++)
        {
            float[] list = times[n];
            if (list.Length != keys.Length)
            {
                continue;
            }
            int i = 0;
            while (i < list.Length && BitConverter.SingleToInt32Bits(list[i]) == BitConverter.SingleToInt32Bits(keys[i].Time))
            {
                i++;
            }
            if (i == list.Length)
            {
                return n;
            }
        }
        var added = new float[keys.Length];
        for (int i = 0; i < added.Length; i++)
        {
            added[i] = keys[i].Time;
        }
        times.Add(added);
        return times.Count - 1;
    }

    // The search AnimationTrack makes over a channel's keys, over the times alone.
    private static int Find(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        if (t <= times[0])
        {
            return 0;
        }
        if (t >= times[^1])
        {
            return times.Length - 1;
        }
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = times[hi] - times[lo];
        fraction = span > 0f ? (t - times[lo]) / span : 0f;
        return lo;
    }

    /// <summary>Where one channel's keys lie: its list of times, its first key in its kind's array and its key count (0 for none).</summary>
    internal struct Channel
    {
        public int Times, Offset, Count;
    }

    /// <summary>The channels of one track.</summary>
    internal struct TrackKeys
    {
        public Channel Positions, Rotations, Scales, Alphas, Active;
    }
}
