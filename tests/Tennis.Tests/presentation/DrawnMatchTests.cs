using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using MatchRun;

namespace Tennis.Tests.presentation;

/// <summary>A local match against the computer drawn in a real window on the court template, with screenshots.</summary>
public class DrawnMatchTests
{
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
            App.UIWindowManager?.HideAllWindows();
            Assert.NotNull(BuiltinResources.Load<ObjectTemplate>("Scenes/court01")!.Instantiate());

            GameMgr game = App.GameMgr!;
            game.TournamentId = 1;
            game.Room = new MatchRoom { m_FirstServer = 1, m_RobotId = 1 };
            game.Room.m_SelfInfo.m_PlayerInfo = Dressed(1, 0);
            game.Room.m_OpponentInfo.m_PlayerInfo = Dressed(2, 3);
            Match.MatchType = E_MatchType.NORMAL;
            Match m = Match.Instance;
            m.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 100000));
            m.StartMatch();
            m.InputMgr!.JoyStick = new JoyStickController();

            Assert.True(window.Host.RunUntil(() => m.FSM!.CurrentStateType == E_MatchState.STATE_SERVE_BEGIN, 2000));
            window.Host.RunFrames(20);
            Shot(window, Path.Combine(screens, "match-serve.png"));
            Console.WriteLine("camera " + Camera.Main?.Transform.Position + " follow " + m.MatchCamera!.m_Follow?.Position + " trans " + m.MatchCamera.m_Trans?.Position + " started " + m.MatchCamera.Started + " light " + RenderWorld.MainLight()?.Transform.Forward);
            Character main = m.CharacterMgr!.MainPlayer!;
            Assert.NotNull(main.m_Model);
            Assert.True(main.m_Model!.GetComponentsInChildren<SkinnedMeshRenderer>(true).Count >= 7,
                "the player is not dressed: " + main.m_Model.ActiveSelf + " " + main.m_Model.Transform.Position + " " + string.Join("|", Log.RecentLines().TakeLast(15)));

            // Serve, then move and swing now and then until the rally runs.
            int frames = 0;
            bool rallied = false;
            while (frames++ < 3000 && !m.MatchEnded)
            {
                if (frames % 9 == 0 && m.IsInputAvailable)
                {
                    m.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
                }
                m.InputMgr!.JoyStick!.Velocity = new System.Numerics.Vector3(MathF.Sin(frames * 0.02f), 0f, 0f);
                window.Host.RunFrames(1);
                App.UIWindowManager?.HideAllWindows();
                if (!rallied && m.FSM!.CurrentStateType == E_MatchState.STATE_PLAYING && m.TennisBall!.Position.Z > 2f)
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
        }
        finally
        {
            Match.Current?.ClearMatch();
            App.ResetForTests();
            Log.ResetForTests();
        }
    }

    private static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path), path);
    }

    private static Player Dressed(uint id, int offset)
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
