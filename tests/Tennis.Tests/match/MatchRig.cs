using MatchRun;

namespace Tennis.Tests.match;

/// <summary>A fresh game with its tables loaded, for whole-match tests.</summary>
internal sealed class MatchRig : IDisposable
{
    public MatchRig(double frameSeconds = 1.0 / 30.0)
    {
        Game = new TestGame(frameSeconds);
        // Nobody listens here: the start-up's connection attempt fails at once on loopback.
        App.GameServerPortOverride = 1;
        ScriptedMatch.StartGame(Game.Host);
        Assert.Equal(23, App.GDSMgr!.LoadedTableCount);
    }

    public TestGame Game { get; }

    /// <summary>Runs the state list into (state, turns) runs.</summary>
    public static List<(E_MatchState State, int Turns)> Runs(IEnumerable<E_MatchState> states)
    {
        var runs = new List<(E_MatchState, int)>();
        foreach (E_MatchState s in states)
        {
            if (runs.Count > 0 && runs[^1].Item1 == s)
            {
                runs[^1] = (s, runs[^1].Item2 + 1);
            }
            else
            {
                runs.Add((s, 1));
            }
        }
        return runs;
    }

    public void Dispose() => Game.Dispose();
}
