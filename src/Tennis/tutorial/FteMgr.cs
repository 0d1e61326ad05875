/*
 * Plays the guided lessons by handing control from one FteStep object to the next. Init builds the
 * queue through Script and must run before StartFte, which activates the setup step and starts
 * listening for FteContinue. Each such event makes OnEvent dequeue, activate and execute the
 * following step, while Update feeds frame time to steps that ask for it. An FteContinue with
 * nothing left in the queue leads to StopFte, which leaves the court and may open a first match.
 * m_Executing ties these together: OnEvent and Update do nothing for the script while it is false.
 */
using Engine;
using Engine.Tweening;
using EventKit;

namespace Tennis;

/// <summary>
/// The tutorial manager under "Main": one fixed script of steps, started on the practice court, advanced each
/// time the current step continues, stopped when the script runs out or the player skips.
/// </summary>
public class FteMgr : Component, IEventListener
{
    public const string Welcome = "Welcome to Acefray!";
    public const string QuickPractice = "Let's do a quick practice first.";
    public const string LetsPractice = "Let's practice!";
    /// <summary>
    /// Shown twice, before the aiming loop and again in the second serve lesson, so an edit changes
    /// both places.
    /// </summary>
    public const string SlideToControl = "To control the ball.Just slide left or right if you want to hit the ball back to the left or right.";
    public const string SlideToHit = "Slide to hit the ball.";
    public const string UseJoystick = "Use left joystick to control your movements.";
    public const string DoingGreat = "You’re doing great so far! Let’s train how to serve.";
    public const string ClickServeSpeed = "Click to determine the serve speed.";
    public const string TapToServe = "When the ball comes down tap to hit and serve it in a straight line.";
    public const string PracticeServing = "Let's practice serving.";
    public const string Congratulations = "Congratulations! you’ve completed the training course, let’s do a quick match!";

    public readonly Queue<FteStep> m_Steps = new();
    public bool m_Executing;
    /// <summary>
    /// Set by Init to the setup step, then by OnEvent to each dequeued step. StopFte leaves it in
    /// place, so it can be non-null while nothing runs.
    /// </summary>
    public FteStep? m_CurrentStep;

    /// <summary>True when the tutorial was started again from the settings window.</summary>
    public bool IsSettingFte;

    public bool Executing => m_Executing;

    public FteStep? CurrentStep => m_CurrentStep;

    /// <summary>
    /// fromSetting only selects the script. StopFte reads IsSettingFte instead, which is not set
    /// here, so the caller has to keep the two in agreement.
    /// </summary>
    public void Init(bool fromSetting)
    {
        Log.Warning("FTE Inited");
        // Drops the steps left over when an earlier run was stopped midway; otherwise they would
        // play before the new script.
        m_Steps.Clear();
        // Kept out of the queue because StartFte runs the current step directly, without
        // dequeuing.
        m_CurrentStep = new FteInitializeSetupStep();
        foreach (FteStep step in Script(fromSetting))
        {
            m_Steps.Enqueue(step);
        }
    }

    public void StartFte()
    {
        App.EventMgr?.Post(EventId.AvatarActive, false);
        Log.Warning("FTE started");
        m_Executing = true;
        Wake();
        // Registered before the first step runs, so an FteContinue posted from inside OnActive or
        // OnExec already has its listener.
        App.EventMgr?.Register(EventId.FteContinue, this);
        m_CurrentStep?.OnActive();
        m_CurrentStep?.OnExec();
    }

    public void StopFte()
    {
        Log.Warning("FTE stopped");
        // Cleared, and the listener removed, before the current step is ended below, so an
        // FteContinue raised by that ending cannot advance the script.
        m_Executing = false;
        App.EventMgr?.Remove(EventId.FteContinue, this);
        // Only what the tutorial scheduled itself: other systems' tweens run on.
        Tweens.Kill(this);
        (Match.Current as PracticeMatch)?.EnableInput(true);
        App.GameMgr?.ExitGame();
        // Ending the step lets it clean up after itself; a lesson window, for example, closes in
        // OnContinue. A loop is told to break instead.
        if (m_CurrentStep is FteLoopStep loop)
        {
            loop.OnBreak();
        }
        else
        {
            m_CurrentStep?.OnContinue();
        }
        if (!IsSettingFte)
        {
            // The first row's own id: no tournament has id 0, and a match on it would have no court to load.
            TournamentGDSITtem? first = App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.items?.FirstOrDefault();
            App.GameMgr?.TryMatch(first?.tour_id ?? 0, first?.coins_cost ?? 0);
            App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameMatch);
        }
        // Last: the room's exit above reads it to choose the window it returns to.
        IsSettingFte = false;
    }

    public void OnEvent(EventId eventId, object? param)
    {
        // The && binds tighter than ||, so three separate cases are ignored: another event, a
        // stopped tutorial, and a current step that still needs to loop. A null current step
        // passes.
        if (eventId != EventId.FteContinue || !m_Executing || m_CurrentStep is { } current && current.NeedLoop())
        {
            return;
        }
        if (m_Steps.Count == 0)
        {
            StopFte();
            return;
        }
        // Assigned before the step's own calls, so a step that continues from within OnExec is
        // already the current one.
        m_CurrentStep = m_Steps.Dequeue();
        m_CurrentStep.OnActive();
        m_CurrentStep.OnExec();
    }

    public override void Update()
    {
        // Outside the tutorial it sleeps until the next start.
        if (!m_Executing)
        {
            Sleep();
            return;
        }
        if (m_CurrentStep != null && m_CurrentStep.NeedUpdate())
        {
            m_CurrentStep.OnUpdate(Time.DeltaTime);
        }
    }

    /// <summary>The tutorial's steps in order; a replay from the settings ends without the congratulation.</summary>
    public static List<FteStep> Script(bool fromSetting)
    {
        // Steps carry counters and timers, so every run gets new objects. In FteShotSelfTryStep(2,
        // 6) the second hit posts FteBreak, while the sixth serve since the last hit calls
        // OnContinue. FteWaitBestServeStep must stay ahead of the two FteServeTeachingStep
        // entries, because it pauses the match they teach over.
        var steps = new List<FteStep>
        {
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP0),
            new FteShowInputStep(false),
            new FteIntroductionStep(true, Welcome),
            new FteDelayStep(1f),
            new FteIntroductionStep(false, QuickPractice),
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP1),
            new FteLoopStep(new List<FteStep>
            {
                new FteDelayStep(1f),
                new FteShotPauseStep(E_FteGesture.Touch),
                new FteDelayStep(4f),
                new FteIntroductionStep(false, LetsPractice),
                new FteShotSelfTryStep(2, 6),
                new FteDelayStep(2f),
            }),
            new FteDelayStep(3f),
            new FteIntroductionStep(false, SlideToControl),
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP2),
            new FteLoopStep(new List<FteStep>
            {
                new FteDelayStep(1f),
                new FteShotPauseStep(E_FteGesture.Left),
                new FteDelayStep(2f),
                new FteShotPauseStep(E_FteGesture.Right),
                new FteDelayStep(4f),
                new FteIntroductionStep(false, SlideToHit),
                new FteShotSelfTryStep(2, 6),
                new FteDelayStep(2f),
            }),
            new FteDelayStep(3f),
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP3),
            Shot(),
            new FteMoveTeachingStep(),
            new FteShowInputStep(true),
            new FteDelayStep(2f),
            new FteIntroductionStep(false, UseJoystick),
            new FteDelayStep(3f),
            new FteMoveSelfTryStep(3f),
            new FteDelayStep(3f),
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP4),
            new FteIntroductionStep(false, DoingGreat),
            new FteDelayStep(0.5f),
            new FteHideMachineStep(false),
            new FteThrowTeachingStep(ClickServeSpeed, 0),
            new FteWaitBestServeStep(),
            new FteDelayStep(0.5f),
            new FteServeTeachingStep(TapToServe, 4),
            new FteDelayStep(1f),
            new FteServeTeachingStep(SlideToControl, 3),
            new FteDelayStep(3f),
            new FteIntroductionStep(false, PracticeServing),
            new FteHideMachineStep(true),
            Serve(),
            new FteDelayStep(3f),
            new FteHideMachineStep(true),
            Serve(),
            new FteDelayStep(3f),
            new FteUserStepLogStep(EUserStepType.USER_STEP_FTE_STEP5),
        };
        // The text announces the quick match that StopFte opens after a first run; a replay opens
        // none.
        if (!fromSetting)
        {
            steps.Add(new FteIntroductionStep(true, Congratulations));
        }
        return steps;

        static FteStep Shot()
        {
            var s = new FteShotTeachingStep();
            s.AddContinueEvent(EventId.FteIntroductionTranparentClick, 1);
            return s;
        }

        // Makes a new step per call, as the script waits for two separate practice serves.
        static FteStep Serve()
        {
            var s = new FteWaitServeStep();
            s.AddContinueEvent(EventId.ServeHit, 1);
            return s;
        }
    }
}
