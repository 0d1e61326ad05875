/*
 * Tests the Animator's playback: start times, looping, cross-fades, events, saved playback,
 * holding at speed zero, and the channels a clip can drive. Most tests get a one-bone character
 * from Build, start a state with Play or CrossFade, advance the host by whole frames or call
 * Evaluate directly, and then read the bone or the receiver's records. The first frame after Play
 * shows the start time without advancing, so n frames hold n - 1 steps; the expected numbers rest
 * on this. Receiver, Starter and Twister are components on the animated object that take events or
 * act in late update.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Step = 0.125f;

    private sealed class Rig
    {
        public required EngineHost Host;
        public required Animator Animator;
        public required Transform Bone;
        public required Receiver Receiver;
    }

    /// <summary>Records the events it receives and what the bone looked like in late update.</summary>
    public sealed class Receiver : Component
    {
        public List<int> Steps { get; } = new();

        public List<float> LateX { get; } = new();

        public Transform? Bone { get; set; }

        /// <summary>
        /// Called by the animator through the event's function name, with the event's IntParameter
        /// as the argument.
        /// </summary>
        public void FootDown(int foot) => Steps.Add(foot);

        public override void LateUpdate()
        {
            // Tests that leave Bone unset use this component for its events alone, and the pose
            // stays untouched.
            if (Bone != null)
            {
                LateX.Add(Bone.LocalPosition.X);
                // Placement after animation: the next frame's animation overrides it again.
                Bone.LocalPosition += new Vector3(100, 0, 0);
            }
        }
    }

    // "Run" moves the bone's x from 0 to 2 over 1 s; "Stand" holds x at 10; "Ten" holds it at 10 too but loops.
    private static Rig Build(bool runLoops, params AnimationEvent[] runEvents)
    {
        // The run clip covers 2 units in one second, so a step adds 0.25 to x. The events passed
        // in go on the run clip only.
        var host = new EngineHost(new ManualClock(Step));
        var go = new GameObject("Character");
        var bone = new GameObject("Hips");
        bone.Transform.SetParent(go.Transform, false);
        var run = new AnimationClip("run") { Length = 1f };
        AnimationTrack t = run.Track("Hips");
        t.Positions.Add(new(0f, Vector3.Zero));
        t.Positions.Add(new(1f, new Vector3(2, 0, 0)));
        foreach (AnimationEvent e in runEvents)
        {
            run.AddEvent(e);
        }
        var stand = new AnimationClip("stand") { Length = 1f };
        // A single key holds x at 10 for the whole clip, far from the run's 0 to 2, so a blend or
        // a wrong state is easy to tell from the value.
        stand.Track("Hips").Positions.Add(new(0f, new Vector3(10, 0, 0)));
        var controller = new AnimatorController("Skeleton");
        // Added first, which makes it the state that plays when no Play call was made.
        controller.AddState("Stand", stand, loop: true);
        controller.AddState("RunForward", run, loop: runLoops);
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        // Sits on the same object as the animator, where the animation events look for their
        // method.
        Receiver receiver = go.AddComponent<Receiver>();
        return new Rig { Host = host, Animator = animator, Bone = bone.Transform, Receiver = receiver };
    }

    /// <summary>
    /// States are addressed by the hash of the name given to AddState, not by the clip's name;
    /// other tests pass the name as a string instead.
    /// </summary>
    private static readonly int Run = Animator.StringToHash("RunForward");
    private static readonly int Stand = Animator.StringToHash("Stand");

    /// <summary>
    /// The expected x is twice the time after clamping or wrapping. Without a loop 1.5 clamps to 1
    /// and gives 2; with a loop 1.5 wraps to 0.5 and gives 1, and -0.25 wraps to 0.75 and gives
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData("start", false, 0f, 0f)]
    [InlineData("quarter", false, 0.25f, 0.5f)]
    [InlineData("end", false, 1f, 2f)]
    [InlineData("past the end clamps", false, 1.5f, 2f)]
    [InlineData("before the start clamps", false, -0.2f, 0f)]
    [InlineData("loop wraps past the end", true, 1.5f, 1f)]
    [InlineData("loop wraps below zero", true, -0.25f, 1.5f)]
    public void PlayShowsTheClipAtTheNormalisedTime(string _, bool loop, float normalizedTime, float expectedX)
    {
        Rig r = Build(loop);
        r.Animator.Play(Run, 0, normalizedTime);
        r.Host.RunFrames(1);
        Assert.Equal(expectedX, r.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// Two frames make one step, 0.125 s, so x = 0.25; five frames make four steps, 0.5 s, so x =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.25f)]
    [InlineData(5, 1f)]
    public void PlaybackAdvancesFromTheFrameAfterPlay(int frames, float expectedX)
    {
        Rig r = Build(false);
        r.Animator.Play(Run, 0, 0f);
        r.Host.RunFrames(frames);
        Assert.Equal(expectedX, r.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The weight is the elapsed time over the 0.5 s fade. After two frames it is 0.125 / 0.5 =
    /// 0.25 and the run is at x = 0.25, so the blend is 10 * 0.75 + 0.25 * 0.25 = 7.5625.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 10f)]
    [InlineData(2, 0.25f, 7.5f + 0.25f * 0.25f)]
    [InlineData(3, 0.5f, 5f + 0.5f * 0.5f)]
    [InlineData(5, 1f, 1f)]
    public void CrossFadeBlendsByElapsedShareOfTheDuration(int framesAfter, float weight, float expectedX)
    {
        Rig r = Build(false);
        r.Animator.Play(Stand, 0, 0f);
        r.Host.RunFrames(1);
        r.Animator.CrossFade(Run, 0.5f, 0, 0f);
        r.Host.RunFrames(framesAfter);
        Assert.Equal(weight, r.Animator.TransitionWeight, 4);
        // The transition counts as over on the very frame the weight reaches 1, not one frame
        // later.
        Assert.Equal(weight < 1f, r.Animator.IsInTransition(0));
        // Run's own time is (framesAfter - 1) steps: x = 2 t; the blend is stand (10) to run.
        Assert.Equal(expectedX, r.Bone.LocalPosition.X, 3);
        // The state faded to is the current one from the first frame of the fade, even while its
        // weight is still 0.
        Assert.True(r.Animator.GetCurrentAnimatorStateInfo(0).IsName("RunForward"));
    }

    [Fact]
    public void ABoneOnlyTheStateFadedFromDrivesBlendsToItsRestPoseAndHoldsTheLastBlend()
    {
        // "Wave" drives the hips and the arm, "Stand" only the hips; the arm rests at x = 1. A clip's channels left
        // marked in a slot after the clip changed would blend the arm towards Wave's pose instead.
        var host = new EngineHost(new ManualClock(Step));
        var go = new GameObject("Character");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(go.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform, false);
        // Set before the controller is given, so this is the rest pose the arm blends towards when
        // the new state has no track for it.
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var wave = new AnimationClip("wave") { Length = 1f };
        wave.Track("Hips").Positions.Add(new(0f, Vector3.Zero));
        wave.Track("Arm").Positions.Add(new(0f, new Vector3(5, 0, 0)));
        var stand = new AnimationClip("stand") { Length = 1f };
        stand.Track("Hips").Positions.Add(new(0f, new Vector3(10, 0, 0)));
        var controller = new AnimatorController("Skeleton");
        controller.AddState("Wave", wave, loop: true);
        controller.AddState("Stand", stand, loop: true);
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Play("Wave", 0, 0f);
        host.RunFrames(2);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);

        animator.CrossFade("Stand", 4 * Step, 0, 0f);
        float last = 5f;
        // Runs one frame before each test of the condition, so the body sees weights 0, 0.25, 0.5
        // and 0.75 and the loop ends on the frame that reaches 1.
        for (host.RunFrames(1); animator.IsInTransition(0); host.RunFrames(1))
        {
            // Blends from Wave's 5 to the rest pose 1 by the weight: 5, 4, 3 and then 2, which
            // stays in last for the checks after the fade.
            last = 5f + (1f - 5f) * animator.TransitionWeight;
            Assert.Equal(last, arm.Transform.LocalPosition.X, 4);
        }
        // Stand alone does not drive the arm: it holds the fade's last blend.
        Assert.InRange(last, 1f, 4f);
        // Two more frames would show a late jump to the rest pose or a return to Wave's value.
        host.RunFrames(2);
        Assert.Equal(last, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(10f, hips.Transform.LocalPosition.X, 4);

        // Back to the arm's own state and away again without a fade: the arm keeps its last shown pose.
        animator.Play("Wave", 0, 0f);
        host.RunFrames(1);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
        // A cut has no blend towards the rest pose, so the arm stays at Wave's 5 while the hips go
        // to 10 at once.
        animator.Play("Stand", 0, 0f);
        host.RunFrames(2);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(10f, hips.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Records three frames after a save, disturbs the playback, restores it and requires the same
    /// three frames again, with exact equality of position and transition state.
    /// </summary>
    [Theory]
    [InlineData("playing", false)]
    [InlineData("in the middle of a cross-fade", true)]
    public void ARestoredPlaybackRunsOnAsTheSavedOneDid(string _, bool fading)
    {
        Rig r = Build(false);
        r.Animator.Play(Stand, 0, 0f);
        r.Host.RunFrames(1);
        if (fading)
        {
            r.Animator.CrossFade(Run, 0.5f, 0, 0f);
        }
        else
        {
            r.Animator.Play(Run, 0, 0.25f);
        }
        r.Host.RunFrames(2);
        // Taken between frames: in the fading case the weight is 0.25 here, in the other the run
        // stands at time 0.375.
        Animator.PlaybackMark mark = r.Animator.SavePlayback();
        // Advances the host by three frames and notes after each the bone's x and whether a fade
        // is on, so both runs are sampled alike.
        List<(float, bool)> Run3()
        {
            var seen = new List<(float, bool)>();
            for (int i = 0; i < 3; i++)
            {
                r.Host.RunFrames(1);
                seen.Add((r.Bone.LocalPosition.X, r.Animator.IsInTransition(0)));
            }
            return seen;
        }
        List<(float, bool)> first = Run3();
        // Moves to another state and time, so that only a real restore can bring the recorded
        // values back.
        r.Animator.Play(Stand, 0, 0.5f);
        r.Host.RunFrames(1);
        r.Animator.RestorePlayback(mark);
        // A restored playback steps on in its first frame, unlike one started by Play, which would
        // show its start time first and put the values one frame behind.
        Assert.Equal(first, Run3());
        // Confirms that the save really fell inside a fade in one case and outside it in the
        // other.
        Assert.Equal(fading, first[0].Item2);
    }

    /// <summary>
    /// A time counts as crossed when playback lands on it: five frames reach exactly 0.5 s and
    /// fire, four reach 0.375 s and do not. Looped, 18 frames reach 2.125 s, so an event at 0.9
    /// fires twice, one at 0 fires at 0, 1 and 2, and one at 1 fires twice.
    /// </summary>
    [Theory]
    [InlineData("crossed once", false, 0.5f, 20, 1)]
    [InlineData("not yet reached", false, 0.5f, 4, 0)]
    [InlineData("reached exactly", false, 0.5f, 5, 1)]
    [InlineData("end of a clip", false, 1f, 30, 1)]
    [InlineData("across two loops", true, 0.9f, 18, 2)]
    [InlineData("start of a loop, every pass", true, 0f, 18, 3)]
    [InlineData("end of a loop, every pass", true, 1f, 18, 2)]
    public void EventFiresOnceEachTimeItsTimeIsCrossed(string _, bool loop, float eventTime, int frames, int expected)
    {
        Rig r = Build(loop, new AnimationEvent("FootDown", eventTime) { IntParameter = 7 });
        r.Animator.Play(Run, 0, 0f);
        // frames-1 steps of playback: 20 frames reach 2.375 s.
        r.Host.RunFrames(frames);
        Assert.Equal(expected, r.Receiver.Steps.Count);
        // The argument must arrive with every call, as the event's own parameter and not a
        // default.
        Assert.All(r.Receiver.Steps, arg => Assert.Equal(7, arg));
    }

    /// <summary>
    /// Without an object there is no component to look up an event's receiver on, so setting the
    /// controller must work without that lookup.
    /// </summary>
    [Fact]
    public void AControllerWithEventsCanBeSetBeforeTheAnimatorIsOnAnObject()
    {
        var clip = new AnimationClip("run") { Length = 1f };
        clip.AddEvent(new AnimationEvent("FootDown", 0.5f));
        var controller = new AnimatorController("Skeleton");
        controller.AddState("RunForward", clip, loop: true);
        var animator = new Animator();
        animator.RuntimeAnimatorController = controller;
        Assert.Same(controller, animator.RuntimeAnimatorController);
    }

    [Fact]
    public void SpeedZeroHoldsThePoseAndFiresNothing()
    {
        Rig r = Build(true, new AnimationEvent("FootDown", 0.5f) { IntParameter = 1 });
        r.Animator.Speed = 0f;
        // Held just short of the event at 0.5, so any creeping of the time over 12 frames would
        // soon fire it or shift x from 0.9.
        r.Animator.Play(Run, 0, 0.45f);
        r.Host.RunFrames(12);
        Assert.Equal(0.9f, r.Bone.LocalPosition.X, 4);
        Assert.Empty(r.Receiver.Steps);
        Assert.Equal(0.45f, r.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // Posing by hand while frozen, as a reversed serve turn does.
        r.Animator.Play(Run, 0, 0.25f);
        // Play still takes effect at speed zero: the pose jumps to the new time, x = 0.5, and
        // stays there.
        r.Host.RunFrames(3);
        Assert.Equal(0.5f, r.Bone.LocalPosition.X, 4);

        r.Animator.Speed = 1f;
        // The start frame was already used up while frozen, so all three frames advance: time goes
        // from 0.25 to 0.625 and x to 1.25, passing the event once.
        r.Host.RunFrames(3);
        Assert.Equal(0.5f + 3 * Step * 2f, r.Bone.LocalPosition.X, 4);
        Assert.Single(r.Receiver.Steps);
    }

    /// <summary>
    /// Late update must run after the animation of its frame, and the next frame must write over
    /// what late update did.
    /// </summary>
    [Fact]
    public void LateUpdateSeesTheAnimatedPoseOfTheSameFrame()
    {
        Rig r = Build(false);
        r.Receiver.Bone = r.Bone;
        r.Animator.Play(Run, 0, 0f);
        r.Host.RunFrames(3);
        // If the bone were not posed afresh, the second entry would still carry the 100 added in
        // the first frame.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, r.Receiver.LateX);
        // The last push stays visible after the run, as no further frame has posed the bone: 0.5 +
        // 100.
        Assert.Equal(100.5f, r.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// An unknown hash is ignored without an exception and leaves the pending start alone, so the
    /// run still begins at 0.5, where x = 1.
    /// </summary>
    [Fact]
    public void UnknownStateKeepsPlayingWhatPlays()
    {
        Rig r = Build(false);
        r.Animator.Play(Run, 0, 0.5f);
        r.Animator.Play(Animator.StringToHash("NoSuchState"), 0, 0f);
        r.Host.RunFrames(1);
        Assert.Equal(1f, r.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The state added first to the controller starts by itself on the first frame.
    /// </summary>
    [Fact]
    public void DefaultStatePlaysWithoutAnyCall()
    {
        Rig r = Build(false);
        r.Host.RunFrames(2);
        Assert.True(r.Animator.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
        Assert.Equal(10f, r.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The clip goes on playing after its bone is gone; the animator must drop the bone without
    /// failing and without writing to its transform.
    /// </summary>
    [Fact]
    public void ABoneDestroyedWhileItsClipPlaysIsNoLongerPosed()
    {
        Rig r = Build(false);
        r.Animator.Play(Run, 0, 0f);
        r.Host.RunFrames(2);
        GameObject.DestroyImmediate(r.Bone.GameObject);
        // The destroyed object's transform can still be read, so a stray write would show as a
        // changed position.
        Vector3 left = r.Bone.LocalPosition;
        r.Host.RunFrames(2);
        Assert.Equal(left, r.Bone.LocalPosition);
    }

    /// <summary>
    /// The Play call is made while disabled and must not pose the bone, which would put x at 1; x
    /// stays at the 0 it was built with.
    /// </summary>
    [Fact]
    public void DisabledAnimatorLeavesTheBoneAlone()
    {
        Rig r = Build(false);
        r.Animator.Enabled = false;
        r.Animator.Play(Run, 0, 0.5f);
        r.Host.RunFrames(2);
        Assert.Equal(0f, r.Bone.LocalPosition.X);
    }

    /// <summary>An opacity a clip can drive, like a screen element's.</summary>
    public sealed class Fader : Component, IAnimatedAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Opacity and scale are interpolated between keys, while the active flag steps. At 0.25 the
    /// opacity is halfway to 1 and the scale halfway to 1.5, but the badge stays off until its key
    /// at 0.5. Past its last key a channel keeps that key's value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(0.25f, 0.5f, 1.25f, false)]
    [InlineData(0.5f, 1f, 1.5f, true)]
    [InlineData(1f, 1f, 1f, true)]
    public void ScreenClipDrivesAlphaScaleAndActive(float normalizedTime, float alpha, float scale, bool active)
    {
        var host = new EngineHost(new ManualClock(Step));
        var go = new GameObject("Window");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform, false);
        Fader fader = panel.AddComponent<Fader>();
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(panel.Transform, false);
        var clip = new AnimationClip("open") { Length = 1f };
        AnimationTrack p = clip.Track("Panel");
        p.Alphas.Add(new(0f, 0f));
        p.Alphas.Add(new(0.5f, 1f));
        p.Scales.Add(new(0f, Vector3.One));
        p.Scales.Add(new(0.5f, new Vector3(1.5f)));
        p.Scales.Add(new(1f, Vector3.One));
        AnimationTrack b = clip.Track("Panel/Badge");
        b.Active.Add(new(0f, false));
        b.Active.Add(new(0.5f, true));
        var controller = new AnimatorController("ui");
        controller.AddState("Open", clip, loop: false);
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Play("Open", 0, normalizedTime);
        host.RunFrames(1);
        Assert.Equal(alpha, fader.Alpha, 4);
        Assert.Equal(scale, panel.Transform.LocalScale.X, 4);
        Assert.Equal(active, badge.ActiveSelf);
    }

    /// <summary>Records the events it gets and, at the event given, starts a state as a receiver may.</summary>
    public sealed class Starter : Component
    {
        /// <summary>
        /// The capacity exceeds the 153 hits of the allocation test, so the list never grows there
        /// and adds nothing to the measured bytes.
        /// </summary>
        public List<int> Hits { get; } = new(256);

        /// <summary>
        /// The events carry 1, 2 and 3, so -1 matches none and switches the reaction off.
        /// </summary>
        public int StartAt { get; set; } = -1;

        public Action<Animator>? OnHit { get; set; }

        public int Bells { get; private set; }

        public void Hit(int n)
        {
            Hits.Add(n);
            if (n == StartAt)
            {
                // Runs inside the animator's event dispatch, so the action changes the playback
                // while a step's events are still being fired.
                OnHit?.Invoke(GameObject.GetComponent<Animator>()!);
            }
        }

        public void Bell() => Bells++;
    }

    /// <summary>
    /// The bell lies between the second and third hit, so a dispatch stopped at the second shows in
    /// both records. The starter joins the animator's object, where the events find it.
    /// </summary>
    private static (Rig, Starter) BuildWithHits()
    {
        Rig r = Build(false, new AnimationEvent("Hit", 0.1f) { IntParameter = 1 }, new AnimationEvent("Hit", 0.2f) { IntParameter = 2 },
            new AnimationEvent("Bell", 0.25f), new AnimationEvent("Hit", 0.3f) { IntParameter = 3 });
        return (r, r.Animator.GameObject.AddComponent<Starter>());
    }

    /// <summary>
    /// When the receiver starts or restores something at the second hit, the rest of that step's
    /// events, the bell and hit 3, must not fire. With no reaction all of them do.
    /// </summary>
    [Theory]
    [InlineData("nothing started", "", new[] { 1, 2, 3 })]
    [InlineData("another state played", "play stand", new[] { 1, 2 })]
    [InlineData("the same state played again", "play run", new[] { 1, 2 })]
    [InlineData("another state faded to", "fade stand", new[] { 1, 2 })]
    [InlineData("a saved playback restored", "restore", new[] { 1, 2 })]
    public void AReceiverThatStartsAStateEndsTheEventsOfTheStepItFiredIn(string _, string start, int[] expected)
    {
        (Rig r, Starter s) = BuildWithHits();
        r.Animator.Play(Run, 0, 0f);
        r.Host.RunFrames(1);
        // Marks the run at its start, before any event was crossed; only the restore case uses it.
        Animator.PlaybackMark mark = r.Animator.SavePlayback();
        s.StartAt = 2;
        s.OnHit = start switch
        {
            "play stand" => a => a.Play(Stand, 0, 0f),
            "play run" => a => a.Play(Run, 0, 0.5f),
            "fade stand" => a => a.CrossFade(Stand, 0.5f, 0, 0f),
            "restore" => a => a.RestorePlayback(mark),
            _ => null,
        };
        // One step crosses every event: 0.1, 0.2, the bell at 0.25 and 0.3.
        r.Animator.Evaluate(0.4f);
        Assert.Equal(expected, s.Hits);
        Assert.Equal(expected.Length == 3 ? 1 : 0, s.Bells);
        // What was started plays on, and its own events fire as it crosses them.
        s.StartAt = -1;
        // Brings every case back to the same state, whatever the receiver had started.
        r.Animator.Play(Run, 0, 0f);
        // Uses up the evaluation that only shows the start time, so the next one advances by the
        // full 0.4 and crosses all the events.
        r.Animator.Evaluate(0f);
        r.Animator.Evaluate(0.4f);
        Assert.Equal(expected.Concat(new[] { 1, 2, 3 }), s.Hits);
    }

    /// <summary>
    /// Keys are edited in place after the clip has played, so anything the animator or the clip
    /// derived from them must be refreshed. Speed is zero throughout, which means each change in
    /// pose comes from the edit and not from time passing.
    /// </summary>
    [Fact]
    public void AClipsLengthAndPoseFollowKeysChangedAfterItPlayed()
    {
        Rig r = Build(false);
        // No length is given here, so it follows the last key, in contrast to the clips that set
        // Length themselves.
        var clip = new AnimationClip("walk");
        AnimationTrack t = clip.Track("Hips");
        t.Positions.Add(new(0f, Vector3.Zero));
        t.Positions.Add(new(1f, new Vector3(2, 0, 0)));
        var controller = new AnimatorController("walker");
        controller.AddState("Walk", clip, loop: false);
        r.Animator.RuntimeAnimatorController = controller;
        r.Animator.Speed = 0f;
        r.Animator.Play("Walk", 0, 0.5f);
        r.Host.RunFrames(2);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(1f, r.Bone.LocalPosition.X, 4);

        // A held state at the same time: a changed key shows at once.
        t.Positions[1] = new(1f, new Vector3(4, 0, 0));
        r.Host.RunFrames(1);
        Assert.Equal(2f, r.Bone.LocalPosition.X, 4);

        // A key past the end lengthens the clip.
        t.Positions.Add(new(3f, new Vector3(4, 0, 0)));
        Assert.Equal(3f, clip.Length);
        // The playback holds its time in seconds, 0.5 s, so the normalised time falls from 0.5 to
        // a sixth when the clip grows to 3 s.
        Assert.Equal(0.5f / 3f, r.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // A track added later moves its object too.
        clip.Track("").Scales.Add(new(0f, new Vector3(3f)));
        r.Host.RunFrames(1);
        Assert.Equal(3f, r.Animator.Transform.LocalScale.X, 4);

        t.Positions.Clear();
        // A single key at time 0 leaves a clip of length zero, which must still show its key
        // instead of dividing by that length.
        t.Positions.Add(new(0f, new Vector3(7, 0, 0)));
        r.Host.RunFrames(1);
        Assert.Equal(7f, r.Bone.LocalPosition.X, 4);
        Assert.Equal(0f, clip.Length);
    }

    /// <summary>
    /// Playing, fading, firing events and reading the state run every frame in a game, so they must
    /// not create garbage once first-time work is done.
    /// </summary>
    [Fact]
    public void PlayingFadingAndFiringEventsAllocateNothingOnceWarm()
    {
        (Rig r, Starter s) = BuildWithHits();
        // One round fires three hits and one bell, then fades to Stand. The fade takes 0.5 s and
        // the evaluations add up to 0.6, so it both runs and ends within the round.
        void Round()
        {
            r.Animator.Play(Run, 0, 0f);
            r.Animator.Evaluate(0f);
            r.Animator.Evaluate(0.4f);
            r.Animator.CrossFade(Stand, 0.5f, 0, 0f);
            r.Animator.Evaluate(0f);
            r.Animator.Evaluate(0.2f);
            r.Animator.Evaluate(0.4f);
            _ = r.Animator.GetCurrentAnimatorStateInfo(0);
        }
        // The warm-up round lets caches and one-off allocations happen before the counter is read.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Round();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warm-up and the 50 measured rounds make 51, which proves the events really fired
        // while allocations were counted.
        Assert.Equal(51 * 3, s.Hits.Count);
        Assert.Equal(51, s.Bells);
    }

    /// <summary>In late update, notes the bone's rotation as animated, then turns it as a placement after animation may.</summary>
    public sealed class Twister : Component
    {
        /// <summary>
        /// Holds the raw bits of each component, so a difference in the last digit or in the sign
        /// counts, which a tolerance would hide.
        /// </summary>
        public List<(int, int, int, int)> Seen { get; } = new();

        public Transform? Bone { get; set; }

        public Action<Transform>? Turn { get; set; }

        public override void LateUpdate()
        {
            // Read before Turn is called, so the entry is what the animation wrote in this frame
            // and not the change made below.
            Quaternion q = Bone!.LocalRotation;
            Seen.Add((BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)));
            Turn?.Invoke(Bone);
        }
    }

    /// <summary>
    /// Once a fade is over, the result must match the target state alone bit for bit, with no trace
    /// of the blend. The fade takes 0.5 s: a 0.25 s swing ends inside it, a 0.5 s swing ends with
    /// it, and a 2 s swing is at 0.625 s after six frames.
    /// </summary>
    [Theory]
    [InlineData("ended during the fade", 0.25f, 8)]
    [InlineData("ending as the fade ends", 0.5f, 8)]
    [InlineData("still playing after the fade", 2f, 6)]
    public void AStateFadedToShowsTheRotationsItShowsPlayedAlone(string _, float swingLength, int frames)
    {
        Quaternion stand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
        (EngineHost, Animator, Transform) Rig()
        {
            var host = new EngineHost(new ManualClock(Step));
            var go = new GameObject("Character");
            var bone = new GameObject("Hips");
            bone.Transform.SetParent(go.Transform, false);
            var standing = new AnimationClip("stand") { Length = 1f };
            standing.Track("Hips").Rotations.Add(new(0f, stand));
            var swing = new AnimationClip("swing") { Length = swingLength };
            AnimationTrack t = swing.Track("Hips");
            // Keys not of unit length, so a rotation written without its normalisation shows in the bits.
            t.Rotations.Add(new(0f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f) * 1.5f));
            t.Rotations.Add(new(swingLength, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.2f) * 0.8f));
            var controller = new AnimatorController("Skeleton");
            controller.AddState("Stand", standing, loop: true);
            controller.AddState("Swing", swing, loop: false);
            Animator animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            return (host, animator, bone.Transform);
        }
        // Faded to from a standing pose over 4 frames; the swing is held at its end once it ends.
        (EngineHost host, Animator faded, Transform fadedBone) = Rig();
        faded.Play("Stand", 0, 0f);
        host.RunFrames(2);
        faded.CrossFade("Swing", 4 * Step, 0, 0f);
        host.RunFrames(frames);
        // A fade still in progress would make the comparison with a lone state meaningless.
        Assert.False(faded.IsInTransition(0));
        // The second rig starts at exactly this time, so both sample the swing at the same point.
        float normalizedTime = faded.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        (EngineHost alone, Animator played, Transform playedBone) = Rig();
        played.Play("Swing", 0, normalizedTime);
        alone.RunFrames(1);
        Assert.Equal(Bits(playedBone.LocalRotation), Bits(fadedBone.LocalRotation));
        // Guards against both rigs agreeing only because the bone never left the standing pose.
        Assert.NotEqual(Bits(stand), Bits(fadedBone.LocalRotation));
    }

    /// <summary>
    /// Compares exact component bits, so q and -q, which turn a vector alike, count as different
    /// here.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    /// <summary>
    /// Whatever is done to the bone after a frame's pose, the next frame must show the clip's
    /// rotation exactly. The negated case is the subtle one: it is the same rotation with other
    /// bits, so a write skipped because the rotation looks unchanged would be noticed.
    /// </summary>
    [Theory]
    [InlineData("turned to another rotation", false)]
    [InlineData("turned to another rotation", true)]
    [InlineData("turned by Euler angles", false)]
    [InlineData("given a rotation that is not of unit length", false)]
    [InlineData("given its own rotation negated", false)]
    [InlineData("given its own rotation negated", true)]
    [InlineData("left alone, its parent turned", false)]
    public void EveryFramesPoseOverridesARotationChangedAfterTheLastOne(string change, bool playing)
    {
        // Runs the same six frames on a fresh character and returns what was seen before each
        // turn; null gives the undisturbed sequence to compare with.
        List<(int, int, int, int)> Seen(Action<Transform>? turn)
        {
            var host = new EngineHost(new ManualClock(Step));
            var go = new GameObject("Character");
            var bone = new GameObject("Hips");
            bone.Transform.SetParent(go.Transform, false);
            var clip = new AnimationClip("swing") { Length = 1f };
            AnimationTrack t = clip.Track("Hips");
            t.Rotations.Add(new(0f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)));
            t.Rotations.Add(new(0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f)));
            t.Rotations.Add(new(1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f)));
            var controller = new AnimatorController("swinger");
            controller.AddState("Swing", clip, loop: true);
            Animator animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            // A held pose samples nothing new: only the write can bring the clip's rotation back.
            animator.Speed = playing ? 1f : 0f;
            animator.Play("Swing", 0, 0.3f);
            Twister twister = go.AddComponent<Twister>();
            twister.Bone = bone.Transform;
            twister.Turn = turn;
            host.RunFrames(6);
            return twister.Seen;
        }
        // The last arm stands for the case that leaves the bone alone and turns its parent, which
        // must not alter the bone's local rotation.
        Action<Transform> turn = change switch
        {
            "turned to another rotation" => b => b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f),
            "turned by Euler angles" => b => b.LocalEulerAngles = new Vector3(10f, 20f, 30f),
            "given a rotation that is not of unit length" => b => b.LocalRotation = b.LocalRotation * 2f,
            "given its own rotation negated" => b => b.LocalRotation = -b.LocalRotation,
            _ => b => b.Parent!.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f),
        };
        // The first entry precedes any turn, so a missed write can show only from the second frame
        // on.
        Assert.Equal(Seen(null), Seen(turn));
    }
}
