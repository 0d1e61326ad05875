/*
 * Checks the tutorial script first as plain data and then by running it from its start to the
 * first matchmaking. The data test compares the lists that FteMgr.Script builds and needs no
 * running game. The run uses an FteRig, whose practice match logs calls instead of moving
 * anything, and plays the user by posting events and tapping windows. Posts and taps take effect
 * at once, while delays, serves and window transitions need the frames run by Seconds or Opened,
 * so the order of the lines matters. Calls and serve counts pile up, and later numbers build on
 * earlier ones.
 */
using EventKit;

namespace Tennis.Tests.tutorial;

public class FteScriptTests
{
    /// <summary>
    /// Shared by both tests: the order in which the script lists its records, and the order in
    /// which the run must log them. The matchmaking record is left out because it comes with the
    /// end of the tutorial, so the run appends it there.
    /// </summary>
    private static readonly EUserStepType[] ScriptFunnel =
    {
        EUserStepType.USER_STEP_FTE_STEP0, EUserStepType.USER_STEP_FTE_STEP1, EUserStepType.USER_STEP_FTE_STEP2,
        EUserStepType.USER_STEP_FTE_STEP3, EUserStepType.USER_STEP_FTE_STEP4, EUserStepType.USER_STEP_FTE_STEP5,
    };

    [Fact]
    public void The_script_holds_41_steps_with_its_texts_and_a_replay_drops_the_congratulation()
    {
        List<FteStep> first = FteMgr.Script(false);
        List<FteStep> replay = FteMgr.Script(true);
        Assert.Equal(41, first.Count);
        Assert.Equal(40, replay.Count);
        // Folding the logo flag into the text lets one comparison check wording, order and logo
        // together. OfType sees the top-level steps alone, so the introductions inside the two
        // loops are missing here: 7 texts, against the 9 a full play-through shows.
        string[] intros = first.OfType<FteIntroductionStep>().Select(s => (s.m_ShowLogo ? "logo " : "") + s.m_Introduction).ToArray();
        Assert.Equal(new[]
        {
            "logo Welcome to Acefray!",
            "Let's do a quick practice first.",
            "To control the ball.Just slide left or right if you want to hit the ball back to the left or right.",
            "Use left joystick to control your movements.",
            "You\u2019re doing great so far! Let\u2019s train how to serve.",
            "Let's practice serving.",
            "logo Congratulations! you\u2019ve completed the training course, let\u2019s do a quick match!",
        }, intros);
        Assert.Equal(ScriptFunnel, first.OfType<FteUserStepLogStep>().Select(s => s.m_step));
        // The loops are fetched by position, so a step added or removed ahead of them shifts the
        // indexes 6 and 10 used here.
        var loopA = (FteLoopStep)first[6];
        Assert.Equal(new[] { "FteDelayStep", "FteShotPauseStep", "FteDelayStep", "FteIntroductionStep", "FteShotSelfTryStep", "FteDelayStep" },
            loopA.m_ChildrenSteps.Select(s => s.GetType().Name));
        // The waits in child order: 1 s before the pause lesson, 4 s between it and the
        // introduction, and 2 s after the self-try before the loop starts over.
        Assert.Equal(new[] { 1f, 4f, 2f }, loopA.m_ChildrenSteps.OfType<FteDelayStep>().Select(d => d.m_Delay));
        var loopB = (FteLoopStep)first[10];
        Assert.Equal(new[] { E_FteGesture.Left, E_FteGesture.Right }, loopB.m_ChildrenSteps.OfType<FteShotPauseStep>().Select(s => s.m_Gesture));
        Assert.Equal("Slide to hit the ball.", loopB.m_ChildrenSteps.OfType<FteIntroductionStep>().Single().m_Introduction);
        Assert.Equal(new[] { (0, FteMgr.ClickServeSpeed) }, first.OfType<FteThrowTeachingStep>().Select(s => (s.m_GestureType, s.m_Introduction)));
        // The order matters: the tap lesson (4) precedes the slide lesson (3). The type also
        // decides how the step ends, since the run below taps the window of type 4 away but has to
        // answer type 3 with a swipe.
        Assert.Equal(new[] { (4, FteMgr.TapToServe), (3, FteMgr.SlideToControl) }, first.OfType<FteServeTeachingStep>().Select(s => (s.m_GestureType, s.m_Introduction)));
        Assert.Equal(new[] { false, true, true }, first.OfType<FteHideMachineStep>().Select(s => s.m_EnableInput));
    }

    [Fact]
    public void The_whole_script_runs_on_a_recording_practice_match_and_ends_in_the_first_matchmaking()
    {
        using var r = new FteRig();
        FteMgr fte = r.Fte;
        RecordingPracticeMatch m = r.Practice;
        fte.Init(false);
        bool? avatar = null;
        // Keeps the latest AvatarActive value and passes over other events. It starts as null, and
        // Assert.False rejects null as well as true, so the check after the start also proves that
        // the event was posted.
        App.EventMgr!.PostHandler += (id, p) => avatar = id == EventId.AvatarActive ? (bool?)p : avatar;

        // The setup, the funnel record and the input switch all finish inside the start.
        fte.StartFte();
        Assert.False(avatar);
        Assert.True(fte.Executing);
        Assert.Equal(FteMgr.Welcome, Assert.IsType<FteIntroductionStep>(fte.CurrentStep).m_Introduction);
        Assert.Equal(new[] { EUserStepType.USER_STEP_FTE_STEP0 }, r.Log.Steps);
        // The full list, not just its end: no serve, move or position call may come before the
        // first introduction is tapped.
        Assert.Equal(new[] { "input False", "controls False" }, m.Calls);
        Assert.True(r.Opened<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction).transLogo!.ActiveSelf);
        Assert.Equal(FteMgr.Welcome, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);
        r.Seconds(1f);
        Assert.Equal(FteMgr.QuickPractice, r.IntroText());
        Assert.False(r.Window<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction)!.transLogo!.ActiveSelf);
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        // Loop A: the touch lesson.
        var loopA = Assert.IsType<FteLoopStep>(fte.CurrentStep);
        // Emptied so that the exact list below holds the calls of the loop's first second alone.
        m.Calls.Clear();
        r.Seconds(1f);
        Assert.IsType<FteShotPauseStep>(loopA.m_CurrentStep);
        Assert.Equal(new[] { "move False", "input False", "at -12", "serve 1" }, m.Calls);
        Assert.Equal((true, InputCommand.E_TYPE.E_TOUCH), (m.InputMgr!.m_HasFteRestrice, m.InputMgr.m_FteRestrictedInput));
        var gesture = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        Assert.Equal(FteShotPauseStep.TouchText, gesture.textDesc!.Text);
        Assert.Equal((true, false, false), (gesture.transJustFinger!.ActiveSelf, gesture.transGestureLeft!.ActiveSelf, gesture.transGestureRight!.ActiveSelf));
        // Exactly one pause, and input still off although the hint is already open: the gesture is
        // accepted only some time later, which the next two seconds show.
        Assert.Single(m.Calls, "pause ball");
        Assert.DoesNotContain("input True", m.Calls);
        r.Seconds(2f);
        Assert.Contains("input True", m.Calls);
        r.Post(EventId.FteTouchToShot);
        // No frame runs between the post and these checks, so the gesture itself must release the
        // ball and lift the input restriction.
        Assert.Contains("resume ball", m.Calls);
        Assert.False(m.InputMgr.m_HasFteRestrice);
        r.Seconds(4f);
        Assert.Equal(FteMgr.LetsPractice, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        // Six serves without a hit give up; the loop repeats its lesson from the first child.
        Assert.IsType<FteShotSelfTryStep>(loopA.m_CurrentStep);
        r.Seconds(21f);
        // The lesson's own serve plus the six of the self-try make 7. The eighth below belongs to
        // the repeated lesson, which is why the pause step has to be current again by then.
        Assert.Equal(7, m.Serves);
        r.Seconds(3f);
        Assert.IsType<FteShotPauseStep>(loopA.m_CurrentStep);
        Assert.Equal(8, m.Serves);
        r.Post(EventId.FteTouchToShot);
        r.Seconds(4f);
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        // A miss stops the serves until its hint is tapped; the next serve switches input on again.
        r.Seconds(0.5f);
        // Eight so far, plus the first serve of the new self-try, which comes within half a second
        // of the tap.
        Assert.Equal(9, m.Serves);
        r.Post(EventId.ShotFail);
        Assert.Equal("input False", m.Calls[^1]);
        var missed = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        Assert.Equal((FteShotSelfTryStep.MissedText, 4), (missed.textDesc!.Text, missed.m_GestureType));
        Assert.True(missed.btnTransparent!.GameObject.ActiveSelf);
        // Six seconds is longer than the 4.2 s that bring a serve after the tap below, so an
        // unchanged count means the machine is really held and not merely between two serves.
        r.Seconds(6f);
        Assert.Equal(9, m.Serves);
        r.TapWindow(EWindowID.EWindowFTEGesture);
        r.Seconds(4.2f);
        Assert.Equal(10, m.Serves);
        // Being last in the list, the switch comes after the tenth serve has been logged, not with
        // the tap that closed the hint.
        Assert.Equal("input True", m.Calls[^1]);

        // Two hits break the loop, whatever came between them.
        r.Post(EventId.ShotBall);
        r.Post(EventId.ShotFail);
        r.Post(EventId.ShotBall);
        // Checked without running a frame: the second hit ends the loop inside its post. The
        // loop's closing 2 s delay is skipped, and the 3 s delay now current is the script's next
        // step.
        Assert.True(loopA.m_bLoopDone);
        Assert.Equal(3f, Assert.IsType<FteDelayStep>(fte.CurrentStep).m_Delay);
        r.Seconds(3f);
        Assert.Equal(FteMgr.SlideToControl, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        // Loop B: left, then right; the other direction is ignored.
        var loopB = Assert.IsType<FteLoopStep>(fte.CurrentStep);
        // The hint of the miss between the two hits is still up: this lesson's own hint replaces it.
        r.Seconds(2.1f);
        gesture = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        Assert.Equal((FteShotPauseStep.LeftText, false, true, false),
            (gesture.textDesc!.Text, gesture.transJustFinger!.ActiveSelf, gesture.transGestureLeft!.ActiveSelf, gesture.transGestureRight!.ActiveSelf));
        Assert.Equal(InputCommand.E_TYPE.E_SWIPE_Left, m.InputMgr.m_FteRestrictedInput);
        // The wrong direction first: the step has to stay current, or the right-hand lesson would
        // start without the left one having been played.
        r.Post(EventId.FteSlideRightToShot);
        Assert.IsType<FteShotPauseStep>(loopB.m_CurrentStep);
        r.Post(EventId.FteSlideLeftToShot);
        r.Seconds(2f);
        Assert.Equal(E_FteGesture.Right, Assert.IsType<FteShotPauseStep>(loopB.m_CurrentStep).m_Gesture);
        r.Seconds(1f);
        Assert.Equal(FteShotPauseStep.RightText, r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture).textDesc!.Text);
        r.Post(EventId.FteSlideRightToShot);
        r.Seconds(4f);
        Assert.Equal("Slide to hit the ball.", r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);
        r.Seconds(0.5f);
        // These hits carry no shot, so the loop's self-try ends on their number alone, whatever
        // direction the lesson taught.
        r.Post(EventId.ShotBall);
        r.Post(EventId.ShotBall);
        r.Seconds(3f);

        // The shot lesson takes a tap only after its first 3 s; the move lesson ends on the first move.
        Assert.IsType<FteShotTeachingStep>(fte.CurrentStep);
        r.Seconds(2f);
        var lesson = r.Window<UIFteShotTeachingWindow>(EWindowID.EWindowFTEShotTeaching)!;
        lesson.btnTransparent!.OnClick.Invoke();
        Assert.IsType<FteShotTeachingStep>(fte.CurrentStep);
        // No explicit wait separates the two taps: the only frames between them are those Opened
        // runs until the window reports itself open. The same instance shows that the early tap
        // did not close and reopen the lesson.
        Assert.Same(lesson, r.Opened<UIFteShotTeachingWindow>(EWindowID.EWindowFTEShotTeaching));
        lesson.btnTransparent.OnClick.Invoke();
        Assert.IsType<FteMoveTeachingStep>(fte.CurrentStep);
        Assert.Equal("move True", m.Calls[^1]);
        r.Opened<UIFteMoveTeachingWindow>(EWindowID.EWindowFTEMoveTeaching);
        m.Calls.Clear();
        r.Post(EventId.FtePlayerMoved);
        Assert.Equal(new[] { "input True", "controls True" }, m.Calls);
        r.Seconds(2f);
        Assert.Equal(FteMgr.UseJoystick, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);
        r.Seconds(3f);

        // Left at once, right 3 s later, left again at 6 s; the second hit of either side ends it.
        Assert.IsType<FteMoveSelfTryStep>(fte.CurrentStep);
        m.Calls.Clear();
        // With a serve at 0, 3 and 6 s, 6.5 s takes in three of them and stops well short of a
        // fourth at 9 s. The logged number is the ball's sideways speed, its sign giving the side.
        r.Seconds(6.5f);
        Assert.Equal(new[] { "serve -1.5", "serve 1.5", "serve -1.5" }, m.Calls);
        r.Post(EventId.ShotBall);
        Assert.IsType<FteMoveSelfTryStep>(fte.CurrentStep);
        r.Post(EventId.ShotBall);
        Assert.IsType<FteDelayStep>(fte.CurrentStep);
        r.Seconds(3f);
        Assert.Equal(FteMgr.DoingGreat, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        // The serve lesson.
        m.Calls.Clear();
        // Emptied so that the single command found below must have been added by the serve lesson.
        m.InputMgr.m_ActiveCommands.Clear();
        r.Seconds(0.5f);
        Assert.Equal(new[] { "machine False", "at -12", "input False", "input True" }, m.Calls);
        Assert.Equal(InputCommand.E_TYPE.E_SERVE, Assert.Single(m.InputMgr.m_ActiveCommands).Type);
        Assert.Equal((FteMgr.ClickServeSpeed, 0), (r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture).textDesc!.Text,
            r.Window<UIFteGestureWindow>(EWindowID.EWindowFTEGesture)!.m_GestureType));
        r.Post(EventId.FteThrowBallUp);
        Assert.Equal("input False", m.Calls[^1]);
        Assert.IsType<FteWaitBestServeStep>(fte.CurrentStep);
        r.Post(EventId.FteBestServePoint);
        // Reaching the best point pauses the whole match, unlike the shot lessons, which pause the
        // ball. It stays paused through both serve lessons until the swipe.
        Assert.True(m.Paused);
        r.Seconds(0.5f);
        var tapToServe = Assert.IsType<FteServeTeachingStep>(fte.CurrentStep);
        // Before the window has opened a tap on the court does nothing.
        r.Post(EventId.FteTouchToShot);
        Assert.Same(tapToServe, fte.CurrentStep);
        r.TapWindow(EWindowID.EWindowFTEGesture);
        // Tapped away without resuming the match or switching input on.
        Assert.Equal("pause match", m.Calls[^1]);
        r.Seconds(1f);
        var slide = Assert.IsType<FteServeTeachingStep>(fte.CurrentStep);
        gesture = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        Assert.Equal(3, gesture.m_GestureType);
        // With no tap area this window cannot be tapped away, so the swipe has to end the step.
        Assert.False(gesture.btnTransparent!.GameObject.ActiveSelf);
        Assert.Equal("pause match", m.Calls[^1]);
        // Together with the second already waited this passes the slide lesson's 3.5 s delay,
        // after which input comes on while the match is still paused.
        r.Seconds(3.2f);
        Assert.Equal("input True", m.Calls[^1]);
        r.Post(EventId.FteSwipeToShot);
        Assert.False(m.Paused);
        Assert.NotSame(slide, fte.CurrentStep);
        r.Seconds(3f);
        Assert.Equal(FteMgr.PracticeServing, r.IntroText());
        r.TapWindow(EWindowID.EWindowFTEIntroduction);
        // Two rounds of the same pair, a wait for a hit serve and then a delay. The 3 s of the
        // second round lead to the congratulation.
        for (int serve = 0; serve < 2; serve++)
        {
            Assert.IsType<FteWaitServeStep>(fte.CurrentStep);
            Assert.Equal("input True", m.Calls[^1]);
            r.Post(EventId.ServeHit);
            r.Seconds(3f);
        }

        // The six records are complete before the last tap, but neither the matchmaking record nor
        // a request may exist yet: both belong to the tap that ends the script.
        Assert.Equal(ScriptFunnel, r.Log.Steps);
        Assert.Equal(FteMgr.Congratulations, r.IntroText());
        Assert.Empty(r.MatchRequests);
        r.TapWindow(EWindowID.EWindowFTEIntroduction);

        Assert.False(fte.Executing);
        Assert.Equal(new uint[] { 1 }, r.MatchRequests); // the first tournament
        Assert.Equal(50, App.GameMgr!.MatchFee);
        Assert.True(App.PlayerMgr!.FTEMatching);
        Assert.Equal(ScriptFunnel.Append(EUserStepType.USER_STEP_FTE_MATCH), r.Log.Steps);
        // The tutorial ends within the tap, but the window needs frames to close before it is gone
        // from the manager.
        r.Seconds(1f);
        Assert.Null(r.Window<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction));
    }
}
