/*
 * Plays one local match in a real 1280x720 window and saves five screenshots of the HUD: opening
 * score panel, serve meter, fault call, deuce and advantage. The test starts the game through
 * ScriptedMatch, puts up the court template, fills the room with two players and starts the match.
 * It then pushes the HUD into each moment by calling the serve meter, sending notifications or
 * writing scores. Run advances frames while closing the message box, and Shot takes the picture
 * and checks that its file exists.
 */
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using MatchRun;

namespace Tennis.Tests.presentation;

/// <summary>The match HUD drawn over a local match against the computer, with screenshots of its moments.</summary>
public class DrawnHudTests
{
    [DisplayFact]
    public void A_local_match_shows_the_score_panel_the_meter_the_bars_the_calls_and_the_scoreboard()
    {
        Log.ResetForTests();
        App.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = DrawnMatchTests.ScreensDir();
        try
        {
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "match hud" });
            App.GameServerPortOverride = 1;
            ScriptedMatch.StartGame(window.Host);
            window.Host.RunFrames(30);
            // No game server answers here; its message box would cover the court.
            App.UIWindowManager?.HideAllWindow();
            Assert.NotNull(BuiltinResources.Load<ObjectTemplate>("Scenes/court01")!.Instantiate());
            App.UIWindowManager!.SetWindowCanvasVisible(EWindowType.WT_MAIN, false, true);
            App.UIWindowManager.SetCameraCullingMaskGame();

            GameMgr game = App.GameMgr!;
            game.TournamentId = 1;
            game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = 1 };
            game.Room.m_SelfInfo.m_PlayerInfo = new Player { Pid = 1, Name = "YOU" };
            game.Room.m_OpponentInfo.m_PlayerInfo = new Player { Pid = 2, Name = "ROBOT" };
            Match.MatchType = E_MatchType.NORMAL;
            Match m = Match.Instance;
            m.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 100000));
            m.StartMatch();
            Run(window, 60);
            Assert.True(App.UIWindowManager.IsShown(EWindowID.EWindowGameBottomScore), "no score panel at the opening");
            Shot(window, Path.Combine(screens, "hud-score-panel.png"));

            // The condition also closes the message box at each check, since Run is not in use
            // during this wait.
            Assert.True(window.Host.RunUntil(() => { CloseMessageBox(); return m.FSM!.CurrentStateType == E_MatchState.STATE_SERVE_BEGIN; }, 3000));
            GameplayUI hud = m.GameplayUI!;
            // The serve view state drives the meter at the toss; here the test stands in for it.
            CharacterServeTimer meter = hud.GetServeTimer(m.CharacterMgr!.MainPlayer!.ServerId)!;
            // StartTimer must come first, as it shows the meter that UpdateTimer then moves; the
            // 40 frames afterwards let the fade and the slider finish before the picture.
            meter.StartTimer(0f);
            meter.UpdateTimer(0.7f, 0.1f);
            Run(window, 40);
            Assert.True(meter.GameObject.ActiveInHierarchy);
            Shot(window, Path.Combine(screens, "hud-serve.png"));

            App.GateManager.SendNotification(MsgId.MSG_SERVE_OUT, m.CharacterMgr.MainPlayer);
            Run(window, 30);
            Shot(window, Path.Combine(screens, "hud-fault.png"));

            MatchReferee referee = m.MatchReferee!;
            // Scores are indexed by player id and written straight into the referee, so the HUD
            // learns of them only through MSG_POINT_CHANGED. Three points each gives deuce, and 4
            // to 3 below gives player 1 the advantage.
            referee.m_PointScores[1] = 3;
            referee.m_PointScores[2] = 3;
            App.GateManager.SendNotification(MsgId.MSG_POINT_CHANGED);
            Run(window, 5);
            Shot(window, Path.Combine(screens, "hud-deuce.png"));
            referee.m_PointScores[1] = 4;
            App.GateManager.SendNotification(MsgId.MSG_POINT_CHANGED);
            App.GateManager.SendNotification(MsgId.MSG_KEY_POINT, E_KeyPointType.SET_POINT);
            Run(window, 5);
            Shot(window, Path.Combine(screens, "hud-advantage.png"));
        }
        finally
        {
            // The window is declared inside the try, so it is already disposed here. Match.Current
            // is null if the setup failed before a match existed.
            Match.Current?.ClearMatch();
            App.ResetForTests();
            Log.ResetForTests();
        }
    }

    private static void CloseMessageBox()
    {
        if (App.UIWindowManager!.IsShown(EWindowID.EWindowMessageBox))
        {
            App.UIWindowManager.CloseWindow(EWindowID.EWindowMessageBox);
        }
    }

    // Frame by frame, closing the network-error box that the missing game server keeps raising.
    private static void Run(RaylibWindow window, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            CloseMessageBox();
            window.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Deleting the old picture first makes the final check prove that this run wrote one. The
    /// request is served while a frame is drawn, hence the single frame after it.
    /// </summary>
    private static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path), path);
    }
}
