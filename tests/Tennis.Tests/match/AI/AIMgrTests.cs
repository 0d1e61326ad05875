/*
 * Checks how AIMgr turns behaviour-tree decisions into lockstep input. Commands queued by a tree,
 * or directly by a test through CreateCommand, wait in m_ActiveCommands until
 * GenerateLockStepAction folds them into a single action for the AI's peer and empties the queue.
 * Other tests cover which tree each AI type loads, what remains after bad data or a missing asset,
 * and how a replaced AI stops ticking. The last two classes use a full ReplayRig and the global
 * App.AIMgr instead of the small AIRig.
 */
using Engine;
using Engine.BehaviourTrees;
using Engine.Resources;

namespace Tennis.Tests.match.AI;

/// <summary>
/// Each test builds its own AIRig, so that queue, trees and random streams start afresh.
/// </summary>
public class AIMgrTests
{
    private const InputCommand.E_TYPE J = InputCommand.E_TYPE.E_JOYSTICK;

    /// <summary>
    /// Each row gives a name, the queued commands, and the expected touch type and stick sums.
    /// Stick values are scaled by 10000 and cut to integers: -0.33333 becomes -3333, where rounding
    /// down would give -3334. Sums are not clamped, so two full deflections to the right give
    /// 20000, and a joystick command after a swipe leaves the swipe's touch type in place.
    /// </summary>
    public static TheoryData<string, (InputCommand.E_TYPE Type, float X, float Y)[], uint, int, int> Folds => new()
    {
        { "no command: empty action", Array.Empty<(InputCommand.E_TYPE, float, float)>(), 0u, 0, 0 },
        { "stand then chase: the stand adds nothing", new[] { (J, 0f, 0f), (J, 0.6f, 0.8f) }, 0u, 6000, 8000 },
        { "serve then touch: the touch wins", new[] { (InputCommand.E_TYPE.E_SERVE, 0f, 0f), (InputCommand.E_TYPE.E_TOUCH, 0f, 0f) }, 1u, 0, 0 },
        { "products truncate toward zero", new[] { (J, -0.33333f, 0.99999f) }, 0u, -3333, 9999 },
        { "several ticks add up", new[] { (J, 1f, 0f), (J, 1f, 0f), (InputCommand.E_TYPE.E_SWIPE_Left, 0f, 0f), (J, 0f, -1f) }, 3u, 20000, -10000 },
    };

    [Theory]
    [MemberData(nameof(Folds))]
    public void Queued_commands_fold_into_one_action_of_the_AI_peer(string name, (InputCommand.E_TYPE Type, float X, float Y)[] commands, uint touch, int x, int y)
    {
        using var rig = new AIRig();
        rig.Mgr.AddBallMachine(2);
        foreach (var c in commands)
        {
            InputCommand cmd = rig.Mgr.CreateCommand(c.Type);
            cmd.JoystickX = c.X;
            cmd.JoystickY = c.Y;
        }
        var a = (LockStepAction)rig.Mgr.GenerateLockStepAction();
        Assert.True((2u, touch, x, y) == (a.PeerId, a.TouchType, a.JoyStickX, a.JoyStickY), name + ": " + a);
        // Folding has to empty the queue, or the next action would repeat the same input.
        Assert.Empty(rig.Mgr.m_ActiveCommands);
    }

    /// <summary>
    /// Folded commands go back to a pool. Taking one out again sets its type and zeroes the stick
    /// but keeps SpinType, here still 1, so code that cares about the spin must set it itself.
    /// </summary>
    [Fact]
    public void A_folded_command_is_reused_with_a_zero_joystick()
    {
        using var rig = new AIRig();
        InputCommand first = rig.Mgr.CreateCommand(J);
        first.JoystickX = 0.5f;
        first.SpinType = 1;
        rig.Mgr.GenerateLockStepAction();
        InputCommand again = rig.Mgr.CreateCommand(InputCommand.E_TYPE.E_TOUCH);
        Assert.Same(first, again);
        Assert.Equal((InputCommand.E_TYPE.E_TOUCH, 0f, 0f, 1), (again.Type, again.JoystickX, again.JoystickY, again.SpinType));
    }

    [Fact]
    public void ClearAI_drops_the_commands_the_last_tick_queued()
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1));
        // Leaves a touch and a stick value in the queue; either would show up in the action folded
        // for the second AI if ClearAI kept them.
        rig.Mgr.CreateCommand(InputCommand.E_TYPE.E_TOUCH).JoystickX = 1f;
        rig.Mgr.ClearAI();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1));
        var a = (LockStepAction)rig.Mgr.GenerateLockStepAction();
        Assert.Equal((0u, 0), (a.TouchType, a.JoyStickX));
    }

    /// <summary>
    /// Replacing the AI must retire the old tree both with and without a ClearAI in between.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_AI_player_leaves_exactly_one_tree_ticking(bool clearBetween)
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(1));
        // Kept from before the replacement, because GetAIInfo answers for the new AI afterwards.
        BehaviourTreeOwner first = rig.Mgr.GetAIInfo()!.bt!;
        if (clearBetween)
        {
            rig.Mgr.ClearAI();
        }
        rig.Mgr.AddAIPlayer(2, AIRig.Row(3));
        rig.Mgr.DoLockStepTurn();
        Assert.Equal(1, rig.Mgr.TreeManager.TickingCount);
        // Zero ticks on the first tree show that the single turn went to the new tree alone.
        Assert.Equal(0, first.Tree!.TickCount);
        Assert.Equal("AggressiveAI", rig.Mgr.GetAIInfo()!.bt!.Tree!.Name);
    }

    [Theory]
    [InlineData(1, "SimpleAI")]
    [InlineData(2, "SmartAI")]
    [InlineData(3, "AggressiveAI")]
    [InlineData(4, "BaseLineAI")]
    [InlineData(5, "NetPlayAI")]
    public void Each_AI_type_runs_its_own_tree_from_the_assets(int aiType, string tree)
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(aiType));
        BehaviourTreeOwner owner = rig.Mgr.GetAIInfo()!.bt!;
        // The owner's object has to survive a scene change, or the AI would lose its tree when
        // another scene loads.
        Assert.Equal((tree, "Behavior Tree", true), (owner.Tree!.Name, owner.GameObject.Name, owner.GameObject.SurvivesSceneChange));
        Assert.True(owner.Tree.RepeatOnCompletion);
    }

    [Fact]
    public void The_ball_machine_runs_its_tree_on_its_own_object()
    {
        using var rig = new AIRig();
        rig.Mgr.AddBallMachine(2);
        BehaviourTreeOwner owner = rig.Mgr.GetAIInfo()!.bt!;
        Assert.Equal(("BallMachineAI", "Machine Behavior"), (owner.Tree!.Name, owner.GameObject.Name));
        rig.Mgr.DoLockStepTurn();
        Assert.Equal(1, owner.Tree.TickCount);
    }

    /// <summary>
    /// Bad data must produce exactly one error and no tree owner. The AI info itself still exists,
    /// so the fold keeps sending empty actions for peer 2.
    /// </summary>
    [Theory]
    [InlineData("ai_type outside 1..5", 6, "1:2", "2:4")]
    [InlineData("ball_near not two numbers", 1, "1", "2:4")]
    [InlineData("near_placement not numbers", 1, "1:2", "a:b")]
    public void Invalid_AI_data_is_reported_and_leaves_no_working_opponent(string name, int aiType, string ballNear, string nearPlacement)
    {
        using var rig = new AIRig();
        var errors = new List<string>();
        LogCallback onLog = (text, _, type) => { if (type == LogType.Error) { errors.Add(text); } };
        Log.MessageReceived += onLog;
        try
        {
            rig.Mgr.AddAIPlayer(2, AIRig.Row(aiType, ball: ballNear, near: nearPlacement));
        }
        finally
        {
            // The log event is static, so a handler left behind would go on collecting errors from
            // later tests.
            Log.MessageReceived -= onLog;
        }
        Assert.True(errors.Count == 1, name);
        Assert.Null(rig.Mgr.GetAIInfo()!.bt);
        LockStepAction a = rig.TickAndFold();
        Assert.Equal((2u, 0u, 0, 0), (a.PeerId, a.TouchType, a.JoyStickX, a.JoyStickY));
    }

    [Fact]
    public void A_missing_tree_asset_leaves_an_enabled_owner_without_a_tree()
    {
        using var rig = new AIRig();
        string previous = EngineEnv.DataPath;
        string empty = Path.Combine(rig.Game.DataDir, "nodata");
        Directory.CreateDirectory(empty);
        EngineEnv.DataPath = empty;
        // Without this a tree cached by an earlier test would be found despite the empty folder.
        // The second clearing, after the path is restored, keeps later tests from seeing anything
        // cached in between.
        BuiltinResources.ClearCache();
        try
        {
            rig.Mgr.AddAIPlayer(2, AIRig.Row(1));
        }
        finally
        {
            EngineEnv.DataPath = previous;
            BuiltinResources.ClearCache();
        }
        BehaviourTreeOwner owner = rig.Mgr.GetAIInfo()!.bt!;
        Assert.Null(owner.Tree);
        // Unlike invalid data, a missing asset still yields an owner; it is enabled but has
        // nothing to tick, so the action stays empty.
        Assert.True(owner.Enabled);
        LockStepAction a = rig.TickAndFold();
        Assert.Equal((0u, 0, 0), (a.TouchType, a.JoyStickX, a.JoyStickY));
    }

    /// <summary>
    /// The bounds may come in either order. For 4 and 2 the lower bound is 2 and the width 2, so a
    /// draw of 1 gives 2.02 and a draw of 100 gives 4; the lower bound itself is never reached.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(4f, 2f)]
    [InlineData(1.2f, 2.2f)]
    public void A_random_value_lies_in_hundredths_of_the_width_above_the_lower_bound(float a, float b)
    {
        // Shares the player's seed and predicts its draws, which works only while GetRanomValue
        // takes exactly one draw per call.
        var probe = new RandomMgr(7);
        var player = new AIMgr.AIPlayer { Random = new RandomMgr(7) };
        for (int i = 0; i < 200; i++)
        {
            int r = probe.NextFree(1, 101);
            float v = player.GetRanomValue(a, b);
            float lo = Math.Min(a, b), hi = Math.Max(a, b);
            // The clamp keeps float rounding from carrying the value past the upper bound.
            Assert.Equal(Math.Clamp(lo + (Math.Abs(b - a) / 100f) * r, lo, hi), v);
            Assert.True(v > lo && v <= hi);
            if (r == 100)
            {
                Assert.Equal(hi, v);
            }
            if (r == 1)
            {
                Assert.Equal(lo + (hi - lo) / 100f, v);
            }
        }
        Assert.Equal(3f, player.GetRanomValue(3f, 3f));
    }
}

/// <summary>
/// Covers the handover from replay to live play, where the AI's queue has grown without being
/// folded.
/// </summary>
public class AIReplayTests
{
    [Fact]
    public void After_a_replay_the_AIs_first_action_carries_the_joystick_commands_queued_during_it()
    {
        using var r = new Tennis.Tests.match.ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        uint n = r.StartReplay();
        for (uint i = 0; i < n; i++)
        {
            r.Turn();
        }
        // Nearly one command per replayed turn must be waiting, which shows that ticking went on
        // while folding did not.
        Assert.True(App.AIMgr!.m_ActiveCommands.Count >= (int)n - 1, "the tree kept ticking during the replay");
        int expectedX = 0, expectedY = 0;
        // Sums the queue before the fold empties it. Each product is cut to an integer before it
        // is added, as in the fold: two values of 0.00006 give 0 + 0, whereas cutting their sum
        // would give 1.
        foreach (InputCommand c in App.AIMgr.m_ActiveCommands)
        {
            if (c.Type == InputCommand.E_TYPE.E_JOYSTICK)
            {
                expectedX += (int)(c.JoystickX * (float)LockStepAction.MOVE_SCALE);
                expectedY += (int)(c.JoystickY * (float)LockStepAction.MOVE_SCALE);
            }
        }
        r.EndReplay();
        var first = (LockStepAction)App.AIMgr.GenerateLockStepAction();
        Assert.Equal((expectedX, expectedY), (first.JoyStickX, first.JoyStickY));
    }
}

/// <summary>
/// The AI's character is found through the match by peer id, so it must be the very same object,
/// and null once ClearAI has removed the AI.
/// </summary>
public class AICharacterTests
{
    [Fact]
    public void The_AI_character_is_the_matchs_character_of_the_AI_peer()
    {
        using var r = new Tennis.Tests.match.ReplayRig(firstServer: 2);
        Assert.Same(r.Match.CharacterMgr!.GetPlayerById(2), App.AIMgr!.GetAICharacter());
        App.AIMgr.ClearAI();
        Assert.Null(App.AIMgr.GetAICharacter());
    }
}
