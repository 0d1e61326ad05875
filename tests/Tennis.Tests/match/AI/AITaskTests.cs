/*
 * Tests single behaviour-tree tasks by building tiny trees from JSON and ticking them against an
 * AIRig. The tasks read and write the AI's state in the rig's manager, and the tests look at that
 * state, at the queued commands or at the folded stick values. Where a task draws random numbers,
 * a second RandomMgr with the same seed predicts them, so the number and order of draws is part of
 * what is checked.
 */
using Engine.BehaviourTrees;

namespace Tennis.Tests.match.AI;

public class AITaskTests
{
    /// <summary>
    /// Parses the root node and binds the tree to the rig's manager. Repeating on completion lets a
    /// test tick the same tree many times, each pass starting again at the root.
    /// </summary>
    private static BehaviourTree Tree(AIRig rig, string rootJson)
    {
        BehaviourTree t = BehaviourTree.Build(BehaviourTreeAsset.Parse("{\"root\":" + rootJson + "}", "probe"), AITasks.CreateRegistry(), rig.Mgr);
        t.RepeatOnCompletion = true;
        return t;
    }

    /// <summary>
    /// A volley needs a draw from 1 to 100 strictly below the rate. Rate 1 therefore never volleys,
    /// 101 always does, and 100 still misses on a draw of 100. An expected count of -1 leaves the
    /// check to the twin generator alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(101, 300)]
    [InlineData(50, -1)]
    [InlineData(100, -1)]
    public void The_volley_rate_is_a_percentage_below_the_draw(int rate, int expectedVolleys)
    {
        using var rig = new AIRig(seed: 11);
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1, volley: rate));
        var twin = new RandomMgr(11);
        // The hit closes the decision; without it the next RandomAIValue would fail and the flag
        // would keep its first value.
        BehaviourTree t = Tree(rig, "{\"type\":\"Sequence\",\"children\":[{\"type\":\"RandomAIValue\"},{\"type\":\"HitAction\",\"fields\":{\"touchType\":\"E_TOUCH\"}}]}");
        int volleys = 0, expected = 0;
        for (int i = 0; i < 300; i++)
        {
            int d1 = twin.NextFree(1, 101);
            // One decision takes five draws, the first for the volley. Skipping the other four
            // keeps the twin in step; a task that draws more or fewer would break the prediction.
            for (int k = 0; k < 4; k++)
            {
                twin.NextFree(1, 101);
            }
            expected += d1 < rate ? 1 : 0;
            t.Tick();
            volleys += rig.Mgr.GetAIInfo()!.isPlayingVolley ? 1 : 0;
        }
        Assert.Equal(expectedVolleys >= 0 ? expectedVolleys : expected, volleys);
        Assert.Equal(expected, volleys);
    }

    [Fact]
    public void A_second_decision_before_the_hit_fails_and_keeps_the_first()
    {
        using var rig = new AIRig(seed: 3);
        // Even odds and wide ranges make it likely that a second draw would change some value, so
        // a redecision would be noticed.
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1, volley: 50, left: 50, right: 50, near: "1:5", ball: "1:5"));
        BehaviourTree t = Tree(rig, "{\"type\":\"RandomAIValue\"}");
        Assert.Equal(NodeStatus.Success, t.Tick());
        AIMgr.AIPlayer p = rig.Mgr.GetAIInfo()!;
        var first = (p.isPlayingVolley, p.isHitLeftBevelAngle, p.isHitRightBevelAngle, p.ball_near, p.near_placement);
        Assert.Equal(NodeStatus.Failure, t.Tick());
        Assert.Equal(first, (p.isPlayingVolley, p.isHitLeftBevelAngle, p.isHitRightBevelAngle, p.ball_near, p.near_placement));
        Assert.True(p.isHitDecisionMade);
    }

    /// <summary>
    /// The AI must decide with free draws only. A draw from the synchronised stream would shift the
    /// numbers that the match itself relies on, and the comparison with an untouched generator of
    /// the same seed would then fail.
    /// </summary>
    [Fact]
    public void The_AI_never_draws_from_the_synchronised_stream()
    {
        using var rig = new AIRig(seed: 5);
        var before = new RandomMgr(5);
        rig.Mgr.AddAIPlayer(2, AIRig.Row(2, volley: 50, left: 30, right: 30));
        rig.Court.ServeId = 1;
        rig.Court.Ball = new BallSnap(new PhysicsSettingGDSData(), rig.Clock) { hitPlayerId = 1 };
        for (int i = 0; i < 40; i++)
        {
            rig.Turn();
        }
        Assert.Equal(before.Next(1000, false), rig.Random.Next(1000, false));
    }

    /// <summary>
    /// With turns of 0.1 s, a target of 0.25 is met after 3 turns, while 0.3 needs 4, just like
    /// 0.31. A target of 0 succeeds on the first tick.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0.31f, 4)]
    public void Serve_time_counts_whole_lockstep_turns_since_the_stamp(float target, int turnsToSucceed)
    {
        using var rig = new AIRig();
        rig.Mgr.AddBallMachine(2);
        // Starting at turn 40 shows that time runs from the stamp and not from turn 0.
        rig.Clock.lockStepTurnID = 40;
        BehaviourTree stamp = Tree(rig, "{\"type\":\"ServeThrowBall\"}");
        stamp.Tick();
        BehaviourTree t = Tree(rig, "{\"type\":\"IsTimeEnough\",\"fields\":{\"targetTime\":" + target.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
        int turns = 0;
        while (t.Tick() != NodeStatus.Success)
        {
            rig.Clock.lockStepTurnID++;
            turns++;
            // Stops the loop if the task never succeeds.
            Assert.True(turns < 20);
        }
        Assert.Equal(turnsToSucceed, turns);
    }

    /// <summary>
    /// Player 2 sees the court turned round, so both axes are negated: at x 3 the way back to the
    /// middle is stick x +1, and running from z 9 towards the net is stick y +1. The ball lies at z
    /// 12, so chasing it from z 10 gives -1.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Steering => new()
    {
        // task, fields, AI x, AI z (sign -1, far half), expected stick x, y
        { "RunToCenter", "", 0f, 5f, 0f, 0f },
        { "RunToCenter", "", 3f, 5f, 1f, 0f },
        { "RunToCenter", "", 0f, 9f, 0f, 1f },
        { "MoveToNet", "", 0f, 8f, 0f, 1f },
        { "ChaseBall", "", 0f, 10f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Steering_runs_at_full_deflection_in_the_AIs_own_frame(string task, string fields, float x, float z, float sx, float sy)
    {
        using var rig = new AIRig();
        rig.Mgr.AddBallMachine(2);
        rig.Court.Positions[2] = ScriptedCourt.At(x, z);
        rig.Court.Ball = new BallSnap(new PhysicsSettingGDSData(), rig.Clock) { pos = new FixedVector3(FixedPoint.Zero, new FixedPoint(1), new FixedPoint(12)) };
        Tree(rig, "{\"type\":\"" + task + "\"" + fields + "}").Tick();
        InputCommand cmd = Assert.Single(rig.Mgr.m_ActiveCommands);
        Assert.Equal(InputCommand.E_TYPE.E_JOYSTICK, cmd.Type);
        Assert.Equal(sx, cmd.JoystickX, 3);
        Assert.Equal(sy, cmd.JoystickY, 3);
    }

    [Fact]
    public void The_reaction_delay_holds_the_AI_still_for_its_react_time_after_the_opponents_shot()
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1, react: 0.45f, near: "0.1:0.2", ball: "0.1:0.2"));
        rig.Court.Positions[2] = ScriptedCourt.At(0f, 10f);
        var ball = new BallSnap(new PhysicsSettingGDSData(), rig.Clock) { hitPlayerId = 2, targetPlacement = ScriptedCourt.At(3f, 9f) };
        rig.Court.Ball = ball;
        // One tick with the AI as last hitter comes first, so that the change to player 1 below
        // counts as a new shot.
        rig.TickAndFold();
        ball.hitPlayerId = 1;
        var moves = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            moves.Add(rig.TickAndFold().JoyStickX);
        }
        // 0.1 s frames: the wait starts on the first tick and runs until 0.45 s have passed.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, moves.Take(6).Select(Math.Sign));
        // The delay of 0.45 s ends between the ticks at 0.4 s and 0.5 s. The sixth tick still
        // sends no movement, and from the seventh on the stick holds a steady deflection.
        Assert.True(moves[6] != 0 && moves[7] == moves[6], string.Join(",", moves));
        Assert.True(rig.Mgr.GetAIInfo()!.isHitDecisionMade);
    }
}
