using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// A pose samples a rotation between two keys with the slerp's key-pair half worked out once per segment; every
/// sample must keep the bits of <see cref="Quaternion.Slerp"/>, since the poses drawn (and their tests) depend on them.
/// </summary>
public class RotationSamplingTests
{
    private static readonly float[] Amounts = { 1e-7f, 0.001f, 0.25f, 0.5f, 0.7f, MathF.BitDecrement(1f) };

    private static AnimationTrack TwoKeys()
    {
        var clip = new AnimationClip("turn");
        AnimationTrack track = clip.Track("Bone");
        track.Rotations.Add(new(0f, Quaternion.Identity));
        track.Rotations.Add(new(1f, Quaternion.Identity));
        return track;
    }

    // Keys at 0 and 1 s: the amount is the time itself. Each pair is a change to the keys the clip's laid-out keys
    // must notice.
    private static string? Mismatch(AnimationTrack track, Quaternion a, Quaternion b, float amount)
    {
        track.Rotations[0] = new(0f, a);
        track.Rotations[1] = new(1f, b);
        Quaternion expected = Quaternion.Slerp(a, b, amount);
        ClipKeys keys = ClipKeys.Of(track.Clip!);
        var index = new int[keys.TimeLists];
        var fraction = new float[keys.TimeLists];
        keys.Find(amount, index, fraction);
        Quaternion actual = keys.Rotation(keys.Track(0).Rotations, index, fraction);
        return Bits(expected) == Bits(actual) ? null : $"{a} to {b} at {amount:R}: {actual} instead of {expected}";
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    public static TheoryData<string, Quaternion, Quaternion> EdgePairs() => new()
    {
        { "the same key", Quaternion.Identity, Quaternion.Identity },
        { "a key and its negation", new(0.6f, 0f, 0f, 0.8f), new(-0.6f, 0f, 0f, -0.8f) },
        { "a right angle apart (dot 0)", Quaternion.Identity, new(1f, 0f, 0f, 0f) },
        { "the long way round (dot below 0)", Quaternion.Identity, new(0.6f, 0f, 0f, -0.8f) },
        { "half a turn", Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.999f) },
        { "keys not of unit length", new(0f, 2f, 0f, 0f), new(0.25f, 0f, 0f, 0.25f) },
        { "a zero key", Quaternion.Identity, default },
        { "just past the linear limit", Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.00284f) },
        { "just inside the linear limit", Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.00282f) },
        { "an unknown key", Quaternion.Identity, new(float.NaN, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(EdgePairs))]
    public void A_sample_between_two_keys_has_the_bits_of_slerp(string pair, Quaternion a, Quaternion b)
    {
        AnimationTrack track = TwoKeys();
        foreach (float amount in Amounts)
        {
            Assert.Equal((pair, null), (pair, Mismatch(track, a, b, amount)));
            Assert.Equal((pair, null), (pair, Mismatch(track, b, a, amount)));
        }
    }

    [Fact]
    public void Millions_of_random_key_pairs_sample_to_the_bits_of_slerp()
    {
        var rng = new System.Random(37);
        AnimationTrack track = TwoKeys();
        int failures = 0;
        string? first = null;
        for (int n = 0; n < 3_000_000; n++)
        {
            var a = new Quaternion(R(rng), R(rng), R(rng), R(rng));
            if (n % 2 == 0)
            {
                a = Quaternion.Normalize(a);
            }
            Quaternion b = (n % 4) switch
            {
                // Anywhere.
                0 or 1 => new Quaternion(R(rng), R(rng), R(rng), R(rng)),
                // Close to the first key, around where slerp turns linear, on either side of it.
                2 => Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(R(rng), R(rng), R(rng)) + new Vector3(0f, 0f, 1e-3f)), (float)rng.NextDouble() * 0.006f)),
                _ => -Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 0.006f)),
            };
            // At 1 s the track gives its last key as it stands, not a blend.
            float amount = MathF.Min((float)rng.NextDouble(), MathF.BitDecrement(1f));
            if (Mismatch(track, a, b, amount) is { } m)
            {
                failures++;
                first ??= m;
            }
        }
        Assert.True(failures == 0, $"{failures} samples differ from slerp, first: {first}");
    }

    private static float R(System.Random rng) => (float)(rng.NextDouble() * 2.0 - 1.0);
}
