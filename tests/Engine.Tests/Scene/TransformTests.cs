/*
 * Covers the transform hierarchy, the Euler angle helpers and which objects survive a scene
 * change. The hierarchy tests compare world poses with Walked, a plain recursive calculation up
 * the parents, before and after moves, so a stale kept pose is caught. The angle tests compare the
 * short conversions with the full ones, or with a plain remainder, over special values, sweeps and
 * seeded random input. Those comparisons, like the ones with Walked, are exact rather than within
 * a tolerance, so reordering floating-point operations on either side can break them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public sealed class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        _ = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 4);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 4), a.Transform.Position);
        // Keeping the world size of 1 under a parent scaled by 2 needs a local scale of 1 / 2 =
        // 0.5.
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);

        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        // Local +z under a 90 degree yaw and scale 2 lands at +x 2 from the parent.
        AssertNear(new Vector3(12, 0, 0), b.Transform.Position);

        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.DoesNotContain(a, a.Scene.RootObjects);
        // a is already a child of parent, so this would close a cycle, and walks up the parents
        // would not end.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void An_object_made_under_a_parent_is_its_last_child_in_the_parents_scene_and_no_root()
    {
        var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        // Marked before the children are made, so they must join the persistent scene straight
        // from construction.
        parent.DontDestroyOnLoad();
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var first = new GameObject("first", parent.Transform);
        var made = new GameObject("made", parent.Transform);
        made.Transform.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(new[] { first.Transform, made.Transform }, parent.Transform.Children);
        Assert.Same(host.Scenes.PersistentScene, made.Scene);
        Assert.DoesNotContain(made, host.Scenes.PersistentScene.RootObjects);
        Assert.DoesNotContain(made, host.Scenes.ActiveScene.RootObjects);
        // The parent's 10 plus the local 1 times the scale of 2 gives 12.
        AssertNear(new Vector3(12, 0, 0), made.Transform.Position);
        parent.SetActive(false);
        Assert.False(made.ActiveInHierarchy);
        // made was never marked itself; it outlives the scene change through its parent.
        host.Scenes.Register("next", _ => { });
        Assert.True(host.Scenes.LoadScene("next"));
        Assert.False(made.IsDestroyed);
        // A null parent means a root object in the active scene, which by now is the newly loaded
        // one.
        var root = new GameObject("root", null);
        Assert.Contains(root, host.Scenes.ActiveScene.RootObjects);
    }

    // The world pose by the walk up the parents, as the transform worked it out before it kept it.
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Walked(Transform t)
    {
        // A root's local values are its world pose, which ends the recursion.
        if (t.Parent == null)
        {
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        (Vector3 p, Quaternion r, Vector3 s) = Walked(t.Parent);
        // The local position is scaled, then rotated, then offset by the parent's pose. Scales
        // multiply component by component. The results are compared exactly, so the order of
        // operations and the normalising step matter.
        return (p + Vector3.Transform(s * t.LocalPosition, r), Quaternion.Normalize(r * t.LocalRotation), s * t.LocalScale);
    }

    // A world point into a transform's space from the walked pose (every scale here is non-zero).
    private static Vector3 WalkedInto(Transform t, Vector3 world)
    {
        (Vector3 p, Quaternion r, Vector3 s) = Walked(t);
        // Undoes the pose in reverse order: subtract the position, turn back, then divide by the
        // scale.
        return Vector3.Transform(world - p, Quaternion.Inverse(r)) / s;
    }

    [Theory]
    [InlineData("the root moved")]
    [InlineData("the middle turned")]
    [InlineData("the middle scaled")]
    [InlineData("the leaf moved")]
    [InlineData("the middle moved under another root")]
    [InlineData("the middle taken out to the roots")]
    [InlineData("the middle placed by its world pose")]
    [InlineData("the root given the value it had")]
    [InlineData("the root turned and the middle given a world rotation")]
    public void A_world_pose_read_once_follows_every_later_move_above_it_to_the_same_bits(string change)
    {
        _ = new EngineHost(new ManualClock());
        var root = new GameObject("root");
        var other = new GameObject("other");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        middle.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(middle.Transform, false);
        root.Transform.LocalPosition = new Vector3(1.1f, 2.3f, -0.7f);
        root.Transform.LocalEulerAngles = new Vector3(10f, 33f, 5f);
        middle.Transform.LocalPosition = new Vector3(0.3f, 0.9f, 0.1f);
        middle.Transform.LocalEulerAngles = new Vector3(0f, 71f, 13f);
        middle.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        leaf.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.25f);
        other.Transform.LocalPosition = new Vector3(-4f, 0f, 3f);
        other.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var all = new[] { root.Transform, middle.Transform, leaf.Transform };
        var point = new Vector3(0.6f, -1.3f, 2.2f);
        // Reading every pose first matters: a change made afterwards must then invalidate values
        // that were already worked out, not just be picked up by a first read.
        foreach (Transform t in all)
        {
            Assert.Equal(Walked(t), (t.Position, t.Rotation, t.LossyScale));
            Assert.Equal(WalkedInto(t, point), t.InverseTransformPoint(point));
        }
        (Vector3, Quaternion, Vector3) before = Walked(leaf.Transform);
        Quaternion asked = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0.3f);
        // Each world pose was read: a view that kept a count of moves with it learns of every move from the count.
        (Vector3, Quaternion, Vector3)[] posesBefore = all.Select(Walked).ToArray();
        // Taken after the reads and before the change, so any difference later comes from the
        // change alone.
        int[] movesBefore = all.Select(t => t.WorldMoves).ToArray();

        switch (change)
        {
            case "the root moved":
                root.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f);
                break;
            case "the middle turned":
                middle.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.1f, 0f) * middle.Transform.LocalRotation;
                break;
            case "the middle scaled":
                middle.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
                break;
            case "the leaf moved":
                leaf.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
                break;
            // The local values are kept, so moving to a parent with another pose must change the
            // world pose of middle and leaf but not of root.
            case "the middle moved under another root":
                middle.Transform.SetParent(other.Transform, false);
                break;
            case "the middle taken out to the roots":
                middle.Transform.SetParent(null, false);
                break;
            case "the middle placed by its world pose":
                middle.Transform.Position = new Vector3(3f, 1f, 2f);
                middle.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0.3f);
                break;
            // Writing back the same value must change neither the pose nor the count of moves.
            case "the root given the value it had":
                root.Transform.LocalPosition = root.Transform.LocalPosition;
                break;
            case "the root turned and the middle given a world rotation":
                root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.2f) * root.Transform.LocalRotation;
                middle.Transform.Rotation = asked;
                // A quaternion and its negative describe the same rotation, hence the absolute
                // value of the dot product. The rotation passes through the turned parent and
                // back, so it is near the asked one, not bit-equal.
                Assert.True(MathF.Abs(Quaternion.Dot(asked, middle.Transform.Rotation)) > 0.99999f, middle.Transform.Rotation.ToString());
                break;
        }
        for (int i = 0; i < all.Length; i++)
        {
            // Reads as two comparisons compared: the count must differ exactly when the walked
            // pose differs. With the leaf moved, for instance, the counts of root and middle must
            // stay. How far a count rises is not checked.
            Assert.True(posesBefore[i] != Walked(all[i]) == (movesBefore[i] != all[i].WorldMoves), change + ": the count of moves of " + all[i].GameObject.Name);
        }
        foreach (Transform t in all)
        {
            Assert.Equal(Walked(t), (t.Position, t.Rotation, t.LossyScale));
            Assert.Equal(WalkedInto(t, point), t.InverseTransformPoint(point));
            Assert.Equal(Walked(t).Position + Vector3.Transform(Walked(t).Scale * Vector3.One, Walked(t).Rotation), t.TransformPoint(Vector3.One));
        }
        // Guards the test itself: each change but the one that rewrites the same value must really
        // alter the leaf's pose.
        Assert.Equal(change == "the root given the value it had", before == Walked(leaf.Transform));
    }

    /// <summary>
    /// Pairs of angles set and angles expected back. Values outside one turn are folded in: -90
    /// reads as 270, -10 as 350 and 370 as 10.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(0, -90, 0), new Vector3(0, 270, 0) },
        { new Vector3(-10, 0, 0), new Vector3(350, 0, 0) },
        { new Vector3(0, 0, 370), new Vector3(0, 0, 10) },
        { new Vector3(20, 200, 5), new Vector3(20, 200, 5) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_in_zero_to_360(Vector3 set, Vector3 expected)
    {
        _ = new EngineHost(new ManualClock());
        var go = new GameObject("e");
        go.Transform.LocalEulerAngles = set;
        Vector3 got = go.Transform.LocalEulerAngles;
        // The upper bound keeps out 360 itself, which must read back as 0.
        Assert.InRange(got.X, 0f, 359.999f);
        Assert.InRange(got.Y, 0f, 359.999f);
        Assert.InRange(got.Z, 0f, 359.999f);
        AssertNear(expected, got, 0.01f);
    }

    [Fact]
    public void The_yaw_alone_is_the_bits_of_the_full_conversions_yaw()
    {
        var quaternions = new List<Quaternion>
        {
            Quaternion.Identity, new(0f, 0f, 0f, -1f), new(-0f, 1f, -0f, 0f), new(0f, -1f, 0f, -0f), default,
            new(1f, 0f, 0f, 0f), new(0f, 0f, 1f, 0f), new(float.NaN, 0f, 0f, 1f), new(1e-30f, 1e-30f, 1e-30f, 1e-30f),
            new(1e30f, -1e30f, 2e30f, 1f),
        };
        // Near the gimbal lock both ways: pitch just inside and past the threshold.
        foreach (float pitch in new[] { 89.5f, 89.74f, 89.75f, 89.9f, 90f, -89.75f, -90f, 270.25f })
        {
            quaternions.Add(EulerMath.FromEuler(new Vector3(pitch, 33f, 12f)));
        }
        for (float yaw = -720f; yaw <= 720f; yaw += 0.37f)
        {
            quaternions.Add(EulerMath.FromEuler(new Vector3(0f, yaw, 0f)));
        }
        // A fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new System.Random(12345);
        for (int i = 0; i < 1_000_000; i++)
        {
            // Even entries are pure yaws within two turns either way. Odd ones have four
            // independent parts between -1 and 1 and are not normalised, so both conversions must
            // cope with that alike.
            quaternions.Add(i % 2 == 0
                ? EulerMath.FromEuler(new Vector3(0f, (float)(random.NextDouble() * 1440 - 720), 0f))
                : new Quaternion((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
                    (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));
        }
        // Any bits at all: tiny, huge, infinite and NaN parts, whose normalisation can end in a NaN of either sign.
        for (int i = 0; i < 200_000; i++)
        {
            quaternions.Add(new Quaternion(AnyFloat(random), AnyFloat(random), AnyFloat(random), AnyFloat(random)));
        }
        foreach (Quaternion q in quaternions)
        {
            float full = EulerMath.ToEuler(q).Y;
            float alone = EulerMath.YawOf(q);
            // Bits are compared because == would call 0 and -0 equal and would never match a NaN
            // with itself.
            Assert.True(BitConverter.SingleToInt32Bits(full) == BitConverter.SingleToInt32Bits(alone), $"{q}: {full} against {alone}");
        }
    }

    [Fact]
    public void An_angle_folds_into_one_turn_with_the_bits_of_the_plain_remainder()
    {
        var angles = new List<float>
        {
            0f, -0f, 360f, -360f, 359.99997f, -359.99997f, 720f, -720f, 180f, -180f, 1e-30f, -1e-30f, -1e-6f, 1e30f, -1e30f,
            float.Epsilon, -float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue,
        };
        for (float a = -1080f; a <= 1080f; a += 0.173f)
        {
            angles.Add(a);
        }
        var random = new System.Random(1357);
        for (int i = 0; i < 500_000; i++)
        {
            angles.Add((float)(random.NextDouble() * 2160 - 1080));
            angles.Add(BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)));
        }
        foreach (float a in angles)
        {
            // The C# remainder keeps the sign of the dividend: -90 gives -90, and adding 360 makes
            // it 270. A -0 is not below zero and stays -0, and a NaN fails both comparisons and
            // passes through.
            float d = a % 360f;
            if (d < 0f)
            {
                d += 360f;
            }
            // Adding 360 to a tiny negative rounds up to 360 itself: -1e-6 has no nearer float
            // below 360, so it is folded to 0 to keep the result under one turn.
            float plain = d >= 360f ? 0f : d;
            Assert.True(BitConverter.SingleToInt32Bits(plain) == BitConverter.SingleToInt32Bits(EulerMath.Wrap(a)), $"{a}: {plain} against {EulerMath.Wrap(a)}");
        }
    }

    [Fact]
    public void A_turn_about_the_vertical_alone_is_the_bits_of_the_full_conversion()
    {
        var yaws = new List<float> { 0f, -0f, 90f, -90f, 180f, -180f, 360f, 1e-30f, -1e-30f, 1e30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (float yaw = -720f; yaw <= 720f; yaw += 0.37f)
        {
            yaws.Add(yaw);
        }
        var random = new System.Random(2468);
        for (int i = 0; i < 500_000; i++)
        {
            yaws.Add((float)(random.NextDouble() * 1440 - 720));
        }
        // Any bits at all, and the tiny negatives whose half-angle sine is -0.
        for (int i = 0; i < 200_000; i++)
        {
            yaws.Add(AnyFloat(random));
            // Bit patterns from 1 to 0x00FFFFFF are the smallest positive floats, up to about
            // 2.4e-38; the minus sign then makes them negative.
            yaws.Add(-BitConverter.Int32BitsToSingle(random.Next(1, 0x0100_0000)));
        }
        foreach (float yaw in yaws)
        {
            Quaternion full = EulerMath.FromEuler(new Vector3(0f, yaw, 0f));
            Quaternion alone = EulerMath.FromYaw(yaw);
            Assert.True(Bits(full) == Bits(alone), $"{yaw}: {full} against {alone}");
        }

        // Covers all four parts, so a zero of the wrong sign in X or Z counts as a mismatch even
        // though the rotation would be the same.
        static (int, int, int, int) Bits(Quaternion q) =>
            (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
    }

    [Fact]
    public void Objects_that_survive_scene_changes_stay_while_the_rest_go()
    {
        var host = new EngineHost(new ManualClock());
        host.Scenes.Register("next", _ => new GameObject("fresh"));
        var keep = new GameObject("Main");
        // Has to come before the load, which destroys what is left in the old scene.
        keep.DontDestroyOnLoad();
        var drop = new GameObject("temp");
        Assert.True(host.Scenes.LoadScene("next"));
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, GameObject.Find("Main"));
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Null(GameObject.Find("temp"));
    }

    /// <summary>
    /// Reinterprets a random integer as a float, so infinities, NaNs and denormals can turn up. The
    /// upper bound of Next is exclusive, which leaves out a single NaN pattern.
    /// </summary>
    private static float AnyFloat(System.Random random) => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));

    /// <summary>
    /// Measures the distance between the two points, not each axis on its own. A NaN part makes the
    /// comparison false, so it fails the assertion.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
