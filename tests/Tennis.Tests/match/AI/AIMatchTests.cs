/*
 * Runs complete matches between a seeded, scripted player 1 and the computer opponent as player 2,
 * then checks what the opponent did. Play advances a ReplayRig turn by turn: it feeds input for
 * the own side before each turn and afterwards samples the match state, the AI's position, its
 * touches and the state hash. One test requires activity from each AI setting, the other compares
 * traces to show that the settings differ and that the same setting and seed repeat exactly.
 */
using Engine;

namespace Tennis.Tests.match.AI;

/// <summary>Whole matches of each computer opponent against a scripted own side, on the manual clock.</summary>
public class AIMatchTests
{
    /// <summary>Plays one match to its end; answers the trace of the AI's positions and touches, and the result.</summary>
    internal static (List<string> Trace, Dictionary<uint, int> Result, HashSet<E_MatchState> Seen, int AITouches, long AIRun, int AIReturns) Play(int aiSetting, int seed)
    {
        using var r = new ReplayRig(firstServer: 1, aiSetting: aiSetting, seed: seed);
        // Drives the own side from a generator of its own, so that scripted input depends only on
        // the seed and on the course of the match.
        var script = new SeededRandom(seed);
        var trace = new List<string>();
        var seen = new HashSet<E_MatchState> { r.State };
        int touches = 0;
        long run = 0;
        Character ai = r.Match.CharacterMgr!.GetPlayerById(2)!;
        Character own = r.Match.CharacterMgr.GetPlayerById(1)!;
        int lastX = ai.Snap.x, lastZ = ai.Snap.z;
        int serveWait = -1;
        int returns = 0;
        int lastHitter = -1;
        r.Match.InputMgr!.JoyStick = new JoyStickController();
        // The turn limit turns a match that never finishes into a failed assertion after the loop
        // instead of a hang.
        for (int turn = 0; turn < 60000 && !r.Match.MatchEnded; turn++)
        {
            // The own side: a few joystick moves, and its serves tapped after a scripted wait.
            if (script.Next(6) == 0)
            {
                r.Match.InputMgr.JoyStick.Velocity = new System.Numerics.Vector3((script.Next(0, 3) - 1) * 0.5f, 0f, (script.Next(0, 3) - 1) * 0.5f);
            }
            bool ownServes = r.State == E_MatchState.STATE_SERVE_BEGIN && own.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE;
            if (ownServes)
            {
                // A draw of 2 counts 2, 1, 0 and taps on the third serving turn. The next turn
                // steps to -1, and the one after that draws a new wait for the second touch.
                serveWait = serveWait < 0 ? script.Next(2, 15) : serveWait - 1;
                // Each scripted wait ends in a touch: the toss, then the power touch after a fresh wait.
                if (serveWait == 0)
                {
                    r.Match.InputMgr.create(InputCommand.E_TYPE.E_TOUCH);
                }
            }
            else
            {
                serveWait = -1;
            }
            r.Turn();
            seen.Add(r.State);
            LockStepAction? aiAction = null;
            if (r.Match.Snap!.m_ReplayActionMap[2].Count > 0)
            {
                aiAction = r.Match.Snap.m_ReplayActionMap[2].Last().Item as LockStepAction;
            }
            if (aiAction is { TouchType: > 0 and < 10 })
            {
                touches++;
            }
            int hitter = r.Match.TennisBall!.Snap.hitPlayerId;
            // The last hitter stays on the ball for many turns, so a return is counted only on the
            // turn where it changes from 1 to 2.
            if (hitter == 2 && lastHitter == 1)
            {
                returns++;
            }
            lastHitter = hitter;
            run += Math.Abs(ai.Snap.x - lastX) + Math.Abs(ai.Snap.z - lastZ);
            lastX = ai.Snap.x;
            lastZ = ai.Snap.z;
            // The hash covers more than the AI's position, so two equal traces mean the matches
            // agreed on every turn.
            trace.Add(r.Clock.LockStepTurnID + ":" + ai.Snap.x + "," + ai.Snap.z + ":" + r.Match.ComputeHash());
        }
        Assert.True(r.Match.MatchEnded, "the match reaches its end");
        // Copies the result, because the rig is disposed when the method returns.
        return (trace, new Dictionary<uint, int>(App.GameMgr!.LastMatchResult!), seen, touches, run, returns);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_computer_opponent_of_each_type_plays_a_whole_match_to_its_end(int aiSetting)
    {
        var (trace, result, seen, touches, run, returns) = Play(aiSetting, 250);
        // Equality of the sets demands that the match passes through each state the enum defines.
        Assert.Equal(Enum.GetValues<E_MatchState>().ToHashSet(), seen);
        Assert.Equal(2, result.Count);
        Assert.True(result.Values.Max() >= 1);
        Assert.True(touches > 0, "the AI serves");
        Assert.True(run > 0, "the AI moves");
        Assert.True(returns > 0, "the AI returns the own side's serves");
        Assert.True(trace.Count > 100);
    }

    [Fact]
    public void The_five_types_play_five_different_matches_and_each_plays_the_same_one_again()
    {
        var traces = new List<string>();
        for (int setting = 1; setting <= 5; setting++)
        {
            traces.Add(string.Join("|", Play(setting, 5).Trace));
        }
        Assert.Equal(5, traces.Distinct().Count());
        // Index 2 holds setting 3, as the loop starts at 1.
        Assert.Equal(traces[2], string.Join("|", Play(3, 5).Trace));
    }
}
