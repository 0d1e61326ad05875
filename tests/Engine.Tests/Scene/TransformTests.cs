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
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);

        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        // Local +z under a 90 degree yaw and scale 2 lands at +x 2 from the parent.
        AssertNear(new Vector3(12, 0, 0), b.Transform.Position);

        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.DoesNotContain(a, a.Scene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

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
        var random = new System.Random(12345);
        for (int i = 0; i < 1_000_000; i++)
        {
            quaternions.Add(i % 2 == 0
                ? EulerMath.FromEuler(new Vector3(0f, (float)(random.NextDouble() * 1440 - 720), 0f))
                : new Quaternion((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
                    (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));
        }
        foreach (Quaternion q in quaternions)
        {
            float full = EulerMath.ToEuler(q).Y;
            float alone = EulerMath.YawOf(q);
            Assert.True(BitConverter.SingleToInt32Bits(full) == BitConverter.SingleToInt32Bits(alone), $"{q}: {full} against {alone}");
        }
    }

    [Fact]
    public void Objects_that_survive_scene_changes_stay_while_the_rest_go()
    {
        var host = new EngineHost(new ManualClock());
        host.Scenes.Register("next", _ => new GameObject("fresh"));
        var keep = new GameObject("Main");
        keep.DontDestroyOnLoad();
        var drop = new GameObject("temp");
        Assert.True(host.Scenes.LoadScene("next"));
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, GameObject.Find("Main"));
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Null(GameObject.Find("temp"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
