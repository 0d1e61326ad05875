using System.Numerics;
using Engine;
using EventKit;

namespace Tennis.Tests.tutorial;

/// <summary>
/// Plays the tutorial as a player would, by presses, drags and releases through the host's input source alone:
/// it looks at the screen's state (the open window, the ball in flight) only to choose its next gesture. With a
/// screenshot action it takes a picture the first time each window or lesson comes up.
/// </summary>
internal sealed class TutorialPlayer
{
    // Mouse positions have their origin at the bottom left. The court point lies right of the joystick zone.
    public static readonly Vector2 Court = new(900f, 380f);
    public static readonly Vector2 Centre = new(640f, 360f);
    public static readonly Vector2 Joystick = new(240f, 210f);
    public static readonly Vector2 SkipButton = new(1180f, 668f);
    public static readonly Vector2 SkipCancel = new(775f, 276f);

    private readonly EngineHost _host;
    private readonly ScriptedInput _input;
    private readonly Action<string>? _shot;
    private readonly HashSet<string> _shots = new();

    public TutorialPlayer(EngineHost host, ScriptedInput input, Action<string>? shot = null)
    {
        _host = host;
        _input = input;
        _shot = shot;
    }

    /// <summary>The lessons the player got through, in order, by the step that asked for them.</summary>
    public List<string> Seen { get; } = new();

    /// <summary>Taps that met a served ball while the shot or move practice ran.</summary>
    public int SwingsAtBalls { get; private set; }

    public void Frames(int n) => _host.RunFrames(n);

    /// <summary>Runs frames for some seconds of the game's clock.</summary>
    public void Wait(float seconds)
    {
        float end = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup < end)
        {
            Frames(1);
        }
    }

    public void Click(Vector2 at)
    {
        _input.PressMouse(at);
        Frames(1);
        _input.ReleaseMouse(at);
        Frames(1);
    }

    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        _input.PressMouse(from);
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            _input.MoveMouse(Vector2.Lerp(from, to, i / (float)frames));
            Frames(1);
        }
        _input.ReleaseMouse(to);
        Frames(1);
    }

    /// <summary>Presses at a point, drags it to another within 0.2 s and holds it there for the rest of the time.</summary>
    public void Hold(Vector2 from, Vector2 to, float seconds)
    {
        _input.PressMouse(from);
        Frames(1);
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < seconds)
        {
            _input.MoveMouse(Vector2.Lerp(from, to, Math.Min(1f, (Time.RealtimeSinceStartup - start) / 0.2f)));
            Frames(1);
        }
        _input.ReleaseMouse(to);
        Frames(1);
    }

    /// <summary>A screenshot the first time a name comes up, once its window has settled.</summary>
    public void ShotOnce(string name)
    {
        if (!_shots.Add(name))
        {
            return;
        }
        Seen.Add(name);
        if (_shot != null)
        {
            Wait(0.4f);
            _shot(name);
        }
    }

    public static T? Opened<T>(EWindowID id) where T : UIPopupWindow =>
        App.UIWindowManager?.GetWindowByID(id) is T { WinPopupState: EWinPopupState.Opened } w ? w : null;

    /// <summary>
    /// Plays from the tutorial's first window to its end; on the second introduction it taps SKIP and thinks better
    /// of it. Fails when the tutorial is not over within the limit of wall time.
    /// </summary>
    public void PlayToEnd(TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool skipTried = false;
        FteStep? lastStep = null;
        float stepSince = 0f;
        FteMgr fte = App.FteMgr!;
        while (fte.Executing)
        {
            Assert.True(watch.Elapsed < limit, "the tutorial did not end; step " + fte.CurrentStep + ", " + fte.m_Steps.Count + " to go");
            FteStep? step = fte.CurrentStep is FteLoopStep loop ? loop.m_CurrentStep : fte.CurrentStep;
            if (!ReferenceEquals(step, lastStep))
            {
                lastStep = step;
                stepSince = Time.RealtimeSinceStartup;
            }
            float inStep = Time.RealtimeSinceStartup - stepSince;
            Ball? ball = (Match.Current as PracticeMatch)?.TennisBall;
            bool ballComing = ball != null && ball.Snap.hitPlayerId == 2 && ball.Snap.pos.z.ToFloat() is < -3f and > -6f;
            switch (step)
            {
                case FteIntroductionStep intro when Opened<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction) != null:
                    // The welcome comes up while the loading screen still fades out.
                    while (App.UIWindowManager!.IsShown(EWindowID.EWindowLoading))
                    {
                        Frames(1);
                    }
                    ShotOnce("intro-" + fte.m_Steps.Count);
                    if (!skipTried && intro.m_Introduction == FteMgr.QuickPractice)
                    {
                        skipTried = true;
                        Click(SkipButton);
                        Assert.True(Until(() => Opened<UIFteSkipWindow>(EWindowID.EWindowFTESkip) != null), "no skip question");
                        ShotOnce("skip");
                        Click(SkipCancel);
                        Wait(0.6f);
                        Assert.Null(App.UIWindowManager.GetWindowByID(EWindowID.EWindowFTESkip));
                        Assert.True(fte.Executing, "cancel skipped the tutorial");
                    }
                    Click(Centre);
                    Wait(0.1f);
                    break;
                case FteShotPauseStep pause when pause.m_PauseTriggered && Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture) != null:
                    ShotOnce("gesture-" + pause.m_Gesture.ToString().ToLowerInvariant());
                    if (inStep > pause.m_EnableInputTime + 0.2f)
                    {
                        Gesture(pause.m_Gesture);
                        Wait(0.3f);
                    }
                    else
                    {
                        Frames(1);
                    }
                    break;
                case FteShotSelfTryStep when Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture) is { m_GestureType: 4 }:
                    ShotOnce("gesture-missed");
                    Click(Centre);
                    break;
                case FteShotSelfTryStep when ballComing && Match.Current!.IsInputAvailable:
                    // The first practice teaches the tap, the second the slide.
                    Gesture(fte.m_Steps.Count > 30 ? E_FteGesture.Touch : E_FteGesture.Left);
                    SwingsAtBalls++;
                    Wait(0.6f);
                    break;
                case FteShotTeachingStep when Opened<UIFteShotTeachingWindow>(EWindowID.EWindowFTEShotTeaching) != null:
                    ShotOnce("shot-teaching");
                    Click(Centre);
                    Wait(0.2f);
                    break;
                case FteMoveTeachingStep when Opened<UIFteMoveTeachingWindow>(EWindowID.EWindowFTEMoveTeaching) != null:
                    ShotOnce("move-teaching");
                    Hold(Joystick, Joystick + new Vector2(0f, 60f), 0.5f);
                    break;
                case FteMoveSelfTryStep when ballComing:
                    Click(Court);
                    SwingsAtBalls++;
                    Wait(0.6f);
                    break;
                case FteThrowTeachingStep when Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture) != null:
                    ShotOnce("gesture-serve-speed");
                    Click(Court);
                    Wait(0.3f);
                    break;
                case FteServeTeachingStep { m_GestureType: 4 } when Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture) != null:
                    ShotOnce("gesture-tap-to-serve");
                    Click(Centre);
                    Wait(0.2f);
                    break;
                case FteServeTeachingStep serve when serve.m_FirstAnimDone:
                    ShotOnce("gesture-slide-to-serve");
                    if (Match.Current is { IsInputAvailable: true })
                    {
                        Drag(Court, Court + new Vector2(-240f, 0f), 4);
                    }
                    Wait(0.2f);
                    break;
                case FteWaitServeStep:
                    // Toss, then hit near the top of the toss.
                    Click(Court);
                    Wait(0.5f);
                    Click(Court);
                    Wait(1.5f);
                    break;
                default:
                    Frames(1);
                    break;
            }
        }
    }

    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Frames(1);
        }
        return condition();
    }

    private void Gesture(E_FteGesture gesture)
    {
        switch (gesture)
        {
            case E_FteGesture.Left:
                Drag(Court, Court + new Vector2(-240f, 0f), 4);
                break;
            case E_FteGesture.Right:
                Drag(Court, Court + new Vector2(240f, 0f), 4);
                break;
            default:
                Click(Court);
                break;
        }
    }
}
