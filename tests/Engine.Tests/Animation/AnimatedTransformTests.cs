/*
 * Checks that a bone driven by an animator, or hanging below one, reads as the frame's pose
 * however seldom it is read, and that it keeps the last pose once nothing drives it. Each test
 * builds a small hierarchy under an EngineHost whose manual clock moves one Step a frame, runs
 * whole frames and then compares transforms. Reader and Pusher are components that act in late
 * update, after the animators have been evaluated, so they see the pose of the same frame. Driver
 * supplies a simple moving clip to the tests that need plain numbers, while Build makes the deeper
 * skeleton with a held ball.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// An animated transform takes the pose its animator shows only when something reads it or sets it: whatever is read,
/// whenever, must be what the frame's pose gives, and a transform the animator lets go of keeps the pose shown last.
/// </summary>
public class AnimatedTransformTests
{
    private const float Step = 0.125f;

    /// <summary>Reads the ball's (and, when asked, the hips') world pose in late update on the frames it is told to.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Asked with the frame number, which starts at 1; by default the ball is read on every
        /// frame and the hips on none.
        /// </summary>
        public Func<int, bool> BallOn = _ => true;
        public Func<int, bool> HipsOn = _ => false;
        public Transform Ball = null!;
        public Transform Hips = null!;
        public int Frame;
        /// <summary>
        /// Mismatches are collected here rather than asserted in late update, so the test reports
        /// them together after the run.
        /// </summary>
        public List<string> Wrong { get; } = new();
        /// <summary>
        /// Counts the comparisons made, so that an empty Wrong list can't pass merely because
        /// nothing was read.
        /// </summary>
        public int Reads;

        public override void LateUpdate()
        {
            Frame++;
            // The hips are read before the ball: on a frame that reads both, the ball's chain is
            // then partly brought up to date already.
            if (HipsOn(Frame))
            {
                Check(Hips);
            }
            if (BallOn(Frame))
            {
                Check(Ball);
            }
        }

        private void Check(Transform t)
        {
            Reads++;
            // The world pose first, as a view reads it; then the one the local poses give, walked up the chain.
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            // Recomputed from the local poses up the parents, so it serves as a reference for the
            // world position and rotation read above.
            Matrix4x4 walked = TransformMatrices.LocalToWorld(t);
            Vector3 expected = walked.Translation;
            Vector3 forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, walked));
            // Rotation is compared by where it sends the forward axis, so q and -q count as equal;
            // the tolerance absorbs rounding between the two ways of computing the pose.
            if (Vector3.Distance(position, expected) > 1e-4f || Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation), forward) > 1e-4f)
            {
                Wrong.Add($"frame {Frame} {t.GameObject.Name}: {position} where the pose gives {expected}");
            }
        }
    }

    // Character (the animator, turned and placed) > Hips > Spine > Hand (animated) > Ball (held, not animated).
    private static (EngineHost Host, Animator Animator, Reader Reader, Transform Hand) Build()
    {
        // The character is moved and turned away from the origin, so a world pose that leaves out
        // the root's own placement gives a wrong number.
        var host = new EngineHost(new ManualClock(Step));
        var go = new GameObject("Character");
        go.Transform.LocalPosition = new Vector3(3f, 0f, -2f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(go.Transform, false);
        var spine = new GameObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(spine.Transform, false);
        var ball = new GameObject("Ball");
        // No track names the ball, so its world pose changes only through its parents; reading it
        // has to bring the hand and hips up to date first.
        ball.Transform.SetParent(hand.Transform, false);
        ball.Transform.LocalPosition = new Vector3(0.1f, 0f, 0.05f);

        // Builds a one-second clip for the hips and the hand, leaving the spine between them
        // without a track. The turn sets how far the hips rotate, which makes the two states
        // differ and gives the cross-fade something to blend.
        AnimationClip Swing(string name, float turn)
        {
            var clip = new AnimationClip(name) { Length = 1f };
            AnimationTrack h = clip.Track("Hips");
            h.Positions.Add(new(0f, new Vector3(0f, 1f, 0f)));
            h.Positions.Add(new(1f, new Vector3(0.5f, 0.9f, 1f)));
            h.Rotations.Add(new(0f, Quaternion.Identity));
            h.Rotations.Add(new(1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)));
            AnimationTrack a = clip.Track("Hips/Spine/Hand");
            a.Positions.Add(new(0f, new Vector3(0.2f, 0.4f, 0f)));
            a.Positions.Add(new(0.5f, new Vector3(0.3f, 0.7f, 0.2f)));
            a.Positions.Add(new(1f, new Vector3(0.2f, 0.4f, 0f)));
            a.Rotations.Add(new(0f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f)));
            a.Rotations.Add(new(1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.3f)));
            return clip;
        }
        var controller = new AnimatorController("Swinger");
        controller.AddState("Swing", Swing("swing", 1.2f), loop: true);
        controller.AddState("Back", Swing("back", -0.9f), loop: true);
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        Reader reader = go.AddComponent<Reader>();
        reader.Ball = ball.Transform;
        reader.Hips = hips.Transform;
        return (host, animator, reader, hand.Transform);
    }

    /// <summary>
    /// Each case selects which frames read which transform, then plays one state and fades to
    /// another over 12 frames in all. Skipped frames matter most: a later read must give the
    /// current pose, not the one from the last read.
    /// </summary>
    [Theory]
    [InlineData("the held ball every frame")]
    [InlineData("the held ball every third frame")]
    [InlineData("the hand's world pose before it was first posed, then the ball")]
    [InlineData("the hips every frame, the ball every other")]
    [InlineData("the ball every other frame, through a cross-fade")]
    [InlineData("the ball every frame, a held pose")]
    public void AWorldPoseReadIsTheOneTheFramesPoseGives(string reading)
    {
        (EngineHost host, Animator animator, Reader reader, Transform hand) = Build();
        switch (reading)
        {
            case "the held ball every third frame":
                reader.BallOn = f => f % 3 == 0;
                break;
            case "the hand's world pose before it was first posed, then the ball":
                // Forces a world pose to be worked out before any animation has run; later reads
                // must not go on returning that one.
                _ = hand.Position;
                break;
            case "the hips every frame, the ball every other":
                reader.HipsOn = _ => true;
                reader.BallOn = f => f % 2 == 0;
                break;
            case "the ball every other frame, through a cross-fade":
                reader.BallOn = f => f % 2 == 1;
                break;
            case "the ball every frame, a held pose":
                animator.Speed = 0f;
                break;
        }
        animator.Play("Swing", 0, 0.1f);
        host.RunFrames(5);
        // The fade lasts four steps, and the seven frames that follow cover its start, its end and
        // some frames of the second state alone.
        animator.CrossFade("Back", 4 * Step, 0, 0.2f);
        host.RunFrames(7);
        Assert.Empty(reader.Wrong);
        // The sparsest case reads on frames 3, 6, 9 and 12, which gives the minimum of four.
        Assert.True(reader.Reads >= 4);
    }

    /// <summary>Plays one clip, moving the bone's x from a start by one a second.</summary>
    private static Animator Driver(GameObject on, string path, float from)
    {
        // The two keys lie one second and one unit apart, so each step adds 0.125 to x. The single
        // state is also the controller's default and starts without a Play call.
        var clip = new AnimationClip("drive") { Length = 1f };
        AnimationTrack t = clip.Track(path);
        t.Positions.Add(new(0f, new Vector3(from, 0f, 0f)));
        t.Positions.Add(new(1f, new Vector3(from + 1f, 0f, 0f)));
        var controller = new AnimatorController("Driver");
        controller.AddState("Drive", clip, loop: false);
        Animator animator = on.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The starts of 10 and 20 show which animator won. After five frames, four steps have passed,
    /// so the second gives 20 + 4 * 0.125 = 20.5; when it stops, the first shows through at 10.5.
    /// </summary>
    [Theory]
    [InlineData("both from the start", false, false, 20.5f)]
    [InlineData("the second bound the bone first, the first joined after", true, false, 20.5f)]
    [InlineData("both from the start, the second stopped after two frames", false, true, 10.5f)]
    public void ABoneTwoAnimatorsDriveShowsTheOneEvaluatedLast(string _, bool firstJoinsLate, bool secondStops, float x)
    {
        var host = new EngineHost(new ManualClock(Step));
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        middle.Transform.SetParent(root.Transform, false);
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(middle.Transform, false);
        // Evaluated in the order they woke: the root's first.
        Animator first = Driver(root, "Middle/Bone", 10f);
        Animator second = Driver(middle, "Bone", 20f);
        // In the late case only the second animator runs for two frames, so the order in which
        // they reach the bone differs from the order in which they are evaluated.
        first.Enabled = !firstJoinsLate;
        host.RunFrames(2);
        first.Enabled = true;
        second.Enabled = !secondStops;
        host.RunFrames(3);
        // Each plays from its first frame, a step a frame: the second from the first frame, the first from the first
        // or the third, both at the same time after five.
        Assert.Equal(x, bone.Transform.LocalPosition.X, 4);
    }

    /// <summary>In late update, notes the bone's x as shown, then moves it as a placement after animation may.</summary>
    private sealed class Pusher : Component
    {
        public List<float> Seen { get; } = new();

        public Transform Bone = null!;

        public override void LateUpdate()
        {
            Seen.Add(Bone.LocalPosition.X);
            // Overwrites the shown value after noting it; if the next frame did not write the pose
            // again, the next entry in Seen would be 100.
            Bone.LocalPosition = new Vector3(100f, 0f, 0f);
        }
    }

    /// <summary>
    /// With speed zero the held pose stays the same from frame to frame, yet it must be written
    /// over the outside change each time. The two cases give the bone a screen rectangle or a
    /// second animator that poses only its rotation.
    /// </summary>
    [Theory]
    [InlineData("a screen rectangle")]
    [InlineData("a bone another animator posed first")]
    public void AHeldPoseIsShownAgainOverASetFromOutside(string what)
    {
        var host = new EngineHost(new ManualClock(Step));
        var root = new GameObject("Root");
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        if (what == "a screen rectangle")
        {
            bone.AddComponent<Engine.UI.RectTransform>();
        }
        else
        {
            // Woken first, so evaluated first: it turns the bone and nothing else.
            var turn = new AnimationClip("turn") { Length = 1f };
            turn.Track("").Rotations.Add(new(0f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)));
            var controller = new AnimatorController("Turner");
            controller.AddState("Turn", turn, loop: true);
            bone.AddComponent<Animator>().RuntimeAnimatorController = controller;
        }
        Animator held = Driver(root, "Bone", 0f);
        // Holds the clip at its first key, so x is 0 on every frame.
        held.Speed = 0f;
        Pusher pusher = root.AddComponent<Pusher>();
        pusher.Bone = bone.Transform;
        host.RunFrames(4);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, pusher.Seen);
    }

    /// <summary>
    /// The steps column is the number of steps the last shown pose contains. Four frames hold three
    /// steps, x = 0.375, as the first frame shows the start; a fifth animated frame makes it four,
    /// x = 0.5.
    /// </summary>
    [Theory]
    [InlineData("its animator destroyed at the frame's end", 4)]
    [InlineData("its animator given a controller that does not drive it", 3)]
    [InlineData("its object destroyed", 3)]
    public void ABoneLetGoOfKeepsThePoseShownLast(string how, int steps)
    {
        var host = new EngineHost(new ManualClock(Step));
        var root = new GameObject("Root");
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        Animator animator = Driver(root, "Bone", 0f);
        // Nothing reads the bone while it plays: it has every frame's pose still to take.
        host.RunFrames(4);
        switch (how)
        {
            case "its animator destroyed at the frame's end":
                // Destroy takes effect only at the end of the coming frame, so the animator still
                // poses the bone once more.
                GameObject.Destroy(animator);
                break;
            case "its animator given a controller that does not drive it":
                animator.RuntimeAnimatorController = new AnimatorController("Empty");
                break;
            default:
                // Removes the bone at once, before the next frame; its transform can still be read
                // and must hold the pose it had reached.
                GameObject.DestroyImmediate(bone);
                break;
        }
        host.RunFrames(1);
        Assert.Equal(steps * Step, bone.Transform.LocalPosition.X, 4);
        if (!bone.IsDestroyed)
        {
            // Once released, the bone belongs to whoever sets it: a value set now must survive
            // later frames, with no late write of an old pose.
            bone.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
            host.RunFrames(2);
            Assert.Equal(-5f, bone.Transform.LocalPosition.X);
        }
    }
}
