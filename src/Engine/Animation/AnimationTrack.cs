using System.Numerics;

namespace Engine;

/// <summary>
/// The keyframes of one object of a clip, found by its path below the animator's object ("" is the
/// animator's own object, "Hips/Spine" a grandchild). Any channel may be empty.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path) => Path = path;

    /// <summary>Slash-separated child names from the animator's object.</summary>
    public string Path { get; }

    /// <summary>Local positions, time ascending.</summary>
    public List<Keyframe<Vector3>> Positions { get; } = new();

    /// <summary>Local rotations, time ascending.</summary>
    public List<Keyframe<Quaternion>> Rotations { get; } = new();

    /// <summary>Local scales, time ascending.</summary>
    public List<Keyframe<Vector3>> Scales { get; } = new();

    /// <summary>Opacity of the object's alpha target (for fading screen elements), time ascending.</summary>
    public List<Keyframe<float>> Alphas { get; } = new();

    /// <summary>Whether the object is active; steps, no blending.</summary>
    public List<Keyframe<bool>> Active { get; } = new();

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

    internal static Vector3 Sample(List<Keyframe<Vector3>> keys, float t)
    {
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, f);
    }

    internal static Quaternion Sample(List<Keyframe<Quaternion>> keys, float t)
    {
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, f);
    }

    internal static float Sample(List<Keyframe<float>> keys, float t)
    {
        int i = Find(keys, t, out float f);
        return f <= 0f ? keys[i].Value : keys[i].Value + (keys[i + 1].Value - keys[i].Value) * f;
    }

    internal static bool Sample(List<Keyframe<bool>> keys, float t)
    {
        Find(keys, t, out _, out int at);
        return keys[at].Value;
    }

    // Index of the key at or before t, and how far t lies towards the next key (0 when none follows).
    private static int Find<T>(List<Keyframe<T>> keys, float t, out float fraction)
    {
        Find(keys, t, out fraction, out int i);
        return i;
    }

    private static void Find<T>(List<Keyframe<T>> keys, float t, out float fraction, out int index)
    {
        fraction = 0f;
        if (t <= keys[0].Time)
        {
            index = 0;
            return;
        }
        if (t >= keys[^1].Time)
        {
            index = keys.Count - 1;
            return;
        }
        int lo = 0, hi = keys.Count - 1;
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
