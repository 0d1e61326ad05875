using System.Numerics;
using Engine;
using EventKit;
using Tennis.Tests.match;

namespace Tennis.Tests.tutorial;

/// <summary>A practice match that records what the tutorial asks of it and moves nothing.</summary>
internal sealed class RecordingPracticeMatch : PracticeMatch
{
    public readonly List<string> Calls = new();
    public int Serves;
    public bool Paused;

    public override void Serve(FTEBallMoveParam param)
    {
        // As the real launch does, before the ball flies.
        App.EventMgr?.Post(EventId.FteMachineServe);
        Serves++;
        Calls.Add("serve " + param.velX.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void EnableInput(bool enable)
    {
        m_InputAvailable = enable;
        Calls.Add("input " + enable);
    }

    public override void EnableMove(bool enable) => Calls.Add("move " + enable);

    public override void SetPlayerPosition(Vector3 position) => Calls.Add("at " + position.Z);

    public override void SetServeMachineVisible(bool vis) => Calls.Add("machine " + vis);

    public override void PauseBall() => Calls.Add("pause ball");

    public override void ResumeBall() => Calls.Add("resume ball");

    public override void PauseMatch()
    {
        Paused = true;
        Calls.Add("pause match");
    }

    public override void ResumeMatch()
    {
        Paused = false;
        Calls.Add("resume match");
    }

    public override void SetInputUIVisible(bool visible) => Calls.Add("controls " + visible);
}

/// <summary>Keeps the funnel steps the tutorial records instead of sending them.</summary>
internal sealed class RecordingLogMan : LogMan
{
    private readonly List<EUserStepType> _steps = new();

    /// <summary>The tutorial's own steps; the start-up's, which go on meanwhile, are left out.</summary>
    public IEnumerable<EUserStepType> Steps => _steps.Where(s => s >= EUserStepType.USER_STEP_FTE_STEP0);

    public override void UserStepRecord(EUserStepType step, bool getData) => _steps.Add(step);
}

/// <summary>
/// A started game whose current match is a recording practice match, a player record at the given guide step,
/// the funnel and the matchmaking request kept; the tutorial windows are the real ones.
/// </summary>
internal sealed class FteRig : IDisposable
{
    public FteRig(uint guideStep = 0)
    {
        Rig = new MatchRig(1.0 / 20.0);
        Match.MatchType = E_MatchType.PRACTICE;
        Practice = new RecordingPracticeMatch();
        Practice.m_InputMgr = InputController.CreateFor(1);
        Match.m_Instance = Practice;
        Log = new RecordingLogMan();
        App.State.LogMan = Log;
        App.PlayerMgr!.PlayerInfo = new Player { Pid = 100001, GuideStep = guideStep, Gold = 500 };
        App.GameMgr!.Services.Match = id => MatchRequests.Add(id);
        Fte = App.FteMgr!;
    }

    public MatchRig Rig { get; }

    public RecordingPracticeMatch Practice { get; }

    public RecordingLogMan Log { get; }

    public FteMgr Fte { get; }

    public List<uint> MatchRequests { get; } = new();

    public UIWindowManager Windows => App.UIWindowManager!;

    public void Frames(int n) => Rig.Game.Host.RunFrames(n);

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 20f) + 1);

    public T? Window<T>(EWindowID id) where T : UIBaseWindow => Windows.GetWindowByID(id) as T;

    /// <summary>Waits for a window to be open (its transition over), then a few frames more.</summary>
    public T Opened<T>(EWindowID id) where T : UIPopupWindow
    {
        for (int i = 0; i < 200 && Window<T>(id) is not { WinPopupState: EWinPopupState.Opened }; i++)
        {
            Frames(1);
        }
        T w = Window<T>(id) ?? throw new Xunit.Sdk.XunitException("window " + id + " not open; step " + Fte.CurrentStep);
        Assert.Equal(EWinPopupState.Opened, w.WinPopupState);
        return w;
    }

    /// <summary>Taps the tap area of the open tutorial window.</summary>
    public void TapWindow(EWindowID id)
    {
        UIFteWindow w = Opened<UIFteWindow>(id);
        Assert.NotNull(w.btnTransparent);
        w.btnTransparent!.OnClick.Invoke();
    }

    public string IntroText() => Opened<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction).textDesc!.Text;

    public void Post(EventId id, object? param = null) => App.EventMgr!.Post(id, param);

    /// <summary>
    /// Plays the script as a quick player would, answering each step with what ends it (a tap on its window, the
    /// gesture, the hits, the serve); returns the introduction texts seen. Stops when the tutorial stops.
    /// </summary>
    public List<string> PlayThrough(int maxSeconds = 400)
    {
        var texts = new List<string>();
        FteStep? answered = null;
        for (int frame = 0; frame < maxSeconds * 20 && Fte.Executing; frame++)
        {
            FteStep? step = Fte.CurrentStep is FteLoopStep loop ? loop.m_CurrentStep : Fte.CurrentStep;
            if (step == null || ReferenceEquals(step, answered))
            {
                Frames(1);
                continue;
            }
            switch (step)
            {
                case FteIntroductionStep:
                    texts.Add(IntroText());
                    answered = step;
                    TapWindow(EWindowID.EWindowFTEIntroduction);
                    continue;
                case FteShotPauseStep pause when pause.m_PauseTriggered:
                    answered = step;
                    Post(pause.m_Gesture switch { E_FteGesture.Left => EventId.FteSlideLeftToShot, E_FteGesture.Right => EventId.FteSlideRightToShot, _ => EventId.FteTouchToShot });
                    continue;
                case FteShotSelfTryStep or FteMoveSelfTryStep:
                    answered = step;
                    Post(EventId.ShotBall);
                    Post(EventId.ShotBall);
                    continue;
                case FteShotTeachingStep:
                    answered = step;
                    TapWindowWhenReady(EWindowID.EWindowFTEShotTeaching);
                    continue;
                case FteMoveTeachingStep:
                    answered = step;
                    Post(EventId.FtePlayerMoved);
                    continue;
                case FteThrowTeachingStep:
                    answered = step;
                    Post(EventId.FteThrowBallUp);
                    continue;
                case FteWaitBestServeStep:
                    answered = step;
                    Post(EventId.FteBestServePoint);
                    continue;
                case FteServeTeachingStep { m_GestureType: 4 }:
                    answered = step;
                    TapWindow(EWindowID.EWindowFTEGesture);
                    continue;
                case FteServeTeachingStep serve when serve.m_FirstAnimDone:
                    answered = step;
                    Post(EventId.FteSwipeToShot);
                    continue;
                case FteWaitServeStep:
                    answered = step;
                    Post(EventId.ServeHit);
                    continue;
            }
            Frames(1);
        }
        return texts;
    }

    private void TapWindowWhenReady(EWindowID id)
    {
        UIFteShotTeachingWindow w = Opened<UIFteShotTeachingWindow>(id);
        while (Time.RealtimeSinceStartup - w.m_OpenTime <= UIFteShotTeachingWindow.ReadSeconds)
        {
            Frames(1);
        }
        w.btnTransparent!.OnClick.Invoke();
    }

    public void Dispose()
    {
        Match.MatchType = E_MatchType.NORMAL;
        Match.m_Instance = null;
        Rig.Dispose();
    }
}
