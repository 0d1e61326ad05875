using System.Numerics;
using Engine;
using Engine.Tweening;
using EventKit;

namespace Tennis;

/// <summary>The gesture a shot pause teaches.</summary>
public enum E_FteGesture
{
    Left = 0,
    Touch = 1,
    Right = 2,
}

/// <summary>The machine's launches in the tutorial and where the player stands for them.</summary>
public static class FteServes
{
    public static readonly Vector3 PlayerSpot = new(0f, 0f, -12f);

    /// <summary>The tutorial serve: from 2 m up, towards the player, sideways by velX.</summary>
    public static FTEBallMoveParam Param(float velX) => new()
    {
        startPosY = 2f,
        bounceAngle = 0f,
        bounceAtten = 0.6f,
        velX = velX,
        velY = 4f,
        velZ = -16f,
    };

    public static void ShowGesture(string desc, int gestureType) =>
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowFTEGesture, new UIFteGestureWindowOpenPara { desc = desc, gestureType = gestureType });

    public static void CloseGesture() => App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTEGesture);
}

/// <summary>One ball served and frozen until the player makes the gesture being taught.</summary>
public class FteShotPauseStep : FteStep
{
    public const string LeftText = "Slide left to hit the ball.";
    public const string RightText = "Slide right to hit the ball.";
    public const string TouchText = "The ball comes back your way! Just tap when you’re almost about to hit it back in a straight line.";

    public float m_Timer;
    public float m_PauseTime = 1f;
    public float m_EnableInputTime = 3f;
    public bool m_PauseTriggered;
    public E_FteGesture m_Gesture = E_FteGesture.Touch;

    public FteShotPauseStep(E_FteGesture gesture)
    {
        m_Gesture = gesture;
        bNeedUpdate = true;
    }

    public override void OnActive()
    {
        AddContinueEvent(m_Gesture switch
        {
            E_FteGesture.Left => EventId.FteSlideLeftToShot,
            E_FteGesture.Right => EventId.FteSlideRightToShot,
            _ => EventId.FteTouchToShot,
        }, 1);
        base.OnActive();
        m_Timer = 0f;
        m_PauseTriggered = false;
    }

    public override void OnExec()
    {
        Log.Info("On active " + m_Gesture);
        PracticeMatch? match = Practice;
        if (match == null)
        {
            return;
        }
        match.EnableMove(false);
        match.EnableInput(false);
        match.SetPlayerPosition(FteServes.PlayerSpot);
        match.Serve(FteServes.Param(1f));
        match.InputMgr?.SetFteRestrictInput(m_Gesture switch
        {
            E_FteGesture.Left => InputCommand.E_TYPE.E_SWIPE_Left,
            E_FteGesture.Right => InputCommand.E_TYPE.E_SWIPE_Right,
            _ => InputCommand.E_TYPE.E_TOUCH,
        });
    }

    public override void OnUpdate(float deltaTime)
    {
        m_Timer += deltaTime;
        PracticeMatch? match = Practice;
        if (!m_PauseTriggered && m_Timer >= m_PauseTime)
        {
            m_PauseTriggered = true;
            match?.PauseBall();
            (string text, int type) = m_Gesture switch
            {
                E_FteGesture.Left => (LeftText, 1),
                E_FteGesture.Right => (RightText, 2),
                _ => (TouchText, 0),
            };
            FteServes.ShowGesture(text, type);
            return;
        }
        if (m_Timer >= m_EnableInputTime && match is { IsInputAvailable: false })
        {
            match.EnableInput(true);
        }
    }

    public override void OnDeactive()
    {
        PracticeMatch? match = Practice;
        match?.ResumeBall();
        match?.InputMgr?.ClearFteRestrict();
        FteServes.CloseGesture();
        base.OnDeactive();
    }
}

/// <summary>Free practice: a serve every 4 s until the player has hit the target number, or gives up after six serves.</summary>
public class FteShotSelfTryStep : FteStep
{
    public const string MissedText = "You just missed a ball.Try to hit the ball early!";

    public ScheduleAction? m_Schedule;
    public int m_TargetShotTime = 2;
    public int m_ContinueFailTime = 6;
    public int m_ShotTime;
    public int m_ServeTime;

    public FteShotSelfTryStep(int targetShotTime = 2, int continueFailTime = 6)
    {
        m_TargetShotTime = targetShotTime;
        m_ContinueFailTime = continueFailTime;
    }

    public override void OnActive()
    {
        m_ShotTime = 0;
        m_ServeTime = 0;
        m_Schedule = new ScheduleAction(4f, Serve, 0f);
        App.ScheduleMgr?.AddScheduler(m_Schedule);
        AddTriggerEvent(EventId.ShotBall, 1);
        AddTriggerEvent(EventId.FteMachineServe, 1);
        AddTriggerEvent(EventId.ShotFail, 1);
        AddTriggerEvent(EventId.FteIntroductionTranparentClick, 1);
        base.OnActive();
    }

    public override void OnExec()
    {
    }

    public virtual void Serve()
    {
        PracticeMatch? match = Practice;
        if (match == null)
        {
            return;
        }
        match.SetPlayerPosition(FteServes.PlayerSpot);
        match.Serve(FteServes.Param(1f));
        match.EnableInput(true);
    }

    // Plain reactions: the counts play no part here.
    public override void CheckTriggerEvents(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.ShotFail:
                Practice?.EnableInput(false);
                m_Schedule?.Pause();
                FteServes.ShowGesture(MissedText, 4);
                break;
            case EventId.ShotBall:
                m_ShotTime++;
                m_ServeTime = 0;
                if (m_ShotTime == m_TargetShotTime)
                {
                    RemoveSchedule();
                    App.EventMgr?.Post(EventId.FteBreak);
                }
                break;
            case EventId.FteIntroductionTranparentClick:
                FteServes.CloseGesture();
                m_Schedule?.Resume();
                break;
            case EventId.FteMachineServe:
                m_ServeTime++;
                if (m_ServeTime == m_ContinueFailTime)
                {
                    OnContinue();
                }
                break;
        }
    }

    public override void OnDeactive()
    {
        base.OnDeactive();
        RemoveSchedule();
    }

    private void RemoveSchedule()
    {
        if (m_Schedule != null)
        {
            App.ScheduleMgr?.RemoveScheduler(m_Schedule);
            m_Schedule = null;
        }
    }
}

/// <summary>
/// The self-try for aiming: only shots sent left or right count, a miss brings no hint, and the serves leave the
/// input as it is.
/// </summary>
public class FteDirectionSelfTryStep : FteShotSelfTryStep
{
    public FteDirectionSelfTryStep(int targetShotTime = 2, int continueFailTime = 6)
        : base(targetShotTime, continueFailTime)
    {
    }

    public override void Serve()
    {
        PracticeMatch? match = Practice;
        match?.SetPlayerPosition(FteServes.PlayerSpot);
        match?.Serve(FteServes.Param(1f));
    }

    public override void CheckTriggerEvents(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.ShotBall when param is BaseShot shot && shot.GetDirection() != ShotDirection.Mid:
            case EventId.FteMachineServe:
                base.CheckTriggerEvents(eventId, param);
                break;
        }
    }
}

/// <summary>The machine serves left and right by turns every few seconds; two hits end it.</summary>
public class FteMoveSelfTryStep : FteStep
{
    public ScheduleAction? m_ScheduleLeft;
    public ScheduleAction? m_ScheduleRight;
    public float m_ServerInterval = 3f;

    public FteMoveSelfTryStep(float serverInterval = 3f) => m_ServerInterval = serverInterval;

    public override void OnActive()
    {
        m_ScheduleLeft = new ScheduleAction(2f * m_ServerInterval, ServeLeft, 0f);
        m_ScheduleRight = new ScheduleAction(2f * m_ServerInterval, ServeRight, m_ServerInterval);
        App.ScheduleMgr?.AddScheduler(m_ScheduleLeft);
        App.ScheduleMgr?.AddScheduler(m_ScheduleRight);
        AddContinueEvent(EventId.ShotBall, 2);
        base.OnActive();
    }

    public void ServeLeft() => Practice?.Serve(FteServes.Param(-1.5f));

    public void ServeRight() => Practice?.Serve(FteServes.Param(1.5f));

    public override void OnDeactive()
    {
        base.OnDeactive();
        foreach (ScheduleAction? s in new[] { m_ScheduleLeft, m_ScheduleRight })
        {
            if (s != null)
            {
                App.ScheduleMgr?.RemoveScheduler(s);
            }
        }
        m_ScheduleLeft = null;
        m_ScheduleRight = null;
    }
}

/// <summary>A lesson window shown until its tap area is tapped.</summary>
public abstract class FteLessonWindowStep : FteStep
{
    private readonly EWindowID _window;

    protected FteLessonWindowStep(EWindowID window)
    {
        _window = window;
        AddContinueEvent(EventId.FteIntroductionTranparentClick, 1);
    }

    public override void OnActive()
    {
        base.OnActive();
        App.UIWindowManager?.ShowWindow(_window);
    }

    public override void OnContinue()
    {
        App.UIWindowManager?.CloseWindow(_window);
        base.OnContinue();
    }
}

/// <summary>Shows the shot lesson until its tap area is tapped.</summary>
public class FteShotTeachingStep : FteLessonWindowStep
{
    public FteShotTeachingStep()
        : base(EWindowID.EWindowFTEShotTeaching)
    {
    }
}

/// <summary>Shows the catch lesson until its tap area is tapped.</summary>
public class FteCatchTeachingStep : FteLessonWindowStep
{
    public FteCatchTeachingStep()
        : base(EWindowID.EWindowFTECatchTeaching)
    {
    }
}

/// <summary>Shows the movement lesson and lets the player move; the first move ends it.</summary>
public class FteMoveTeachingStep : FteStep
{
    public override void OnActive()
    {
        AddContinueEvent(EventId.FtePlayerMoved, 1);
        base.OnActive();
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowFTEMoveTeaching);
        Practice?.EnableMove(true);
    }

    public override void OnContinue()
    {
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTEMoveTeaching);
        base.OnContinue();
    }
}

/// <summary>Hides the machine and puts the player to serve, with input on or off; continues at once.</summary>
public class FteHideMachineStep : FteStep
{
    public bool m_EnableInput = true;

    public FteHideMachineStep(bool enableInput) => m_EnableInput = enableInput;

    public override void OnExec()
    {
        PracticeMatch? match = Practice;
        if (match != null)
        {
            match.SetServeMachineVisible(false);
            match.SetPlayerPosition(FteServes.PlayerSpot);
            match.InputMgr?.create(InputCommand.E_TYPE.E_SERVE);
            match.EnableInput(m_EnableInput);
        }
        base.OnExec();
    }
}

/// <summary>The toss lesson: input on until the ball is thrown up.</summary>
public class FteThrowTeachingStep : FteStep
{
    public string m_Introduction = "";
    public int m_GestureType;

    public FteThrowTeachingStep(string introduction, int gestureType)
    {
        m_Introduction = introduction;
        m_GestureType = gestureType;
    }

    public override void OnActive()
    {
        AddContinueEvent(EventId.FteThrowBallUp, 1);
        base.OnActive();
        FteServes.ShowGesture(m_Introduction, m_GestureType);
    }

    public override void OnExec()
    {
        Practice?.EnableInput(true);
        base.OnExec();
    }

    public override void OnContinue()
    {
        Practice?.EnableInput(false);
        FteServes.CloseGesture();
        base.OnContinue();
    }
}

/// <summary>Pauses the match at the serve's best hitting point; a serve lesson resumes it.</summary>
public class FteWaitBestServeStep : FteStep
{
    public override void OnActive()
    {
        AddTriggerEvent(EventId.FteBestServePoint, 1);
        base.OnActive();
    }

    public override void OnExec()
    {
    }

    public override void OnTriggerCallback(EventId eventId, object? param)
    {
        base.OnTriggerCallback(eventId, param);
        Match.Current?.PauseMatch();
        OnContinue();
    }
}

/// <summary>A serve lesson over the paused match: type 4 waits for a tap on its window, type 3 for the swipe or tap that hits the serve.</summary>
public class FteServeTeachingStep : FteStep
{
    /// <summary>How long a slide lesson keeps input off before switching it on, in unscaled seconds.</summary>
    public const float SlideInputDelay = 3.5f;

    public string m_Introduction = "";
    public int m_GestureType = 3;
    public bool m_FirstAnimDone;

    public FteServeTeachingStep(string introduction, int gestureType)
    {
        m_Introduction = introduction;
        m_GestureType = gestureType;
    }

    public override void OnActive()
    {
        if (m_GestureType == 3)
        {
            // Owned by the tutorial manager, so a skip kills it; it acts on the match of its time, never a new one.
            Tweens.DelayedCall(SlideInputDelay, () => (Match.Current as PracticeMatch)?.EnableInput(true)).SetTarget(App.FteMgr);
        }
        else if (m_GestureType == 4)
        {
            AddContinueEvent(EventId.FteIntroductionTranparentClick, 1);
        }
        AddTriggerEvent(EventId.FteSwipeToShot, 1);
        AddTriggerEvent(EventId.FteTouchToShot, 1);
        AddTriggerEvent(EventId.FteFirstServeGuideAnimDone, 1);
        base.OnActive();
        FteServes.ShowGesture(m_Introduction, m_GestureType);
    }

    public override void OnExec()
    {
    }

    public override void OnTriggerCallback(EventId eventId, object? param)
    {
        base.OnTriggerCallback(eventId, param);
        if (eventId == EventId.FteFirstServeGuideAnimDone)
        {
            m_FirstAnimDone = true;
            if (m_GestureType != 3 && m_GestureType != 4)
            {
                Practice?.EnableInput(true);
            }
        }
        else if ((eventId == EventId.FteSwipeToShot || eventId == EventId.FteTouchToShot) && m_FirstAnimDone)
        {
            if (m_GestureType != 4)
            {
                Practice?.EnableInput(true);
            }
            Match.Current?.ResumeMatch();
            OnContinue();
        }
    }

    public override void OnContinue()
    {
        FteServes.CloseGesture();
        base.OnContinue();
    }
}

/// <summary>Waits for the player's serve to be hit.</summary>
public class FteWaitServeStep : FteStep
{
    public FteWaitServeStep() => AddContinueEvent(EventId.ServeHit, 1);
}
