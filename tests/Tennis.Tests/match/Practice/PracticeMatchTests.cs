/*
 * Tests the practice court end to end: its state machine, ball machine, editor panels, camera and
 * input switches. PracticeRig sets up the match, and Load starts it and runs three frames; a test
 * that needs the rig before loading calls Load or StartMatch itself. Simulation steps are taken by
 * remembering LockStepTurnID and running frames until it changes, so results are read after a turn
 * has begun, not after a fixed time. The rig works on App's managers and the static match type, so
 * each test disposes it through a using declaration.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis.Tests.match.Practice;

public class PracticeMatchTests
{
    /// <summary>A practice court under the offline driver; the match type is put back to NORMAL afterwards.</summary>
    private sealed class PracticeRig : IDisposable
    {
        public PracticeRig(bool editor)
        {
            Rig = new MatchRig();
            App.SetRandomSeed(250);
            GameMgr game = App.GameMgr!;
            game.Room = new MatchRoom();
            App.LockStepMgr!.Reset();
            // The type has to be set before Instance is read, because the cast on the next line
            // needs Instance to be a PracticeMatch.
            Tennis.Match.MatchType = E_MatchType.PRACTICE;
            Match = (PracticeMatch)Tennis.Match.Instance;
            Match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
            // Set between Init and StartMatch. With true the loaded match has its editor panels;
            // with false the panel fields stay null.
            Match.IsShowEditor = editor;
        }

        public MatchRig Rig { get; }

        public PracticeMatch Match { get; }

        public void Load()
        {
            Match.StartMatch();
            Rig.Game.Host.RunFrames(3);
        }

        public void Dispose()
        {
            // The match type is static, so PRACTICE left behind would reach whoever reads Instance
            // next. Match keeps its own reference, so ClearMatch still acts on the practice match
            // after the switch.
            Tennis.Match.MatchType = E_MatchType.NORMAL;
            Match.ClearMatch();
            Rig.Dispose();
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1920, 800)]
    public void The_editor_panels_leave_the_joystick_and_the_spin_button_free_and_fit_the_screen(int w, int h)
    {
        using var p = new PracticeRig(editor: true);
        // The size is set before Load so that the panels are created and laid out for the
        // resolution under test.
        Screen.Width = w;
        Screen.Height = h;
        p.Load();
        // The camera panel starts inactive, so it is switched on and given two frames before its
        // rectangle is measured.
        p.Match.m_CameraEditor!.GameObject.SetActive(true);
        p.Rig.Game.Host.RunFrames(2);
        var roots = p.Rig.Game.Host.Scenes.ActiveScene.RootObjects.Concat(p.Rig.Game.Host.Scenes.PersistentScene.RootObjects).ToList();
        // Both the active and the persistent scene are searched, as a part may hang under either.
        // First throws when no part has the name, so a renamed part fails the test.
        RectTransform Part(string name) => roots.SelectMany(r => r.GetComponentsInChildren<RectTransform>()).First(t => t.GameObject.Name == name);
        (Vector3 Min, Vector3 Max) Corners(RectTransform rt)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            // GetWorldCorners starts at the bottom left and goes round, so entries 0 and 2 are
            // opposite corners and serve as minimum and maximum.
            return (c[0], c[2]);
        }
        var parts = new (string Name, RectTransform Rect)[]
        {
            ("joystick", Part("JoystickZone")),
            ("spin button", Part("SwitchSpin")),
            ("ball machine", p.Match.m_PropertyEditor!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!),
            ("camera", p.Match.m_CameraEditor.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!),
            ("input bar", p.Match.m_PracticeInput!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!),
        };
        foreach ((string name, RectTransform rect) in parts)
        {
            (Vector3 min, Vector3 max) = Corners(rect);
            Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= w + 0.01f && max.Y <= h + 0.01f, name + " off the screen: " + min + " to " + max);
        }
        for (int i = 0; i < parts.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself: five parts make
            // ten pairs.
            for (int j = i + 1; j < parts.Length; j++)
            {
                (Vector3 a0, Vector3 a1) = Corners(parts[i].Rect);
                (Vector3 b0, Vector3 b1) = Corners(parts[j].Rect);
                // The comparisons are strict, so parts that only share an edge do not overlap:
                // spans 0 to 100 and 100 to 200 fail 100 < 100.
                bool overlap = a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
                Assert.False(overlap, parts[i].Name + " covers " + parts[j].Name + " at " + w + "x" + h + ": " + a0 + a1 + " / " + b0 + b1);
            }
        }
    }

    [Fact]
    public void Preparing_adds_the_ball_machine_and_starts_the_driver_at_16_turns_a_second_and_waits_for_the_court()
    {
        using var p = new PracticeRig(editor: false);
        Assert.Equal((2u, "BallMachineAI"), (App.AIMgr!.GetAIInfo()!.playerId, App.AIMgr.GetAIInfo()!.bt!.Tree!.Name));
        // A turn of 62 ms gives 1000 / 62, about 16 turns a second, and game turns of 15 ms fit
        // into it four times.
        Assert.Equal((62u, 15u), (App.LocalRelayMgr!.lockStepTurnInterval, App.LockStepMgr!.GameTurnInterval));
        p.Rig.Game.Host.RunFrames(10);
        // Ten frames without StartMatch must not move the state on.
        Assert.Equal(E_PracticeState.STATE_PREPARE, p.Match.PracticeFSM!.CurrentStateType);
        p.Match.StartMatch();
        var states = new List<E_PracticeState>();
        for (int i = 0; i < 6; i++)
        {
            uint id = App.LockStepMgr.LockStepTurnID;
            // One state is sampled per lock-step turn. Waiting for the id to change keeps the
            // samples independent of how many frames a turn takes.
            p.Rig.Game.Host.RunUntil(() => App.LockStepMgr.LockStepTurnID != id, 10);
            states.Add(p.Match.PracticeFSM.CurrentStateType);
        }
        // Playing is seen for a single turn only, and the state then stays at the end for the
        // other five samples.
        Assert.Equal(E_PracticeState.STATE_PLAYING, states[0]);
        Assert.All(states.Skip(1), s => Assert.Equal(E_PracticeState.STATE_END, s));
        Assert.True(p.Match.CharacterMgr!.MainPlayer!.ModelShown);
    }

    [Fact]
    public void Launching_four_times_leaves_three_balls_the_oldest_going_first()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        Ball start = p.Match.TennisBall!;
        var launched = new List<Ball>();
        for (int i = 0; i < 4; i++)
        {
            p.Match.ServeBall();
            launched.Add(p.Match.TennisBall!);
        }
        // The starting ball and four launches make five. Only the last three are kept, in launch
        // order, so the starting ball and launched[0] have gone.
        Assert.Equal(new[] { launched[1], launched[2], launched[3] }, p.Match.m_Balls.ToArray());
        Assert.DoesNotContain(start, p.Match.m_Balls);
        Assert.Same(launched[3], p.Match.TennisBall);
    }

    [Fact]
    public void The_ball_machines_draws_are_not_kept_by_the_replay_recorder()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        for (int i = 0; i < 40; i++)
        {
            p.Match.ServeBall();
        }
        Assert.Empty(p.Match.Snap!.m_RandomValues);
        // This looks at the cause as well as the result: the shared random source reports to some
        // listener other than the match's Snap.
        Assert.NotSame(p.Match.Snap, App.LockStepRandom!.m_Listener);
    }

    [Fact]
    public void The_default_aimed_launch_flies_to_the_players_half_as_the_worked_example_says()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        BallMachineLaunch.Result r = p.Match.ServeBall(p.Match.m_MoveParam);
        BallSnap s = p.Match.TennisBall!.Snap;
        // The height is rounded to four places because fixed point need not hold 1.2 exactly,
        // while 0 and 12 are compared as they are.
        Assert.Equal((0f, 1.2f, 12f), (s.pos.x.ToFloat(), (float)Math.Round(s.pos.y.ToFloat(), 4), s.pos.z.ToFloat()));
        Assert.Equal((2, new FixedPoint(6)), (s.hitPlayerId, r.Acceleration.y));
        Assert.InRange(r.FlightTime.ToFloat(), 1.15f, 1.3f);
        // These are the same ranges that BallMachineLaunchTests asserts for the default launch,
        // here reached through the match.
        Assert.InRange(r.Velocity.y.ToFloat(), 1.2f, 1.5f);
        // The ball then flies under the simulation and first touches the ground near its target.
        for (int i = 0; i < 40 && s.hitGroundTimes == 0; i++)
        {
            uint id = App.LockStepMgr!.LockStepTurnID;
            p.Rig.Game.Host.RunUntil(() => App.LockStepMgr.LockStepTurnID != id, 10);
        }
        Assert.True(s.hitGroundTimes > 0);
        FixedVector3 miss = s.hitGroundPos - r.Target;
        // Dropping the height leaves the horizontal miss, which may be at most 0.1 m after the
        // stepped simulation.
        miss.y = FixedPoint.Zero;
        Assert.InRange(miss.Magnitude.ToFloat(), 0f, 0.1f);
    }

    [Fact]
    public void Paused_balls_stay_while_the_player_still_moves_and_the_machines_peer_moves_nothing()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        p.Match.ServeBall();
        BallSnap s = p.Match.TennisBall!.Snap;
        p.Match.PauseBall();
        FixedVector3 held = s.pos;
        Character main = p.Match.CharacterMgr!.MainPlayer!;
        int x0 = main.Snap.x;
        // A stick pushed along x should move the player during the paused turns, which shows that
        // the pause holds the ball and not the whole simulation.
        p.Match.InputMgr!.JoyStick = new JoyStickController { Velocity = new Vector3(1f, 0f, 0f) };
        for (int i = 0; i < 10; i++)
        {
            uint id = App.LockStepMgr!.LockStepTurnID;
            p.Rig.Game.Host.RunUntil(() => App.LockStepMgr.LockStepTurnID != id, 10);
        }
        Assert.Equal(held, s.pos);
        Assert.NotEqual(x0, main.Snap.x);
        // The machine takes part as player 2 but has no character, so the pool holds the main
        // player alone.
        Assert.Single(p.Match.CharacterMgr.PlayerPools);
        p.Match.ResumeBall();
        // One further turn after ResumeBall is enough for the ball to leave the held position.
        uint last = App.LockStepMgr!.LockStepTurnID;
        p.Rig.Game.Host.RunUntil(() => App.LockStepMgr.LockStepTurnID != last, 10);
        Assert.NotEqual(held, s.pos);
    }

    [Theory]
    [InlineData(0.00005f, 0)]
    [InlineData(1.5f, 15000)]
    [InlineData(-0.00015f, -1)]
    public void Setting_the_players_position_truncates_to_ten_thousandths(float x, int expected)
    {
        using var p = new PracticeRig(editor: false);
        p.Load();
        p.Match.SetPlayerPosition(new Vector3(x, 3f, -2f));
        // Scaling by 10000 cuts toward zero: -0.00015 becomes -1.5 and then -1, where rounding
        // down would give -2. The z of -2 becomes -20000.
        Assert.Equal((expected, -20000), (p.Match.CharacterMgr!.MainPlayer!.Snap.x, p.Match.CharacterMgr.MainPlayer.Snap.z));
    }

    [Fact]
    public void Without_the_editor_no_panels_exist_and_balls_come_only_from_tutorial_launches()
    {
        using var p = new PracticeRig(editor: false);
        p.Load();
        Assert.Null(p.Match.m_PracticeInput);
        Assert.Null(p.Match.m_PropertyEditor);
        Assert.Single(p.Match.m_Balls);
        int served = 0;
        // The counter is registered after loading, so it counts only what the tutorial launch
        // below raises.
        App.EventMgr!.Register(EventKit.EventId.FteMachineServe, new Counter(() => served++));
        p.Match.Serve(new FTEBallMoveParam { startPosY = 1f, velZ = -15f });
        BallSnap s = p.Match.TennisBall!.Snap;
        // The parameters give only height and speed, yet the ball starts at z = 12, the machine's
        // place, and belongs to player 2.
        Assert.Equal((1, 2, new FixedPoint(-15f), new FixedPoint(12f)), (served, s.hitPlayerId, s.vel.z, s.pos.z));
        Assert.Equal(2, p.Match.m_Balls.Count);
    }

    [Fact]
    public void The_editor_panel_serves_on_request_and_applies_its_inputs_up_to_a_bad_field()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        PracticePropertyEditor panel = p.Match.m_PropertyEditor!;
        // The panel opens with the current launch parameters as text, and direction 1 is the
        // middle one of 0, 1 and 2.
        Assert.Equal(("3", "-0.1", 1), (panel.offsetXInput, panel.acclHorizontalInput, panel.direction));
        panel.speedInput = "25";
        panel.acclHorizontalInput = "fast";
        panel.minAngleInput = "-25";
        p.Match.m_PracticeInput!.OnConfigClicked();
        // Fields are applied in order until one does not parse. Speed 25 comes before the bad text
        // and is kept; the minimum angle comes after it and stays at -30 instead of -25.
        Assert.Equal((25f, -0.1f, -30f), (p.Match.m_MoveParam.speed, p.Match.m_MoveParam.accl_horizontal, p.Match.m_MoveParam.min_angle));
        p.Match.m_PracticeInput.OnServeClicked();
        uint id = App.LockStepMgr!.LockStepTurnID;
        // The click only leaves a request, and the ball is expected after the next turn.
        // ServeTouched must then be false, or the same click could serve again.
        p.Rig.Game.Host.RunUntil(() => App.LockStepMgr.LockStepTurnID != id, 10);
        Assert.Equal(2, p.Match.m_Balls.Count);
        Assert.False(p.Match.m_PracticeInput.ServeTouched());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_launch_speed_that_is_not_above_zero_stops_the_apply_at_that_field(string speed)
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        PracticePropertyEditor panel = p.Match.m_PropertyEditor!;
        panel.heightInput = "2";
        panel.speedInput = speed;
        panel.acclHorizontalInput = "0";
        panel.OnClose();
        // Height comes before speed, so 2 is kept. Speed stays at 20, and the braking after it
        // keeps -0.1 although its text "0" is a valid number.
        Assert.Equal((2f, 20f, -0.1f), (p.Match.m_MoveParam.height, p.Match.m_MoveParam.speed, p.Match.m_MoveParam.accl_horizontal));
    }

    [Fact]
    public void The_camera_follows_the_practice_copy_of_its_parameters_and_the_camera_panel_edits_it()
    {
        using var p = new PracticeRig(editor: true);
        p.Load();
        CameraController camera = p.Match.MatchCamera!;
        Assert.True(camera.Started);
        // The shipped asset, not the controller's own starting values.
        Assert.Equal((-12f, 7f), (camera.m_ZDistance, camera.m_Height));
        CameraMoveEditor panel = p.Match.m_CameraEditor!;
        // Panel and match share one parameter object, so an edit in the panel reaches the camera
        // without being copied back.
        Assert.Same(p.Match.m_CameraParam, panel.m_Param);
        Assert.False(panel.GameObject.ActiveSelf);
        PracticeInputController input = p.Match.m_PracticeInput!;
        input.ToggleCamera();
        Assert.True(panel.GameObject.ActiveSelf);
        // Applied in order up to the field that is not a number.
        panel.zPosInput = "-16";
        panel.angleInput = "30";
        panel.fovInput = "wide";
        panel.zScaleInput = "0.5";
        // The second toggle applies the fields and closes the panel.
        input.ToggleCamera();
        Assert.False(panel.GameObject.ActiveSelf);
        p.Rig.Game.Host.RunFrames(3);
        // Distance and angle precede the bad field of view and are taken. The field of view stays
        // at 45, and the z scale after it stays at 0.8 although "0.5" parses.
        Assert.Equal((-16f, 30f, 45f, 0.8f), (camera.m_ZDistance, camera.m_Angle, camera.m_Fov, camera.m_ZScale));
    }

    [Fact]
    public void Input_and_movement_switch_on_their_own_the_gestures_and_the_joystick_alone()
    {
        using var p = new PracticeRig(editor: false);
        p.Load();
        p.Match.EnableInput(false);
        Assert.False(p.Match.InputMgr!.m_GesturesEnabled);
        p.Match.EnableInput(true);
        Assert.True(p.Match.InputMgr.m_GesturesEnabled);
        p.Match.EnableMove(false);
        GameplayUI hud = p.Match.GameplayUI!;
        // Switching movement off hides the joystick alone; the rest of the input controls stay
        // visible.
        Assert.Equal((false, true), (hud.GetJoystick().Visible, hud.InputVisible));
        Assert.False(p.Match.m_MoveEnable);
    }

    [Fact]
    public void With_the_input_controls_hidden_the_joystick_shown_by_itself_takes_the_touch_and_the_spin_toggle_stays_hidden()
    {
        using var p = new PracticeRig(editor: false);
        p.Load();
        GameplayUI hud = p.Match.GameplayUI!;
        p.Match.SetInputUIVisible(false);
        GameObject stick = hud.GetJoystick().Element!;
        Assert.False(stick.ActiveInHierarchy);
        Assert.False(hud.Panel!.GameObject.ActiveInHierarchy);
        p.Match.EnableMove(true);
        Assert.True(stick.ActiveInHierarchy);
        // The stick is active while the panel is not, so showing the joystick alone must not
        // depend on the panel being switched on.
        Assert.False(hud.Panel.GameObject.ActiveInHierarchy);
        p.Match.SetInputUIVisible(true);
        Assert.True(hud.Panel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_practice_court_that_is_the_first_match_of_the_run_makes_the_shot_objects()
    {
        using var p = new PracticeRig(editor: false);
        // An empty table imitates a run in which no match has been loaded yet. The table is
        // static, so loading has to fill it again for this test and for later ones.
        ShotFactory.m_Shots = new Dictionary<E_CharacterShotType, BaseShot>();
        p.Load();
        Assert.IsType<ServeShot>(ShotFactory.m_Shots[E_CharacterShotType.Serve]);
        Assert.IsType<FlatShot>(ShotFactory.m_Shots[E_CharacterShotType.Flat]);
    }

    private sealed class Counter : EventKit.IEventListener
    {
        private readonly Action _on;

        public Counter(Action on) => _on = on;

        public void OnEvent(EventKit.EventId eventId, object? param) => _on();
    }
}
