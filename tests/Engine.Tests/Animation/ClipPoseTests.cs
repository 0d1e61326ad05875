using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// An animator poses a clip from its keys laid out whole, finding the time once per distinct list of key times; every
/// bone must still get the bits its own track's channels give at that time, whether its channels share their times
/// with others, have times of their own, or times of the same count that differ.
/// </summary>
public class ClipPoseTests
{
    private static readonly Quaternion A = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
    private static readonly Quaternion B = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 1.7f);
    private static readonly Quaternion C = new(0.1f, -0.7f, 0.2f, 0.6f);

    // Bones "Hips", "Hips/Spine", "Hips/Spine/Head", "Arm", "Flag" and "Badge" below a root.
    private static AnimationClip Clip()
    {
        var clip = new AnimationClip("mixed") { Length = 1f };
        // Two tracks on one list of times, position and rotation.
        AnimationTrack hips = clip.Track("Hips");
        AnimationTrack spine = clip.Track("Hips/Spine");
        float[] shared = { 0f, 0.3f, 0.55f, 1f };
        for (int i = 0; i < shared.Length; i++)
        {
            hips.Positions.Add(new(shared[i], new Vector3(i * 0.7f, -i * 0.3f, 1f / (i + 3))));
            hips.Rotations.Add(new(shared[i], i % 2 == 0 ? A : B));
            spine.Rotations.Add(new(shared[i], i % 2 == 0 ? C : -A));
        }
        // As many keys as the shared list, at other times; and a scale with a time list of its own.
        AnimationTrack head = clip.Track("Hips/Spine/Head");
        float[] shifted = { 0f, 0.31f, 0.55f, 1f };
        for (int i = 0; i < shifted.Length; i++)
        {
            head.Rotations.Add(new(shifted[i], i % 2 == 0 ? B : C));
        }
        head.Scales.Add(new(0.2f, Vector3.One));
        head.Scales.Add(new(0.8f, new Vector3(2f, 0.5f, 1.25f)));
        // One key only, and two keys at one time.
        AnimationTrack arm = clip.Track("Arm");
        arm.Rotations.Add(new(0.4f, C));
        arm.Positions.Add(new(0.5f, Vector3.UnitX));
        arm.Positions.Add(new(0.5f, Vector3.UnitY));
        // Opacity and a switch, sharing the shared list's times for the first and their own for the second.
        AnimationTrack flag = clip.Track("Flag");
        foreach (float t in shared)
        {
            flag.Alphas.Add(new(t, t * t));
        }
        AnimationTrack badge = clip.Track("Badge");
        badge.Active.Add(new(0f, false));
        badge.Active.Add(new(0.45f, true));
        badge.Active.Add(new(0.9f, false));
        return clip;
    }

    private sealed class Fader : Component, IAnimatedAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.305f)]
    [InlineData(0.31f)]
    [InlineData(0.45f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.99f)]
    [InlineData(1f)]
    public void EveryBoneGetsTheBitsOfItsOwnTrackAtTheTime(float time)
    {
        _ = new EngineHost(new ManualClock(0.1));
        var root = new GameObject("Rig");
        GameObject Child(string name, GameObject parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
            return go;
        }
        GameObject hips = Child("Hips", root);
        GameObject spine = Child("Spine", hips);
        GameObject head = Child("Head", spine);
        GameObject arm = Child("Arm", root);
        Fader fader = Child("Flag", root).AddComponent<Fader>();
        GameObject badge = Child("Badge", root);
        AnimationClip clip = Clip();
        var controller = new AnimatorController("mixed");
        controller.AddState("Mix", clip, loop: false);
        Animator animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Play("Mix", 0, time);
        animator.Evaluate(0f);

        var bones = new (string Path, Transform Bone)[]
        {
            ("Hips", hips.Transform), ("Hips/Spine", spine.Transform), ("Hips/Spine/Head", head.Transform), ("Arm", arm.Transform),
        };
        foreach ((string path, Transform bone) in bones)
        {
            AnimationTrack track = clip.Track(path);
            if (track.Positions.Count > 0)
            {
                Assert.Equal((path, Bits(AnimationTrack.Sample(track.Positions.Span, time))), (path, Bits(bone.LocalPosition)));
            }
            if (track.Rotations.Count > 0)
            {
                // The transform keeps what it is given normalised.
                Quaternion expected = Quaternion.Normalize(track.SampleRotation(time));
                Assert.Equal((path, Bits(expected)), (path, Bits(bone.LocalRotation)));
            }
            if (track.Scales.Count > 0)
            {
                Assert.Equal((path, Bits(AnimationTrack.Sample(track.Scales.Span, time))), (path, Bits(bone.LocalScale)));
            }
        }
        float alpha = AnimationTrack.Sample(clip.Track("Flag").Alphas.Span, time);
        Assert.Equal(BitConverter.SingleToInt32Bits(alpha + (alpha - alpha) * 1f), BitConverter.SingleToInt32Bits(fader.Alpha));
        Assert.Equal(AnimationTrack.Sample(clip.Track("Badge").Active.Span, time), badge.ActiveSelf);
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
