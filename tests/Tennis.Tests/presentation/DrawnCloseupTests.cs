/*
 * Plays one seeded match in a real window and saves pictures of its opening, a key-point close-up
 * and two moments of a replay. StartMatch brings the game up, places the court and starts a match
 * against a computer opponent, while the scripted Returner plays the other side once per lockstep
 * turn. The main loop then advances frame by frame, draws only near the wanted moments and counts
 * frames to time each picture. The clock is manual, so the course of the match does not depend on
 * how fast the machine draws.
 */
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using MatchRun;

namespace Tennis.Tests.presentation;

/// <summary>The match's presentations drawn in a real window on the court template: the opening, a key-point close-up and a replay after a long rally.</summary>
public class DrawnCloseupTests
{
    // A computer opponent and seed whose match against the scripted returner has a rally of twelve hits or more
    // won by its last hitter (found by playing the same match on a host without a window: the frames here are all
    // one length, so the drawn match plays the same).
    private const int AiSetting = 1, Seed = 8;
    /// <summary>
    /// Turns the frame counts into time: the 60 frames before the opening picture are 2 seconds of
    /// game time.
    /// </summary>
    private const double FrameSeconds = 1.0 / 30.0;

    /// <summary>
    /// The order matters: start-up must be over and its windows hidden before the seed is set, and
    /// the court must exist before the match is initialised so that the match can take over its
    /// camera.
    /// </summary>
    private static Match StartMatch(EngineHost host, int aiSetting, int seed)
    {
        App.GameServerPortOverride = 1;
        ScriptedMatch.StartGame(host);
        // No game server answers here: the login's failure box would cover the court.
        host.RunUntil(() => PopupMan.Current != null, 900);
        App.UIWindowManager?.HideAllWindow();
        host.RunFrames(30);
        // Seeded after the start-up frames, so random numbers drawn during them cannot shift the
        // match.
        App.SetRandomSeed(seed);
        Assert.NotNull(BuiltinResources.Load<ObjectTemplate>("StreamingAssets/Android/court01/Court01")!.Instantiate());
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = aiSetting };
        game.Room.m_SelfInfo.m_PlayerInfo = DrawnMatchTests.Dressed(1, 0);
        game.Room.m_OpponentInfo.m_PlayerInfo = DrawnMatchTests.Dressed(2, 3);
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = aiSetting;
        Match.MatchType = E_MatchType.NORMAL;
        Match m = Match.Instance;
        m.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 100000));
        m.StartMatch();
        return m;
    }

    [DisplayFact]
    public void The_opening_a_key_point_close_up_and_a_replay_after_a_long_rally_are_drawn()
    {
        Log.ResetForTests();
        App.ResetForTests();
        // A fresh folder for each run, so settings saved by one run are not read by another.
        string data = Path.Combine(Path.GetTempPath(), "tennis-closeup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            using var window = new RaylibWindow(new WindowOptions
            {
                Width = 1280, Height = 720, Title = "drawn close-ups", Clock = new ManualClock(FrameSeconds),
            });
            Match m = StartMatch(window.Host, AiSetting, Seed);
            CameraController cam = m.MatchCamera!;
            CloseupPlayer closeup = m.CloseupPlayer!;
            Assert.True(cam.m_Camera != null && cam.m_Camera.GameObject.GetComponent<CameraController.Driver>()?.Owner == cam,
                "the match took the court scene's camera component");

            Assert.True(window.Host.RunUntil(() => m.FSM!.CurrentStateType == E_MatchState.STATE_OPENING, 600));
            window.Host.RunFrames(60);
            Assert.Equal(E_CameraMode.CM_Closeup, cam.Mode);
            DrawnMatchTests.Shot(window, Path.Combine(screens, "closeup-opening.png"));

            var returner = new Returner(m);
            LockStepMgr clock = App.LockStepMgr!;
            // Remembers the turn last answered. Several frames can fall within one lockstep turn,
            // and the returner must be called only when the id changes.
            uint lastTurn = clock.LockStepTurnID;
            int keyFrames = -1, replayFrames = -1, frames = 0;
            bool keyShot = false, replayShot = false;
            while (frames++ < 40000 && !(keyShot && replayShot) && !m.MatchEnded)
            {
                if (clock.LockStepTurnID != lastTurn)
                {
                    lastTurn = clock.LockStepTurnID;
                    if (!m.IsPlayback)
                    {
                        returner.Queue();
                    }
                }
                // Drawn only near what is shot: a rally that may become long, a close-up, a replay.
                bool near = !keyShot && closeup.m_IsPlaying && closeup.m_PlayingType == E_CloseupType.KeyPoint
                    || !replayShot && (closeup.IsPlayback() || closeup.HitTimes >= 10);
                // Frames elsewhere still run the full game but go to a renderer without output,
                // which leaves the simulation unchanged. Drawing begins at ten hits, ahead of the
                // twelve a replay needs.
                window.Host.Renderer = near ? window.Renderer : NullRenderer.Instance;
                window.Host.RunFrames(1);
                // Counts consecutive frames of the close-up. The first gives 0 and any break
                // returns to -1, so the value 40 is reached on the 41st frame in a row.
                keyFrames = closeup.m_IsPlaying && closeup.m_PlayingType == E_CloseupType.KeyPoint && cam.Mode == E_CameraMode.CM_Closeup ? keyFrames + 1 : -1;
                if (!keyShot && keyFrames == 40)
                {
                    keyShot = true;
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "closeup-keypoint.png"));
                }
                replayFrames = closeup.IsPlayback() && cam.Mode == E_CameraMode.CM_Replay ? replayFrames + 1 : -1;
                if (!replayShot && replayFrames == 4)
                {
                    // Checks that the replay came from the long-rally rule and not from a smash in
                    // a shorter point, and that the last hitter won the point.
                    Assert.True(closeup.HitTimes >= 12, "a replay after " + closeup.HitTimes + " hits");
                    Assert.Equal(closeup.LastHitPid, m.MatchReferee!.LastScorePid);
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "closeup-replay.png"));
                }
                if (!replayShot && replayFrames == 30)
                {
                    // Set only at this later picture, so drawing and the loop go on between the
                    // two. If a replay ends before frame 30, the next one starts over and takes
                    // both pictures.
                    replayShot = true;
                    DrawnMatchTests.Shot(window, Path.Combine(screens, "closeup-replay-later.png"));
                }
            }
            window.Host.Renderer = window.Renderer;
            Assert.True(keyShot, "no key-point close-up");
            Assert.True(replayShot, "no replay");
        }
        finally
        {
            // The window is already disposed here, as its scope ends with the try block. The match
            // is cleared before the app's static state is reset, and the null check covers a
            // failure before any match existed.
            Match.Current?.ClearMatch();
            App.ResetForTests();
            Log.ResetForTests();
        }
    }
}
