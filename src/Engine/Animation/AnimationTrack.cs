using System.Numerics;

namespace Engine;

/// <summary>
/// The keyframes of one object of a clip, found by its path below the animator's object ("" is the
/// animator's own object, "Hips/Spine" a grandchild). Any channel may be empty.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path)
    {
        Path = path;
        Positions = new(this);
        Rotations = new(this);
        Scales = new(this);
        Alphas = new(this);
        Active = new(this);
    }

    /// <summary>The clip that holds this track (set when the clip makes it); told of every change to the keys.</summary>
    internal AnimationClip? Clip { get; set; }

    /// <summary>Slash-separated child names from the animator's object.</summary>
    public string Path { get; }

    /// <summary>Local positions, time ascending.</summary>
    public KeyframeList<Vector3> Positions { get; }

    /// <summary>Local rotations, time ascending.</summary>
    public KeyframeList<Quaternion> Rotations { get; }

    /// <summary>Local scales, time ascending.</summary>
    public KeyframeList<Vector3> Scales { get; }

    /// <summary>Opacity of the object's alpha target (for fading screen elements), time ascending.</summary>
    public KeyframeList<float> Alphas { get; }

    /// <summary>Whether the object is active; steps, no blending.</summary>
    public KeyframeList<bool> Active { get; }

    /// <summary>Time of the last key in any channel.</summary>
    public float EndTime
    {
        get
        {
            float end = 0f;
            if (Positions.Count > 0) end = MathF.Max(end, Positions[^1].Time);
            if (Rotations.Count > 0) end = MathF.Max(end, Rotations[^1].Time);
            if (Scales.Count > 0) end = MathF.Max(end, Scales[^1].Time);
            if (Alphas.Count > 0) end = MathF.Max(end, Alphas[^1].Time);
            if (Active.Count > 0) end = MathF.Max(end, Active[^1].Time);
            return end;
        }
    }

    internal void Changed() => Clip?.Changed();

    /// <summary>The rotation at a time: <see cref="Quaternion.Slerp"/> between the keys around it.</summary>
    internal Quaternion SampleRotation(float t)
    {
        ReadOnlySpan<Keyframe<Quaternion>> keys = Rotations.Span;
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, f);
    }

    internal static Vector3 Sample(ReadOnlySpan<Keyframe<Vector3>> keys, float t)
    {
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, f);
    }

    internal static float Sample(ReadOnlySpan<Keyframe<float>> keys, float t)
    {
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : keys[i].Value + (keys[i + 1].Value - keys[i].Value) * f;
    }

    internal static bool Sample(ReadOnlySpan<Keyframe<bool>> keys, float t)
    {
        Find(keys, t, out _, out int at);
        return keys[at].Value;
    }

    // Index of the key at or before t, and how far t lies towards the next key (0 when none follows).
    private static int Find<T>(ReadOnlySpan<Keyframe<T>> keys, float t, out float fraction)
    {
        Find(keys, t, out fraction, out int i);
        return i;
    }

    private static void Find<T>(ReadOnlySpan<Keyframe<T>> keys, float t, out float fraction, out int index)
    {
        fraction = 0f;
        if (t <= keys[0].Time)
        {
            index = 0;
            return;
        }
        if (t >= keys[^1].Time)
        {
            index = keys.Length - 1;
            return;
        }
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = keys[hi].Time - keys[lo].Time;
        fraction = span > 0f ? (t - keys[lo].Time) / span : 0f;
        index = lo;
    }
}

/// <summary>
/// <see cref="Quaternion.Slerp"/> taken apart: the angle between two keys and the sine it divides by depend on the
/// keys alone, so a segment works them out once and each sample keeps only the two sines of its amount. The steps
/// and their order are Slerp's own, so every sample has the same bits as Slerp(a, b, amount). The segment holds its
/// keys too, so a sample reads one place in memory.
/// </summary>
internal readonly struct SlerpSegment
{
    /// <summary>The key the segment starts at.</summary>
    public readonly Quaternion From;

    private readonly Quaternion _to;
    private readonly float _omega, _invSinOmega, _sign;
    private readonly bool _linear;

    public SlerpSegment(Quaternion a, Quaternion b)
    {
        From = a;
        _to = b;
        float cosOmega = Quaternion.Dot(a, b);
        _sign = 1f;
        if (cosOmega < 0f)
        {
            cosOmega = -cosOmega;
            _sign = -1f;
        }
        // Keys this close blend linearly.
        _linear = cosOmega > 0.999999f;
        if (!_linear)
        {
            _omega = MathF.Acos(cosOmega);
            _invSinOmega = 1f / MathF.Sin(_omega);
        }
    }

    /// <summary>The point an amount of the way from the segment's first key to its second.</summary>
    public Quaternion At(float amount)
    {
        float s1, s2;
        if (_linear)
        {
            s1 = 1f - amount;
            s2 = amount * _sign;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * _omega) * _invSinOmega;
            s2 = MathF.Sin(amount * _omega) * _invSinOmega * _sign;
        }
        return From * s1 + _to * s2;
    }
}
