/*
 * Stores keyframes and keys two loops by hand, standing and running. Both loops fill a Clip
 * through Rot and Move, which file a local rotation or position under a bone's name and a time in
 * seconds. The two dictionaries have the shape GlbFile.AddClip takes, and Motions builds its clips
 * on the same type. Values stay in the engine's axes here; mirroring is left to the export. The
 * last key of a loop repeats the first pose, so it wraps without a jump.
 */
using System.Numerics;

namespace ArtGen;

/// <summary>The player's clips, keyed in degrees about the bones' own axes (negative x swings a hanging limb forward).</summary>
internal static class Clips
{
    public sealed class Clip
    {
        public Dictionary<string, SortedDictionary<float, Quaternion>> Rotations { get; } = new();
        public Dictionary<string, SortedDictionary<float, Vector3>> Translations { get; } = new();

        /// <summary>
        /// Keys sort by time, so poses may arrive in any order; a second key for the same bone and
        /// time replaces the first.
        /// </summary>
        public void Rot(string bone, float t, float x, float y = 0f, float z = 0f)
        {
            if (!Rotations.TryGetValue(bone, out var keys))
            {
                Rotations[bone] = keys = new();
            }
            keys[t] = Rotation(x, y, z);
        }

        /// <summary>
        /// The position replaces the bone's rest offset during playback, as glTF translation
        /// channels do, so pass the full value (Hips at 0.897), not a change to it.
        /// </summary>
        public void Move(string bone, float t, Vector3 p)
        {
            if (!Translations.TryGetValue(bone, out var keys))
            {
                Translations[bone] = keys = new();
            }
            keys[t] = p;
        }
    }

    /// <summary>A bone's local rotation from degrees: it turns about z, then y, then x (a hanging arm is raised sideways before it swings).</summary>
    public static Quaternion Rotation(float x, float y = 0f, float z = 0f)
    {
        const float d = MathF.PI / 180f;
        // In System.Numerics the right-hand factor acts first, hence z before x. With z = 90 a
        // limb hanging along -y goes to +x, and x then merely twists it.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d);
    }

    /// <summary>Ready position: knees bent, racket held up in front, a slow breath.</summary>
    public static Clip Stand()
    {
        var c = new Clip();
        foreach (float t in new[] { 0f, 0.6f, 1.2f })
        {
            float b = t == 0.6f ? 1f : 0f;
            c.Move("Hips", t, new Vector3(0f, 0.897f - 0.006f * b, 0f));
            c.Rot("Spine", t, 8f + 1.5f * b);
            c.Rot("Chest", t, 5f, -8f);
            c.Rot("Neck", t, -8f);
            c.Rot("Head", t, -6f - 1.5f * b, 8f);
            c.Rot("RightUpperArm", t, -28f - 2f * b, 0f, 14f);
            c.Rot("RightLowerArm", t, -62f, -18f);
            c.Rot("RightHand", t, -52f, 0f, -10f);
            c.Rot("LeftUpperArm", t, -32f - 2f * b, 0f, -12f);
            c.Rot("LeftLowerArm", t, -70f, 35f);
            c.Rot("LeftHand", t, -10f);
            foreach ((string side, float z) in new[] { ("Left", -7f), ("Right", 7f) })
            {
                c.Rot(side + "UpLeg", t, -25f - 2f * b, 0f, z);
                c.Rot(side + "Leg", t, 40f + 3f * b);
                c.Rot(side + "Foot", t, -15f - 1f * b, 0f, -z);
            }
        }
        return c;
    }

    /// <summary>A run cycle of two strides; the racket arm swings less than the free one.</summary>
    public static Clip Run()
    {
        var c = new Clip();
        const float period = 0.64f;
        const int keys = 8;
        // Nine keys 0.08 s apart: the extra one at i = 8 closes the cycle.
        for (int i = 0; i <= keys; i++)
        {
            float t = period * i / keys;
            float ph = 2f * MathF.PI * i / keys;
            float s = MathF.Sin(ph), co = MathF.Cos(ph);
            // The absolute cosine peaks twice per cycle, once per stride: 0.93 at phases 0 and pi,
            // 0.9 halfway between.
            c.Move("Hips", t, new Vector3(0f, 0.9f + 0.03f * MathF.Abs(MathF.Cos(ph)), 0f));
            c.Rot("Spine", t, 14f, 6f * s);
            c.Rot("Chest", t, 4f, -8f * s);
            c.Rot("Neck", t, -10f);
            c.Rot("Head", t, -6f, 4f * s);
            c.Rot("LeftUpLeg", t, -12f - 38f * s, 0f, -3f);
            c.Rot("RightUpLeg", t, -12f + 38f * s, 0f, 3f);
            // The knee folds to 68 degrees at phase 0, while the left thigh swings forward
            // fastest, and stays at 30 during the backward swing. The right leg does the same half
            // a cycle later.
            c.Rot("LeftLeg", t, 30f + 38f * MathF.Max(0f, co), 0f, 0f);
            c.Rot("RightLeg", t, 30f + 38f * MathF.Max(0f, -co), 0f, 0f);
            c.Rot("LeftFoot", t, -10f + 12f * s);
            c.Rot("RightFoot", t, -10f - 12f * s);
            c.Rot("LeftUpperArm", t, -15f + 42f * s, 0f, -10f);
            c.Rot("LeftLowerArm", t, -75f, 15f);
            c.Rot("RightUpperArm", t, -25f - 20f * s, 0f, 14f);
            c.Rot("RightLowerArm", t, -60f, -15f);
            c.Rot("RightHand", t, -50f, 0f, -10f);
        }
        return c;
    }
}
