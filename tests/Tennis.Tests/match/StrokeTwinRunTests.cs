using System.Text;
using Engine;

namespace Tennis.Tests.match;

/// <summary>
/// Two instances of a whole match with rallies, each with its own tables, random source and
/// record pools, fed the same seed and inputs, end in byte-identical states on every turn.
/// </summary>
public class StrokeTwinRunTests
{
    private sealed record Run(List<byte[]> Turns, List<List<KeyValuePair<string, long>>> States, int Strokes, int Serves, bool Ended);

    /// <summary>
    /// A scripted player: once per incoming ball it swings with one of the inputs below (or lets
    /// it go one time in eight), as a generator seeded with the script seed decides.
    /// </summary>
    private static Func<RallyRig, uint, InputController, bool> Script(int seed)
    {
        var script = new SeededRandom(seed);
        InputCommand.E_TYPE[] inputs =
        [
            InputCommand.E_TYPE.E_TOUCH, InputCommand.E_TYPE.E_SWIPE_Left, InputCommand.E_TYPE.E_SWIPE_Right,
            InputCommand.E_TYPE.E_SWIPE_Down, InputCommand.E_TYPE.E_SWIPE_Up, InputCommand.E_TYPE.E_SWIPE_UpLeft,
        ];
        var seen = new Dictionary<uint, (int, FixedPoint)>();
        return (rig, peer, ctl) =>
        {
            BallSnap b = rig.Ball;
            Character me = rig.Player(peer);
            if (b.hitPlayerId < 0 || b.hitPlayerId == (int)peer || FixedPoint.Sign(b.vel.z) != -me.Sign
                || me.Snap.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_MOVE || b.pos.z.ToFloat() * me.Sign > 2f)
            {
                return false;
            }
            (int, FixedPoint) key = (b.hitPlayerId, b.targetPlacement.z);
            if (seen.TryGetValue(peer, out var last) && last == key)
            {
                return false;
            }
            seen[peer] = key;
            if (script.Next(8) == 0)
            {
                return false;
            }
            InputCommand cmd = ctl.create(inputs[script.Next(inputs.Length)])!;
            cmd.SpinType = script.Next(2);
            return true;
        };
    }

    private static Run Play(int matchSeed, int scriptSeed)
    {
        using var rig = new MatchRig();
        // Fresh record pools for this instance.
        foreach (Queue<RefSlot<CharacterAction>> q in CharacterActionFactory.m_UnusedOrders)
        {
            q.Clear();
        }
        var r = new RallyRig
        {
            MatchSeed = matchSeed,
            Policy = Script(scriptSeed),
            States = new List<List<KeyValuePair<string, long>>>(),
        };
        r.Start();
        r.RunUntil(_ => false, 40000);
        r.Stop();
        var turns = new List<byte[]>(r.States.Count);
        foreach (List<KeyValuePair<string, long>> state in r.States)
        {
            using var bytes = new MemoryStream();
            using var w = new BinaryWriter(bytes, Encoding.UTF8);
            foreach (KeyValuePair<string, long> kv in state)
            {
                w.Write(kv.Key);
                w.Write(kv.Value);
            }
            w.Flush();
            turns.Add(bytes.ToArray());
        }
        return new Run(turns, r.States, r.Strokes.Count, r.ServeHits, r.Match.MatchEnded);
    }

    [Theory]
    [InlineData(250, 1)]
    [InlineData(77, 9)]
    public void A_whole_match_with_rallies_runs_byte_identically_twice(int matchSeed, int scriptSeed)
    {
        Run a = Play(matchSeed, scriptSeed);
        Run b = Play(matchSeed, scriptSeed);
        Assert.True(a.Ended, "the match ends");
        Assert.True(a.Strokes > 3 * a.Serves / 2, a.Strokes + " strokes for " + a.Serves + " serves: rallies happen");
        Assert.Equal(a.Turns.Count, b.Turns.Count);
        for (int t = 0; t < a.Turns.Count; t++)
        {
            if (!a.Turns[t].AsSpan().SequenceEqual(b.Turns[t]))
            {
                Assert.Fail("turn " + (t + 1) + " differs first in " + StateHasher.FirstDifference(a.States[t], b.States[t]));
            }
        }
        Assert.Equal(a.Strokes, b.Strokes);
    }
}
