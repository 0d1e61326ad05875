/*
 * Plays a local match in a real window with scripted keys and touches, and takes pictures at the
 * serve, in a rally and after the point. The test dresses both players from the equipment table,
 * waits for the serve state, then loops frame by frame: it steers the player towards the ball,
 * feeds a click or a drag, runs one frame and checks the match state. It passes only if a rally
 * was seen and the keys moved the player sideways. ScreensDir is also used by the HUD screenshot
 * test.
 */
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using MatchRun;

namespace Tennis.Tests.presentation;

/// <summary>A local match against the computer drawn in a real window on the court template, with screenshots.</summary>
public class DrawnMatchTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Tennis.slnx and falls back to the
    /// binaries' own folder when no parent has it. For example "/r/bin/" is followed by "/r/bin",
    /// "/r" and "/", after which GetDirectoryName returns null and the loop ends. CreateDirectory
    /// accepts a folder that already exists.
    /// </summary>
    internal static string ScreensDir()
    {
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "Tennis.slnx")))
            {
                return Directory.CreateDirectory(Path.Combine(d, "artifacts", "screens")).FullName;
            }
        }
        return Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts", "screens")).FullName;
    }

    [DisplayFact]
    public void A_local_match_shows_dressed_players_the_ball_with_its_trail_and_the_following_camera()
    {
        Log.ResetForTests();
        App.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-drawn-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = ScreensDir();
        try
        {
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "drawn match" });
            App.GameServerPortOverride = 1;
            ScriptedMatch.StartGame(window.Host);
            // No game server answers here; its message box would cover the court.
            window.Host.RunFrames(30);
            App.UIWindowManager?.HideAllWindow();
            Assert.NotNull(BuiltinResources.Load<ObjectTemplate>("Scenes/court01")!.Instantiate());

            GameMgr game = App.GameMgr!;
            game.TournamentId = 1;
            game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = 1 };
            // Dressed reads the equipment table through App.GDSMgr, so it can only be called once
            // the game has started.
            game.Room.m_SelfInfo.m_PlayerInfo = Dressed(1, 0);
            game.Room.m_OpponentInfo.m_PlayerInfo = Dressed(2, 3);
            Match.MatchType = E_MatchType.NORMAL;
            Match m = Match.Instance;
            m.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 100000));
            m.StartMatch();
            // The player's hands: keys and the pointer go in where the window's mouse and keyboard would.
            var hands = new ScriptedInput();
            window.Host.Input = hands;

            Assert.True(window.Host.RunUntil(() => m.FSM!.CurrentStateType == E_MatchState.STATE_SERVE_BEGIN, 3000));
            window.Host.RunFrames(20);
            App.UIWindowManager?.HideAllWindow();
            Shot(window, Path.Combine(screens, "match-serve.png"));
            Character main = m.CharacterMgr!.MainPlayer!;
            Assert.NotNull(main.m_Model);
            Assert.True(main.m_Model!.GetComponentsInChildren<SkinnedMeshRenderer>(true).Count >= 7, "the player is not dressed");
            // The scripted keys and touches below reach the player through this controller, so a
            // failed binding is reported here and not later as a missing rally.
            Assert.True(m.InputMgr!.m_Init, "the input controller found no joystick and panel in the HUD");

            int frames = 0, gesture = 0;
            bool rallied = false;
            float startX = main.m_Position.X;
            float maxMove = 0f;
            KeyCode? held = null;
            // The 6000 frames are only an upper limit; the loop normally ends at the break after
            // the first rally that was photographed.
            while (frames++ < 6000 && !m.MatchEnded)
            {
                // Walk towards the ball's side with the keys, as a player would.
                Ball ball = m.TennisBall!;
                // A dead zone of 0.4 on each side keeps the player from jittering under the ball.
                // With the player at x 0.5, a ball at 1.0 asks for D, one at 0.0 for A, and one at
                // 0.8 for no key.
                KeyCode? want = ball.Position.X > main.m_Position.X + 0.4f ? KeyCode.D : ball.Position.X < main.m_Position.X - 0.4f ? KeyCode.A : null;
                // Keys are sent only when the wish changes, and the old key is released before the
                // new one is pressed, so A and D are never held together.
                if (want != held)
                {
                    if (held is { } h)
                    {
                        hands.ReleaseKey(h);
                    }
                    if (want is { } w)
                    {
                        hands.PressKey(w);
                    }
                    held = want;
                }
                // A click every few frames, now and then a drag upwards instead.
                int phase = frames % 14;
                var at = new System.Numerics.Vector2(820f, 330f);
                // A gesture lasts 14 frames and the counter rises at phase 13, so gestures 0, 1
                // and 2 are clicks, 3 is a drag, 4 to 6 are clicks again and 7 is a drag.
                if (gesture % 4 == 3)
                {
                    if (phase < 5)
                    {
                        // Over phases 0 to 4 the touch goes through y 330, 375, 420, 465 and 510;
                        // the delta is 0 on the first frame and 45 on the others, matching the
                        // change in position.
                        var pos = at + new System.Numerics.Vector2(0f, phase * 45f);
                        hands.AddTouch(new Touch(0, pos, new System.Numerics.Vector2(0f, phase == 0 ? 0f : 45f), phase == 0 ? TouchPhase.Began : phase == 4 ? TouchPhase.Ended : TouchPhase.Moved));
                    }
                }
                else if (phase < 2)
                {
                    hands.AddTouch(new Touch(0, at, System.Numerics.Vector2.Zero, phase == 0 ? TouchPhase.Began : TouchPhase.Ended));
                }
                if (phase == 13)
                {
                    gesture++;
                }
                window.Host.RunFrames(1);
                App.UIWindowManager?.HideAllWindow();
                maxMove = MathF.Max(maxMove, MathF.Abs(main.m_Position.X - startX));
                // The picture waits until the ball is in the air and beyond z 2, and is taken
                // once.
                if (!rallied && m.FSM!.CurrentStateType == E_MatchState.STATE_PLAYING && ball.Position.Z > 2f && ball.Position.Y > 0.5f)
                {
                    rallied = true;
                    Shot(window, Path.Combine(screens, "match-rally.png"));
                }
                if (rallied && m.FSM!.CurrentStateType == E_MatchState.STATE_BREAK)
                {
                    window.Host.RunFrames(10);
                    Shot(window, Path.Combine(screens, "match-after-point.png"));
                    break;
                }
            }
            Assert.True(rallied, "no rally");
            // The largest distance from the start is used because the player may walk back, which
            // would make the final position useless as a proof of movement.
            Assert.True(maxMove > 0.5f, "the keys did not move the player: " + maxMove);
        }
        finally
        {
            Match.Current?.ClearMatch();
            App.ResetForTests();
            Log.ResetForTests();
        }
    }

    internal static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path), path);
    }

    /// <summary>
    /// Takes the row at the given offset within each equipment type, in table order: offset 0 is
    /// the first row and 3 the fourth. ElementAt throws if a type has too few rows.
    /// </summary>
    internal static Player Dressed(uint id, int offset)
    {
        // Worn items of the equipment table, picked so the two players differ.
        List<EquipmentGDSItem> rows = App.GDSMgr!.GetGDSObj<EquipmentGDSData>().items!.ToList();
        uint Pick(int type) => (uint)rows.Where(r => r.equipment_type == type).ElementAt(offset).equipment_id;
        return new Player
        {
            Pid = id,
            Racket = new Item { ItemId = Pick(1), Level = 1 },
            Shoes = new Item { ItemId = Pick(2), Level = 1 },
            Cloth = new Item { ItemId = Pick(3), Level = 1 },
        };
    }
}
