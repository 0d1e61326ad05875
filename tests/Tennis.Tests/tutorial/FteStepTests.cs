/*
 * Tests single tutorial steps and the ways the tutorial can end: played through, skipped or
 * replayed. Some tests drive a step by hand with OnActive, OnExec and OnDeactive, and count the
 * continue or break events it posts. Others go through FteMgr, where Init fills the step queue and
 * StartFte runs it, so a test that wants its own steps swaps them in between these two calls. Each
 * test builds its own FteRig, which sets up the shared game state and is disposed at the end.
 */
using Engine.Tweening;
using EventKit;

namespace Tennis.Tests.tutorial;

public class FteStepTests
{
    /// <summary>Counts the continues a step posts.</summary>
    private sealed class ContinueCounter : IEventListener
    {
        public int Count;

        /// <summary>
        /// Ignores which event came, so the meaning of Count rests on the registration: FteContinue
        /// in some tests, FteBreak in another.
        /// </summary>
        public void OnEvent(EventId eventId, object? param) => Count++;
    }

    /// <summary>
    /// With a count of 2 the first hit does nothing and the second and third each fire, giving 0,
    /// 1, 2. A count of 0 behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(1u, new[] { 1, 2, 3 })]
    [InlineData(2u, new[] { 0, 1, 2 })]
    [InlineData(0u, new[] { 1, 2, 3 })]
    public void An_event_of_count_n_fires_on_its_nth_occurrence_and_on_every_later_one(uint count, int[] firedAfterEach)
    {
        using var r = new FteRig();
        int fired = 0;
        var probe = new ProbeStep(() => fired++);
        probe.AddTriggerEvent(EventId.ShotBall, count);
        probe.OnActive();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            r.Post(EventId.ShotBall);
            seen.Add(fired);
        }
        Assert.Equal(firedAfterEach, seen);
        // A fresh activation starts from the template again.
        probe.OnDeactive();
        probe.OnActive();
        r.Post(EventId.ShotBall);
        // Subtracting the earlier total leaves what the first hit after reactivation fired. With a
        // count of 2 that is 2 - 2 = 0, so the old hits no longer count; with 1 it is 4 - 3 = 1.
        Assert.Equal(firedAfterEach[0], fired - seen[^1]);
    }

    /// <summary>
    /// Replaces the step's reaction to a trigger with a callback, so the test sees when the base
    /// class fires and nothing else follows from it.
    /// </summary>
    private sealed class ProbeStep : FteStep
    {
        private readonly Action _onTrigger;

        public ProbeStep(Action onTrigger) => _onTrigger = onTrigger;

        public override void OnTrigger(EventId eventId) => _onTrigger();
    }

    [Fact]
    public void Any_one_of_several_continue_events_finishes_a_step_and_a_step_without_one_finishes_at_once()
    {
        using var r = new FteRig();
        var counter = new ContinueCounter();
        App.EventMgr!.Register(EventId.FteContinue, counter);
        var either = new FteStep();
        // The counts are kept per event: one ServeHit finishes the step although neither of the
        // two ShotBall hits it would also accept has come.
        either.AddContinueEvent(EventId.ShotBall, 2);
        either.AddContinueEvent(EventId.ServeHit, 1);
        either.OnActive();
        either.OnExec();
        Assert.Equal(0, counter.Count);
        r.Post(EventId.ServeHit);
        Assert.Equal(1, counter.Count);
        // Deactivated: its events no longer reach it.
        r.Post(EventId.ServeHit);
        Assert.Equal(1, counter.Count);
        var plain = new FteStep();
        plain.OnActive();
        plain.OnExec();
        // The counter still holds the 1 from the first step. The second has no continue event to
        // wait for, so OnExec itself adds the other.
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void Skipping_records_1000_ends_the_step_and_its_window_and_asks_for_the_first_matchmaking()
    {
        using var r = new FteRig();
        r.Fte.Init(false);
        r.Fte.StartFte();
        var intro = r.Opened<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction);
        // The introduction's skip button only opens a confirmation and switches input off. The
        // tutorial ends with the button of that second window.
        intro.btnSkip!.OnClick.Invoke();
        Assert.Equal("input False", r.Practice.Calls[^1]);
        var skip = r.Opened<UIFteSkipWindow>(EWindowID.EWindowFTESkip);
        Assert.Equal(EWindowID.EWindowFTESkip, r.Windows.GetCurrentPopupWindow()?.WindowID);
        skip.btnSkip!.OnClick.Invoke();
        Assert.False(r.Fte.Executing);
        // A skip still leads to matchmaking, so its record stands between the first step's and the
        // match record, and the steps passed over log nothing.
        Assert.Equal(new[] { EUserStepType.USER_STEP_FTE_STEP0, EUserStepType.USER_STEP_FTE_SKIP, EUserStepType.USER_STEP_FTE_MATCH }, r.Log.Steps);
        Assert.Equal(new uint[] { 1 }, r.MatchRequests); // the first tournament
        Assert.Equal(50, App.GameMgr!.MatchFee);
        Assert.Equal("input True", r.Practice.Calls[^1]);
        r.Seconds(1f);
        Assert.Null(r.Window<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction));
        Assert.Null(r.Window<UIFteSkipWindow>(EWindowID.EWindowFTESkip));
    }

    [Fact]
    public void A_skip_kills_the_slide_lessons_delayed_input_switch_and_leaves_other_tweens_running()
    {
        using var r = new FteRig();
        r.Fte.Init(false);
        // Init has queued the full script. It is replaced before the start so that the slide
        // lesson runs at once and alone.
        r.Fte.m_Steps.Clear();
        r.Fte.m_Steps.Enqueue(new FteServeTeachingStep(FteMgr.SlideToControl, 3));
        r.Fte.StartFte();
        Assert.IsType<FteServeTeachingStep>(r.Fte.CurrentStep);
        bool otherRan = false;
        // Due after the stop at 0.5 s, so it still runs only if stopping kills the lesson's own
        // tween and not all of them.
        Tweens.DelayedCall(1f, () => otherRan = true);
        r.Seconds(0.5f);
        r.Fte.StopFte();
        // The room's exit drops the practice match; a late switch must not make a new one.
        Match.m_Instance = null;
        // Ends about 4.5 s after the start, past the 3.5 s at which the lesson's switch would have
        // come.
        r.Seconds(4f);
        Assert.True(otherRan);
        Assert.Null(Match.Current);
        // The last call is left out because a skip itself ends with "input True". Had the lesson's
        // switch been logged too, one of the two would stand before the last place and fail the
        // check.
        Assert.DoesNotContain("input True", r.Practice.Calls.SkipLast(1));
    }

    [Fact]
    public void Without_a_skip_the_slide_lesson_switches_input_on_after_3_5_s_on_the_match_of_its_time()
    {
        using var r = new FteRig();
        r.Fte.Init(false);
        r.Fte.m_Steps.Clear();
        r.Fte.m_Steps.Enqueue(new FteServeTeachingStep(FteMgr.SlideToControl, 3));
        // Keeps the queue from running empty, so the switch seen below cannot come from the
        // tutorial ending.
        r.Fte.m_Steps.Enqueue(new FteDelayStep(100f));
        r.Fte.StartFte();
        // Seconds adds a frame, so at 20 frames a second this runs 67 frames, or 3.35 s, and the
        // next wait 9 more, to 3.8 s. The two checks thus bracket the 3.5 s delay.
        r.Seconds(3.3f);
        Assert.DoesNotContain("input True", r.Practice.Calls);
        r.Seconds(0.4f);
        Assert.Equal("input True", r.Practice.Calls[^1]);
    }

    [Fact]
    public void A_replay_from_the_settings_records_nothing_ends_after_700_without_matchmaking_and_clears_the_flag()
    {
        using var r = new FteRig(guideStep: 2);
        r.Fte.Init(true);
        r.Fte.IsSettingFte = true;
        r.Fte.StartFte();
        List<string> texts = r.PlayThrough();
        // PlayThrough also returns when its time limit runs out, so this check tells a finished
        // script from a stuck one.
        Assert.False(r.Fte.Executing);
        Assert.Equal(FteMgr.PracticeServing, texts[^1]);
        Assert.DoesNotContain(FteMgr.Congratulations, texts);
        Assert.Empty(r.Log.Steps);
        Assert.Empty(r.MatchRequests);
        Assert.False(r.Fte.IsSettingFte);
    }

    [Fact]
    public void A_new_player_plays_the_script_through_recording_each_funnel_step_once()
    {
        using var r = new FteRig();
        r.Fte.Init(false);
        r.Fte.StartFte();
        List<string> texts = r.PlayThrough();
        Assert.False(r.Fte.Executing);
        // Seven introductions of the script itself plus one in each loop. The quick player hits
        // twice at once, so neither loop repeats and adds its text again.
        Assert.Equal(9, texts.Count);
        Assert.Equal(FteMgr.Congratulations, texts[^1]);
        Assert.Equal(new[]
        {
            EUserStepType.USER_STEP_FTE_STEP0, EUserStepType.USER_STEP_FTE_STEP1, EUserStepType.USER_STEP_FTE_STEP2,
            EUserStepType.USER_STEP_FTE_STEP3, EUserStepType.USER_STEP_FTE_STEP4, EUserStepType.USER_STEP_FTE_STEP5,
            EUserStepType.USER_STEP_FTE_MATCH,
        }, r.Log.Steps);
        Assert.Equal(new uint[] { 1 }, r.MatchRequests); // the first tournament
    }

    [Fact]
    public void The_aiming_self_try_counts_only_shots_sent_sideways_and_neither_hints_a_miss_nor_switches_the_input()
    {
        using var r = new FteRig();
        var breaks = new ContinueCounter();
        App.EventMgr!.Register(EventId.FteBreak, breaks);
        var step = new FteDirectionSelfTryStep();
        // No manager runs this step, so a break it posts is merely counted and the step stays
        // active until it is deactivated by hand below.
        step.OnActive();
        step.OnExec();
        r.Frames(2);
        Assert.Equal(1, r.Practice.Serves);
        r.Post(EventId.ShotFail);
        r.Frames(5);
        Assert.Null(r.Window<UIFteGestureWindow>(EWindowID.EWindowFTEGesture));
        Assert.DoesNotContain(r.Practice.Calls, c => c.StartsWith("input", StringComparison.Ordinal));
        // Of these three only the left shot counts, which leaves the step one short of its two.
        // The right shot that follows completes them, so the sides may differ.
        foreach (ShotDirection aim in new[] { ShotDirection.Mid, ShotDirection.Left, ShotDirection.Mid })
        {
            var shot = new FlatShot(E_CharacterShotType.Flat);
            shot.BindParam(null!, aim);
            r.Post(EventId.ShotBall, shot);
        }
        Assert.Equal(0, breaks.Count);
        var right = new FlatShot(E_CharacterShotType.Flat);
        right.BindParam(null!, ShotDirection.Right);
        r.Post(EventId.ShotBall, right);
        Assert.Equal(1, breaks.Count);
        // The target reached, the machine stops serving.
        r.Seconds(5f);
        Assert.Equal(1, r.Practice.Serves);
        step.OnDeactive();
    }

    [Fact]
    public void The_catch_lesson_shows_its_window_until_its_tap_area_is_tapped()
    {
        using var r = new FteRig();
        var counter = new ContinueCounter();
        App.EventMgr!.Register(EventId.FteContinue, counter);
        var step = new FteCatchTeachingStep();
        step.OnActive();
        step.OnExec();
        // OnExec has opened the window but posted no continue, unlike a step with nothing to wait
        // for.
        Assert.Equal(0, counter.Count);
        r.TapWindow(EWindowID.EWindowFTECatchTeaching);
        Assert.Equal(1, counter.Count);
        r.Seconds(1f);
        Assert.Null(r.Window<UIFteCatchTeachingWindow>(EWindowID.EWindowFTECatchTeaching));
    }
}
