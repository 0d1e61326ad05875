/*
 * Drives an animator by named triggers and checks which state it lands in, how the pose looks and
 * which clip events fire. Build parses a small controller from JSON, binds two scale clips to its
 * states and puts the animator on an object beside a counting component. The tests then set
 * triggers and run frames by hand, because a trigger only takes effect when a frame evaluates the
 * animator. The last test needs no host and only parses.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTriggerTests
{
    private const string ControllerJson = """
        {"name": "Popup", "default": "Idle",
         "states": [{"name": "Idle"}, {"name": "Show", "clip": "show"}, {"name": "Hide", "clip": "hide"}],
         "triggers": [{"name": "ShowPopupTrigger", "state": "Show"}, {"name": "HidePopupTrigger", "state": "Hide", "fade": 0.5}]}
        """;

    /// <summary>
    /// The animation event finds its method by name, so the string given to AnimationEvent must
    /// match inActionCallFunc exactly.
    /// </summary>
    public sealed class Receiver : Component
    {
        public int Ended;

        public void inActionCallFunc() => Ended++;
    }

    private static (EngineHost Host, Animator Animator, GameObject Go, AnimationClip Show) Build()
    {
        var host = new EngineHost(new ManualClock(0.1f));
        var show = new AnimationClip("show") { Length = 0.3f };
        show.Track("").Scales.Add(new(0f, new Vector3(0.5f)));
        show.Track("").Scales.Add(new(0.3f, Vector3.One));
        var hide = new AnimationClip("hide") { Length = 0.3f };
        hide.Track("").Scales.Add(new(0f, Vector3.One));
        hide.Track("").Scales.Add(new(0.3f, Vector3.Zero));
        // The lookup hands out these same clip objects, which is why a test can still add an event
        // to the returned show clip after parsing.
        AnimatorController controller = AnimationFiles.ParseController(ControllerJson, "Popup", p => p == "show" ? show : p == "hide" ? hide : null);
        var go = new GameObject("Popup");
        go.AddComponent<Receiver>();
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (host, animator, go, show);
    }

    [Fact]
    public void A_trigger_starts_its_state_at_the_next_evaluation_and_is_used_up()
    {
        (EngineHost host, Animator animator, GameObject go, _) = Build();
        host.RunFrames(1);
        Assert.Equal(Animator.StringToHash("Idle"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        animator.SetTrigger("ShowPopupTrigger");
        Assert.True(animator.IsTriggerSet("ShowPopupTrigger"));
        host.RunFrames(1);
        Assert.Equal(Animator.StringToHash("Show"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.False(animator.IsTriggerSet("ShowPopupTrigger"));
        // Show starts at its first key in the frame that uses up the trigger: the scale is 0.5,
        // not yet advanced towards 1.
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_trigger_with_a_fade_cross_fades_and_an_unknown_trigger_stays_set_until_reset()
    {
        (EngineHost host, Animator animator, _, _) = Build();
        animator.SetTrigger("ShowPopupTrigger");
        host.RunFrames(2);
        animator.SetTrigger("HidePopupTrigger");
        animator.SetTrigger("NoSuchTrigger");
        // One 0.1 step is well short of the 0.5 fade, so the blend from Show to Hide is still
        // running here.
        host.RunFrames(1);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.IsTriggerSet("NoSuchTrigger"));
        animator.ResetTrigger("NoSuchTrigger");
        Assert.False(animator.IsTriggerSet("NoSuchTrigger"));
    }

    [Fact]
    public void An_event_added_at_run_time_at_the_clip_end_calls_the_named_method_once()
    {
        (EngineHost host, Animator animator, GameObject go, AnimationClip show) = Build();
        show.AddEvent(new AnimationEvent("inActionCallFunc", show.Length));
        animator.SetTrigger("ShowPopupTrigger");
        // Ten frames run far past the clip's 0.3 length, so an event that fired again after the
        // end would push the count above 1.
        host.RunFrames(10);
        Assert.Equal(1, go.GetComponent<Receiver>()!.Ended);
    }

    [Fact]
    public void A_trigger_naming_a_missing_state_is_refused()
    {
        Assert.Throws<FormatException>(() => AnimationFiles.ParseController(
            """{"states": [{"name": "Idle"}], "triggers": [{"name": "T", "state": "Nope"}]}""", "x", _ => null));
    }
}
