/*
 * Tests the character's view state machine: which actions each state accepts, and what the move,
 * hit, serve-fail and close-up states do to the model and the animator. Rig sets up a match and a
 * character whose animator is replaced by a recorder; tests offer actions through
 * DoGameTurnAction, advance time with UpdateStates, one game turn per call, and then inspect the
 * recorded calls, the state's fields and the transform. The game turn length lives in the shared
 * App.LockStepMgr, so Rig sets it before it creates the character. The last test plays whole
 * matches through ReplayRig and checks both players' poses after each celebrated point.
 */
using Engine;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

/// <summary>An animator wrapper that only records what the view states ask of it.</summary>
internal sealed class RecordingAnimEngine : CharacterAnimEngine
{
    /// <summary>
    /// Play and CrossFade share one list, so the order between them is kept. Play has no transition
    /// and is logged with a duration of 0.
    /// </summary>
    public readonly List<(string Op, int Hash, float Time, float Duration)> Calls = new();
    public readonly List<float> Speeds = new();
    private float _speed = 1f;

    public RecordingAnimEngine() : base(null)
    {
    }

    public override float speed
    {
        // Returns the value last set, starting at 1, so a test can tell a frozen animator (0) from
        // a normal one.
        get => _speed;
        set
        {
            _speed = value;
            Speeds.Add(value);
        }
    }

    public override void Play(int stateNameHash, int layer, float normalizedTime) => Calls.Add(("Play", stateNameHash, normalizedTime, 0f));

    public override void CrossFade(int stateNameHash, float transitionDuration, int layer, float normalizedTime) =>
        Calls.Add(("CrossFade", stateNameHash, normalizedTime, transitionDuration));

    /// <summary>
    /// Throws when nothing has been recorded yet, so a test may use it only after a state has
    /// issued a call.
    /// </summary>
    public (string Op, int Hash, float Time, float Duration) Last => Calls[^1];
}

public class CharacterFSMTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the match is set up by the time
        /// App.LockStepMgr is used there.
        /// </summary>
        private readonly MatchRig _match = new();

        public Rig(uint gameTurnMs = 15)
        {
            App.LockStepMgr!.gameTurnInterval = gameTurnMs;
            Character = new Character();
            // Positions are given in ten-thousandths of a metre: z -118850 is 11.885 m behind the
            // net.
            Character.Init(new Character_Init_Data { x = 0, z = -118850, dir = 0, serverID = 1 });
            Anim = new RecordingAnimEngine();
            Character.m_AnimEngine = Anim;
            // Init is followed by a new machine built on the recorder. The character and its
            // machine must hold the same animator, or part of the calls would escape the log.
            Character.m_FSM = new CharacterFSM(Character, Anim);
            Character.m_FSM.Initialize();
        }

        public Character Character { get; }

        public RecordingAnimEngine Anim { get; }

        public CharacterFSM Fsm => Character.m_FSM;

        public void Dispose() => _match.Dispose();
    }

    /// <summary>
    /// Builds a new action on each call. An action is marked finished once it has been offered, so
    /// tests make another one instead of offering it twice.
    /// </summary>
    private static CharacterAction Make(string kind) => kind switch
    {
        "Move" => CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE),
        "Hit" => HitAction(),
        "HitFinish" => CharacterActionFactory.Create(CharacterAction.E_TYPE.E_HIT_FINISH)!,
        "Serve" => CharacterActionFactory.Create<CharacterActionServe>(CharacterAction.E_TYPE.E_SERVE),
        "ServeMove" => CharacterActionFactory.Create<CharacterActionServeMove>(CharacterAction.E_TYPE.E_SERVE_MOVE),
        "ServeFail" => CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE_FAIL)!,
        "Closeup" => Closeup(1000f, false),
        "CloseupOver" => Closeup(1000f, true),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// A standing forehand with round numbers: the ball is met 600 ms after the start, while the
    /// clip shows its hit at 400 ms of 1000. Tests change single fields before offering it.
    /// </summary>
    private static CharacterActionHit HitAction()
    {
        var h = CharacterActionFactory.Create<CharacterActionHit>(CharacterAction.E_TYPE.E_HIT);
        h.shotAnimType = E_CharacterShotAnim.NormalHitRight;
        h.moveTime = 0;
        h.hitTime = 600;
        h.animLength = 1000;
        h.animHitTime = 400;
        h.MoveState = E_MoveState.Stand;
        h.hitResult = false;
        return h;
    }

    private static CharacterActionCloseup Closeup(float length, bool over)
    {
        var a = CharacterActionFactory.Create<CharacterActionCloseup>(CharacterAction.E_TYPE.E_CLOSEUP);
        a.ActionHashId = CharacterAnimIds.CloseupHappy;
        a.CloseupLength = length;
        a.IsServe = false;
        a.IsMatchOver = over;
        return a;
    }

    // Puts the machine in a state by offering the action that enters it; "finished" variants then end that state.
    private static void Enter(CharacterFSM fsm, string state)
    {
        switch (state)
        {
            // A freshly initialized machine is already in the move state, so no action is needed.
            case "Move":
                break;
            case "CloseupOver":
                fsm.DoGameTurnAction(Make("CloseupOver"));
                break;
            default:
                fsm.DoGameTurnAction(Make(state));
                break;
        }
    }

    public static TheoryData<string, bool, string, E_CharacterState> Matrix()
    {
        const E_CharacterState M = E_CharacterState.STATE_MOVE, H = E_CharacterState.STATE_HIT, S = E_CharacterState.STATE_SERVE,
            F = E_CharacterState.STATE_SERVE_FAIL, C = E_CharacterState.STATE_CLOSEUP;
        // Each array lists the state after the eight actions, in the order of the actions array
        // below. For example, an unfinished Hit stays in Hit for the first seven and gives way
        // only to the close-up of a decided match.
        var rows = new (string State, bool Finished, E_CharacterState[] After)[]
        {
            // After each of: Move, Hit, HitFinish, Serve, ServeMove, ServeFail, Closeup, and a close-up of the decided match
            // (which also ends a running swing: the swing's own finish is no longer queued then).
            ("Move", false, new[] { M, H, M, S, S, F, C, C }),
            ("Hit", false, new[] { H, H, H, H, H, H, H, C }),
            ("Hit", true, new[] { M, H, H, S, S, F, C, C }),
            ("Serve", false, new[] { S, S, S, S, S, F, S, S }),
            ("Serve", true, new[] { M, H, S, S, S, F, C, C }),
            ("ServeFail", false, new[] { F, F, F, S, F, F, C, C }),
            ("Closeup", false, new[] { C, C, C, S, C, C, C, C }),
            ("Closeup", true, new[] { M, H, C, S, S, F, C, C }),
            ("CloseupOver", false, new[] { C, C, C, C, C, C, C, C }),
        };
        string[] actions = { "Move", "Hit", "HitFinish", "Serve", "ServeMove", "ServeFail", "Closeup", "CloseupOver" };
        var data = new TheoryData<string, bool, string, E_CharacterState>();
        foreach ((string state, bool finished, E_CharacterState[] after) in rows)
        {
            // Pairs by index, so a column added to the rows needs its action at the same place.
            // Nine rows of eight actions make 72 cases.
            for (int i = 0; i < actions.Length; i++)
            {
                data.Add(state, finished, actions[i], after[i]);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void Each_state_takes_swallows_or_hands_on_each_action_by_its_class(string state, bool finished, string action, E_CharacterState after)
    {
        using var rig = new Rig();
        Enter(rig.Fsm, state);
        if (finished)
        {
            // Ends the state directly instead of running its timer, so the row tests the hand-over
            // alone.
            rig.Fsm.CurrentState.SetFinished(true);
        }
        CharacterAction offered = Make(action);
        rig.Fsm.DoGameTurnAction(offered);
        Assert.Equal(after, rig.Fsm.Current);
        // Holds for swallowed actions too: an action that changes nothing must still be marked
        // finished.
        Assert.True(offered.IsFinished());
    }

    [Fact]
    public void The_first_move_action_after_another_state_only_activates_move_and_the_next_is_applied()
    {
        using var rig = new Rig();
        rig.Fsm.DoGameTurnAction(Make("Closeup"));
        var run = (CharacterActionMove)Make("Move");
        run.MoveState = E_MoveState.Running;
        run.Speed = new FixedPoint(5);
        // Without this the close-up would swallow the move action and the machine would stay in
        // STATE_CLOSEUP.
        rig.Fsm.CurrentState.SetFinished(true);
        rig.Fsm.DoGameTurnAction(run);
        Assert.Equal(E_CharacterState.STATE_MOVE, rig.Fsm.Current);
        // The action asked for Running, yet the state still stands: entering consumed the action
        // without applying its phase.
        Assert.Equal(E_MoveState.Stand, rig.Fsm.MoveState.m_MoveState);
        Assert.Equal((rig.Character.m_StandStateId, 0f), (rig.Anim.Last.Hash, rig.Anim.Last.Time));

        var again = (CharacterActionMove)Make("Move");
        again.MoveState = E_MoveState.Running;
        again.Speed = new FixedPoint(5);
        rig.Fsm.DoGameTurnAction(again);
        Assert.Equal(E_MoveState.Running, rig.Fsm.MoveState.m_MoveState);
        Assert.Equal(("CrossFade", rig.Character.m_RunForwardStateId, 0.2f), (rig.Anim.Last.Op, rig.Anim.Last.Hash, rig.Anim.Last.Duration));
    }

    [Fact]
    public void A_serve_fault_poses_the_serve_turn_backwards_and_at_600_ms_stands_at_minus_a_fifth()
    {
        using var rig = new Rig(15);
        rig.Fsm.DoGameTurnAction(Make("Serve"));
        rig.Fsm.DoGameTurnAction(Make("ServeFail"));
        Assert.Equal(E_CharacterState.STATE_SERVE_FAIL, rig.Fsm.Current);
        Assert.Equal(E_CharacterControlType.CCT_Animation, rig.Character.ControlType);
        // The animator is stopped, since this state sets the pose itself turn by turn.
        Assert.Equal(0f, rig.Anim.speed);
        // 40 turns of 15 ms are the 600 ms after which the pose has reached -0.2.
        for (int i = 0; i < 40; i++)
        {
            rig.Fsm.UpdateStates();
            Assert.Equal(rig.Character.m_ServeTurnStateId, rig.Anim.Last.Hash);
        }
        Assert.Equal(-0.2f, rig.Anim.Last.Time, 4);
        Assert.Equal(E_CharacterState.STATE_SERVE_FAIL, rig.Fsm.Current);

        // Only a new serve leads back from the fault to STATE_SERVE, and it must also undo the
        // stopped animator, or the serve would not move.
        rig.Fsm.DoGameTurnAction(Make("Serve"));
        Assert.Equal(E_CharacterState.STATE_SERVE, rig.Fsm.Current);
        Assert.Equal(1f, rig.Anim.speed);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, -1)]
    public void A_100_ms_closeup_at_15_ms_turns_is_released_in_its_seventh_step_unless_the_match_is_over(bool matchOver, int releasedAt)
    {
        using var rig = new Rig(15);
        rig.Fsm.DoGameTurnAction(Closeup(100f, matchOver));
        // -1 means never released, which is the expected result when the match is over. The 20
        // steps cover 300 ms, three times the length of the close-up.
        int released = -1;
        for (int step = 1; step <= 20 && released < 0; step++)
        {
            rig.Fsm.UpdateStates();
            if (rig.Fsm.CloseupState.IsFinished())
            {
                released = step;
                // Six turns reach only 90 ms, so the seventh releases it at 105. The timer keeps
                // the overshoot and is not cut back to 100.
                Assert.Equal(105f, rig.Fsm.CloseupState.m_Timer);
            }
        }
        Assert.Equal(releasedAt, released);
        Assert.Equal(CharacterAnimIds.CloseupHappy, rig.Anim.Calls.First(c => c.Hash == CharacterAnimIds.CloseupHappy).Hash);
    }

    [Fact]
    public void A_closeup_pose_queued_by_name_plays_that_state_at_its_game_turn()
    {
        using var rig = new Rig(15);
        CharacterActionCloseup a = rig.Character.QueueCloseup("CloseupWin", 2000f, isMatchOver: true);
        Assert.Same(a, rig.Character.m_ActionList[^1]);
        // The action list is indexed by game turn, so the last index is the turn that holds the
        // queued close-up.
        rig.Character.DoGameTurnAction((uint)rig.Character.m_ActionList.Count - 1);
        Assert.Equal(E_CharacterState.STATE_CLOSEUP, rig.Fsm.Current);
        Assert.Contains(rig.Anim.Calls, c => c.Op == "Play" && c.Hash == rig.Character.m_CloseupWinId);
        Assert.True(rig.Fsm.CloseupState.m_IsMatchOver);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(60f, 57f)]
    [InlineData(-10f, -7f)]
    public void A_standing_player_turns_three_degrees_a_game_turn_towards_the_net(float startYaw, float expectedYaw)
    {
        using var rig = new Rig(15);
        Transform t = rig.Character.Transform!;
        t.Rotation = EulerMath.FromEuler(new System.Numerics.Vector3(0f, startYaw, 0f));
        // One update is one game turn: 60 becomes 57 and -10 becomes -7. From 3 the turn ends
        // exactly at 0, and at 0 the player must not start to swing about.
        rig.Fsm.UpdateStates();
        Assert.Equal(expectedYaw, CharacterState.Signed(t.EulerAngles.Y), 3);
    }

    /// <summary>
    /// The run heads along +x, a yaw of 90, so the expected values are the first step towards it:
    /// none early in the acceleration, 3 degrees later in it and 5 when running.
    /// </summary>
    [Theory]
    [InlineData(E_MoveState.Accelerating, 30, 0f)]
    [InlineData(E_MoveState.Accelerating, 40, 3f)]
    [InlineData(E_MoveState.Running, 0, 5f)]
    public void A_running_player_turns_with_the_run_by_its_phase(E_MoveState phase, int timer, float expectedYaw)
    {
        using var rig = new Rig(15);
        var move = (CharacterActionMove)Make("Move");
        move.MoveState = phase;
        move.CurrentTime = timer;
        move.MoveDir = new FixedVector2(FixedPoint.One, FixedPoint.Zero);
        move.TargetDir = new FixedVector2(FixedPoint.One, FixedPoint.Zero);
        move.Speed = new FixedPoint(5);
        rig.Fsm.DoGameTurnAction(move);
        // Read after the action has been offered, so the check below sees only the movement made
        // by the update.
        float x0 = rig.Character.Transform!.Position.X;
        rig.Fsm.UpdateStates();
        Assert.Equal(expectedYaw, CharacterState.Signed(rig.Character.Transform.EulerAngles.Y), 3);
        Assert.True(rig.Character.Transform.Position.X > x0);
    }

    // The swing's timing plan on a row whose begin time is 450 ms ahead of the hit.
    private static CharacterStateHit Planned(Rig rig, int moveTime, int hitTime, bool runCrossfade, int actionBegin = 450)
    {
        CharacterActionHit h = HitAction();
        h.moveTime = moveTime;
        h.hitTime = hitTime;
        h.isRunCrossfade = runCrossfade;
        rig.Fsm.DoGameTurnAction(h);
        CharacterStateHit s = rig.Fsm.HitState;
        // Offering the action enters the hit state with the data found for the shot. The row and
        // the crossfade flag are then replaced and Plan is run again, so the expected numbers
        // don't depend on the game's tables.
        s.m_ShotAnimGDSData = new ShotAnimItem
        {
            length = 1000, hit_time = 400, run_trans_time = 150, action_begin_time = actionBegin, slow_begin_time = 350, slow_end_time = 380,
        };
        s.m_IsRunCrossfade = runCrossfade;
        s.Plan(15f);
        return s;
    }

    /// <summary>
    /// The swing normally begins 450 ms before the hit: 600 - 450 = 150 at rate 1. With the hit at
    /// 300 it can begin no earlier than 0, so 400 ms of clip must fit into 300 ms. In the third
    /// case the run ends at 500 and the begin moves from 250 to 500 - 150 = 350, leaving 350 ms for
    /// the 400. In the fourth, 800 - 450 is already 350, so the run crossfade is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 600, false, 150, 1f, false, false)]
    [InlineData(0, 300, false, 0, 400f / 300f, true, false)]
    [InlineData(500, 700, true, 350, 400f / 350f, true, true)]
    [InlineData(500, 800, true, 350, 1f, false, false)]
    public void The_swing_plan_begins_the_crossfade_and_sets_the_rate_so_the_hit_frame_meets_the_hit(
        int moveTime, int hitTime, bool runCrossfade, int begin, float speed, bool speedUp, bool keepsRunCrossfade)
    {
        using var rig = new Rig(15);
        CharacterStateHit s = Planned(rig, moveTime, hitTime, runCrossfade);
        Assert.Equal(keepsRunCrossfade, s.m_IsRunCrossfade);
        Assert.Equal(begin, s.m_BeginHitTime);
        Assert.Equal(speed, s.m_Speed, 4);
        Assert.Equal(speedUp, s.m_SpeedUp);
    }

    [Fact]
    public void A_long_swing_begins_at_165_drives_from_315_and_meets_the_hit_frame_through_the_slow_stretch()
    {
        using var rig = new Rig(15);
        CharacterStateHit s = Planned(rig, 0, 600, false);
        int shot = rig.Character.ShotStateId(E_CharacterShotAnim.NormalHitRight);
        float beganAt = -1f, drivenAt = -1f, firstDriven = -1f, atHit = -1f;
        while (s.m_Timer < 700f)
        {
            // Marks where this turn's calls start, so that each call is matched with the timer
            // value at which it was made.
            int before = rig.Anim.Calls.Count;
            rig.Fsm.UpdateStates();
            foreach (var call in rig.Anim.Calls.Skip(before))
            {
                if (call.Op == "CrossFade" && call.Hash == shot && beganAt < 0f)
                {
                    beganAt = s.m_Timer;
                    // 150 ms of a 1000 ms clip, both as the length of the blend and as the place
                    // where the clip starts.
                    Assert.Equal(0.15f, call.Duration, 4);
                    Assert.Equal(0.15f, call.Time, 4);
                }
                if (call.Op == "Play" && call.Hash == shot && drivenAt < 0f)
                {
                    drivenAt = s.m_Timer;
                    firstDriven = call.Time * 1000f;
                }
            }
            if (atHit < 0f && s.m_Timer >= 600f)
            {
                // Taken on the first turn at or after the hit. Despite its name the value is
                // compared in clip milliseconds, not as a fraction.
                atHit = s.m_NormalizedTime;
            }
        }
        // The plan says 150, but the crossfade starts on the turn after the timer has reached it.
        // The blend then ends at 150 + 150 = 300, and the first turn that poses the clip directly
        // is 315, showing 150 + 15 = 165.
        Assert.Equal(165f, beganAt);
        Assert.Equal(300f, s.m_AnimStartTime);
        Assert.Equal(315f, drivenAt);
        Assert.Equal(165f, firstDriven, 2);
        Assert.Equal(E_CharacterControlType.CCT_Animation, rig.Character.ControlType);
        // Apart from the rounding of the clock to game turns the clip's hit frame (400) shows at the hit.
        Assert.InRange(atHit, 400f - 15f, 400f + 15f);
    }

    [Fact]
    public void A_hit_at_the_swings_begin_divides_by_one_game_turn_not_by_zero()
    {
        using var rig = new Rig(15);
        // With a begin time of 0 the swing starts at the hit itself, 300 - 0, so no time is left
        // for the 400 ms of clip. The plan counts one turn of 15 ms instead, which gives a rate of
        // 400/15.
        CharacterStateHit s = Planned(rig, 0, 300, false, actionBegin: 0);
        Assert.Equal(300, s.m_BeginHitTime);
        Assert.True(float.IsFinite(s.m_Speed));
        Assert.Equal(400f / 15f, s.m_Speed, 3);
        Assert.True(s.m_SpeedUp);
        // 30 turns are 450 ms, well past the hit at 300, so the calls made at and after the hit
        // are checked too.
        for (int i = 0; i < 30; i++)
        {
            rig.Fsm.UpdateStates();
        }
        Assert.All(rig.Anim.Calls, c => Assert.True(float.IsFinite(c.Time) && float.IsFinite(c.Duration)));
    }

    // A run along x, then along z from the same speed: each leg's steps go its own way, and the model turns to face it.
    [Fact]
    public void A_running_model_moves_and_faces_along_each_new_heading_as_soon_as_it_is_given()
    {
        using var rig = new Rig(15);
        Transform model = rig.Character.Transform!;
        // The last leg repeats the first heading, so the model has to turn back as well.
        foreach ((int x, int z) in new[] { (1, 0), (0, 1), (1, 0) })
        {
            var move = CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE);
            move.MoveState = E_MoveState.Running;
            move.MoveDir = move.TargetDir = new FixedVector2(new FixedPoint(x), new FixedPoint(z));
            move.Speed = new FixedPoint(4);
            rig.Fsm.DoGameTurnAction(move);
            System.Numerics.Vector3 step = default;
            // At 5 degrees a turn, as tested above for a run, a quarter turn takes 18 turns, so 40
            // are enough to face the new heading.
            for (int i = 0; i < 40; i++)
            {
                System.Numerics.Vector3 before = model.Position;
                rig.Fsm.UpdateStates();
                step = model.Position - before;
                Assert.True(step.Length() > 0.01f, $"leg ({x}, {z}), step {i}: {step}");
                // The step across the heading must be exactly zero from the first turn on: the
                // model moves the new way at once and only its facing catches up.
                Assert.Equal(0f, x == 0 ? step.X : step.Z);
            }
            System.Numerics.Vector3 facing = model.Forward;
            Assert.Equal(1f, System.Numerics.Vector3.Dot(facing, System.Numerics.Vector3.Normalize(step)), 3);
        }
    }

    [Fact]
    public void The_finish_of_a_swing_stands_the_player_moves_it_by_the_clips_displacement_and_hands_back_control()
    {
        using var rig = new Rig(15);
        CharacterActionHit h = HitAction();
        h.animMoveX = 0.25f;
        h.animMoveZ = -0.5f;
        rig.Fsm.DoGameTurnAction(h);
        // 40 turns reach the hit at 600 ms, by which time the animation has control of the
        // character, as the next check confirms.
        for (int i = 0; i < 40; i++)
        {
            rig.Fsm.UpdateStates();
        }
        Assert.Equal(E_CharacterControlType.CCT_Animation, rig.Character.ControlType);
        System.Numerics.Vector3 p0 = rig.Character.Transform!.Position;
        // The finish applies the clip's displacement, the control type and the standing pose at
        // once, but the machine stays in the hit state until the next UpdateStates takes it to the
        // move state.
        rig.Fsm.DoGameTurnAction(Make("HitFinish"));
        Assert.Equal(E_CharacterControlType.CCT_Input, rig.Character.ControlType);
        Assert.Equal(p0 + new System.Numerics.Vector3(0.25f, 0f, -0.5f), rig.Character.Transform.Position);
        Assert.Equal((rig.Character.m_StandStateId, 0f), (rig.Anim.Last.Hash, rig.Anim.Last.Time));
        rig.Fsm.UpdateStates();
        Assert.Equal(E_CharacterState.STATE_MOVE, rig.Fsm.Current);
    }

    /// <summary>
    /// The limits are inclusive: a row of 0 still sounds on a draw of 0, and only a negative row is
    /// silent for it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(99, 99, true)]
    [InlineData(150, 99, true)]
    [InlineData(-1, 0, false)]
    public void A_grunt_sounds_when_the_rows_percentage_is_not_below_the_draw(int gruntPer, int draw, bool sounds) =>
        Assert.Equal(sounds, Character.GruntSounds(gruntPer, draw));

    [Fact]
    public void Grunts_leave_the_free_stream_that_the_computer_opponent_draws_from_untouched()
    {
        using var rig = new Rig(15);
        App.SetRandomSeed(77);
        // A second generator with the same seed tells which number the free stream must give
        // first. If a grunt drew from that stream, the game's own generator would be past this
        // number after the loop.
        int before = new RandomMgr(77).NextFree(1, 101);
        for (int i = 0; i < 20; i++)
        {
            rig.Character.PlayShotGrunt(E_CharacterShotType.Flat);
            rig.Character.PlayShotGrunt(E_CharacterShotType.Serve);
        }
        Assert.Equal(before, App.LockStepRandom!.NextFree(1, 101));
    }

    [Theory]
    [InlineData(-118850, 0f)]
    [InlineData(-5000, 180f)]
    public void A_closeup_faces_the_net_from_the_back_of_the_court_and_turns_its_back_to_it_at_the_net(int z, float yaw)
    {
        using var rig = new Rig(15);
        // Converts the test's units to metres: -118850 is 11.885 m from the net and -5000 half a
        // metre.
        rig.Character.Transform!.Position = new System.Numerics.Vector3(0f, 0f, z / 10000f);
        rig.Fsm.DoGameTurnAction(Closeup(1000f, false));
        // The small addition keeps a yaw just below 0 from wrapping to nearly 360. It is too small
        // to matter at one decimal.
        Assert.Equal(yaw, EulerMath.Wrap(rig.Character.Transform.EulerAngles.Y + 0.001f), 1);
    }

    // Whole matches against the computer opponent, the own player serving and returning by touches: after every
    // celebrated point the scorer's view shows the happy pose and the other the sad one, and at the end the match
    // winner shows the winning pose and the loser the sad one, whatever either was doing when the point was decided.
    [Theory]
    [InlineData(1, 250)]
    [InlineData(3, 17)]
    public void After_each_point_of_a_played_match_the_scorer_celebrates_and_the_other_player_hangs_his_head(int aiSetting, int seed)
    {
        using var r = new ReplayRig(firstServer: 1, aiSetting: aiSetting, seed: seed);
        Match match = r.Match;
        var returner = new Returner(match);
        var wrong = new List<string>();
        int celebrated = 0, watch = 0;
        uint scorer = 0;
        E_MatchState last = r.State;
        // Reads scorer from the enclosing method, so that must be set first. It collects
        // mismatches instead of asserting, so a failing run lists every wrong player of the match.
        void Look(string when, int happy)
        {
            foreach (Character c in match.CharacterMgr!.SortedCharacters())
            {
                int expected = c.PeerId == scorer ? happy : c.m_CloseupSadId;
                if (c.FSM.Current != E_CharacterState.STATE_CLOSEUP || c.m_AnimEngine.LastState != expected)
                {
                    wrong.Add(when + ": player " + c.PeerId + " in " + c.FSM.Current + (c.PeerId == scorer ? " (scorer)" : ""));
                }
            }
        }
        // The turn limit keeps a match that never ends from hanging the test; the check after the
        // loop then reports it.
        for (int i = 0; i < 12000 && !match.MatchEnded; i++)
        {
            // Touches are queued before the turn runs, so that this turn can already use them.
            returner.Queue();
            r.Turn();
            if (last != E_MatchState.STATE_BREAK && r.State == E_MatchState.STATE_BREAK && match.MatchReferee!.HasPointChange()
                && !match.CloseupPlayer!.IsPlayback())
            {
                // Reached only on the turn that enters the break, with a changed score and no
                // playback running, so each celebrated point is picked up once.
                scorer = match.MatchReferee.LastScorePid;
                // Starts a countdown: the next turns raise it to 2, 3 and 4, so the poses are
                // looked at three turns after the break began.
                watch = 1;
            }
            else if (watch > 0 && ++watch == 4)
            {
                // A few lockstep turns in: every game turn of them has fed the queued close-ups.
                watch = 0;
                bool over = match.MatchReferee!.IsMatchOver();
                Look(over ? "match end" : "point " + celebrated, over ? match.CharacterMgr!.GetPlayerById(scorer)!.m_CloseupWinId : match.CharacterMgr!.GetPlayerById(scorer)!.m_CloseupHappyId);
                celebrated++;
                if (over)
                {
                    break;
                }
            }
            last = r.State;
        }
        Assert.True(match.MatchReferee!.IsMatchOver(), "the match did not end");
        // Without a minimum an empty list of mismatches could also mean that hardly any point was
        // looked at.
        Assert.True(celebrated > 8, "celebrated points " + celebrated);
        Assert.Empty(wrong);
    }
}
