/*
 * Checks which touches and stick input AI types 1 to 5 produce on a hand-set court. Each test
 * builds an AIRig, adds the AI as player 2, sets the serve flags on the court, then steps turns
 * and reads the LockStepAction that each turn returns. The court is set before the first turn,
 * because the AI takes its view of the match from there.
 */
namespace Tennis.Tests.match.AI;

public class AITreeTests
{
    /// <summary>The serve as each tree paces it at 100 ms turns: the folded turns that carry a touch type.</summary>
    [Theory]
    [InlineData(1, "2:10 12:1 17:1")]
    [InlineData(2, "2:10 9:1 18:1")]
    [InlineData(3, "2:10 7:1 17:1")]
    [InlineData(4, "2:10 9:1 19:1")]
    [InlineData(5, "2:10 7:1 16:1")]
    public void Each_tree_serves_with_its_own_toss_and_power_timing(int aiType, string expected)
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(aiType));
        rig.Court.ServeId = 2;
        rig.Court.IsWaitingForServe = true;
        rig.Court.Positions[2] = ScriptedCourt.At(1.6f, 12f);
        // A match serves its first point well after its opening, so the serve stamp of turn 0 is long past.
        rig.Clock.lockStepTurnID = 100;
        var touches = new List<string>();
        for (int turn = 1; turn <= 20; turn++)
        {
            // Turn folds before it ticks, so a touch listed at turn n was queued no later than the
            // tick of turn n - 1.
            LockStepAction a = rig.Turn();
            if (a.TouchType != 0)
            {
                touches.Add(turn + ":" + a.TouchType);
            }
        }
        Assert.Equal(expected, string.Join(" ", touches));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_receiver_and_a_player_between_points_stand_still(int aiType)
    {
        using var rig = new AIRig();
        rig.Mgr.AddAIPlayer(2, AIRig.Row(aiType));
        rig.Court.ServeId = 1;
        rig.Court.IsWaitingForServe = true;
        rig.Court.Positions[2] = ScriptedCourt.At(3f, 2f);
        for (int i = 0; i < 5; i++)
        {
            LockStepAction a = rig.Turn();
            Assert.Equal((0u, 0, 0), (a.TouchType, a.JoyStickX, a.JoyStickY));
        }
        // With no serve pending any more, the blocked input has to keep the AI idle.
        rig.Court.IsWaitingForServe = false;
        rig.Court.IsInputAvailable = false;
        for (int i = 0; i < 3; i++)
        {
            LockStepAction a = rig.Turn();
            Assert.Equal((0u, 0, 0), (a.TouchType, a.JoyStickX, a.JoyStickY));
        }
    }
}
