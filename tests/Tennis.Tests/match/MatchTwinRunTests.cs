/*
 * Checks that a match is deterministic by playing scripted matches and comparing the list of state
 * hashes each run leaves behind. The same pair of seeds is played in separate rigs, twice in one
 * rig and in child processes, and the lists must agree. Other tests alter a single field to see
 * that the hash notices, or count random draws to see that they come only from serves and the
 * choice of first server. A rig must exist before a ScriptedMatch runs, and App is reached
 * statically, so one rig is disposed before the next is made.
 */
using System.Diagnostics;
using System.Globalization;
using MatchRun;

namespace Tennis.Tests.match;

public class MatchTwinRunTests
{
    /// <summary>
    /// The rig lives only for this call, so successive calls share no rig; the returned hash list
    /// is what outlives it.
    /// </summary>
    private static List<ulong> RunInFreshGame(int matchSeed, int scriptSeed, int maxTurns = 20000)
    {
        using var rig = new MatchRig();
        var run = new ScriptedMatch { MatchSeed = matchSeed, ScriptSeed = scriptSeed, MaxTurns = maxTurns };
        run.Run();
        return run.Hashes;
    }

    [Theory]
    [InlineData(250, 1)]
    [InlineData(7, 42)]
    [InlineData(-3, 9)]
    public void Two_runs_with_the_same_seeds_hash_equal_every_turn(int matchSeed, int scriptSeed)
    {
        List<ulong> a = RunInFreshGame(matchSeed, scriptSeed);
        List<ulong> b = RunInFreshGame(matchSeed, scriptSeed);
        // Two empty or very short lists would also compare equal, so the run must first prove it
        // lasted more than 300 entries.
        Assert.True(a.Count > 300);
        Assert.Equal(a, b);
        // The control case: a script seed one higher must give another list, otherwise equal
        // hashes would say nothing about the play.
        Assert.NotEqual(a, RunInFreshGame(matchSeed, scriptSeed + 1));
    }

    [Fact]
    public void A_match_runs_again_from_a_clean_state_in_the_same_game()
    {
        using var rig = new MatchRig();
        var first = new ScriptedMatch { MatchSeed = 11, ScriptSeed = 4 };
        first.Run();
        // Kept before Clear so that the second run can be shown to build a new Match instead of
        // reusing this one.
        Match used = first.Match;
        first.Clear();
        Assert.Null(Match.Current);

        var second = new ScriptedMatch { MatchSeed = 11, ScriptSeed = 4 };
        second.Run();
        Assert.NotSame(used, second.Match);
        // The first list is read after Clear, so clearing a run must leave its Hashes intact.
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.True(second.Match.MatchEnded);
    }

    [Fact]
    public void Two_processes_fed_the_same_seeds_hash_equal_every_turn_and_equal_this_process()
    {
        List<ulong> here = RunInFreshGame(31, 5);
        string tool = Path.Combine(AppContext.BaseDirectory, "MatchRun.dll");
        // The path is passed as the failure message, so a missing build output is named directly.
        Assert.True(File.Exists(tool), tool);
        List<ulong> one = RunProcess(tool, 31, 5);
        List<ulong> two = RunProcess(tool, 31, 5);
        Assert.Equal(one, two);
        Assert.Equal(here, one);
    }

    private static List<ulong> RunProcess(string tool, int matchSeed, int scriptSeed)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(tool);
        info.ArgumentList.Add(matchSeed.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(scriptSeed.ToString(CultureInfo.InvariantCulture));
        using Process p = Process.Start(info)!;
        // Stderr is drained in the background while stdout is read to its end. Reading them one
        // after the other could deadlock, with the child blocked on a full stderr pipe.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60000), "match process did not finish");
        Assert.True(p.ExitCode == 0, stderr.Result);
        // Expects one hash a line, in hex without a 0x prefix. HexNumber accepts trailing white
        // space, so a carriage return before the newline does no harm.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => ulong.Parse(l, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToList();
    }

    [Theory]
    [InlineData("energy")]
    [InlineData("character.x")]
    [InlineData("referee.points")]
    [InlineData("ball.pos.y")]
    public void A_changed_field_changes_the_hash_and_the_trace_names_it(string field)
    {
        using var rig = new MatchRig();
        var run = new ScriptedMatch { MatchSeed = 3, ScriptSeed = 3, MaxTurns = 60 };
        run.Run();
        Match m = run.Match;
        var before = new List<KeyValuePair<string, long>>();
        // The hasher appends a name and value to this list as it goes, and is passed by ref so
        // that its running value comes back.
        var h1 = new StateHasher(before);
        m.Hash(ref h1);

        Character c = m.CharacterMgr!.OpponentPlayer!;
        switch (field)
        {
            case "energy":
                c.Property.Energy -= FixedPoint.Epsilon;
                break;
            case "character.x":
                c.Snap.x += 1;
                break;
            case "referee.points":
                m.MatchReferee!.m_PointScores[2] += 1;
                break;
            // Reached by "ball.pos.y", but also by a misspelt or new case name, so a new field
            // needs its own case above.
            default:
                m.TennisBall!.Snap.pos.y += FixedPoint.Epsilon;
                break;
        }
        var after = new List<KeyValuePair<string, long>>();
        var h2 = new StateHasher(after);
        m.Hash(ref h2);
        Assert.NotEqual(h1.Value, h2.Value);
        Assert.Equal(field, StateHasher.FirstDifference(before, after));
        // ComputeHash takes no trace list, so this shows that tracing leaves the hash value
        // unchanged.
        Assert.Equal(m.ComputeHash(), h2.Value);
    }

    [Fact]
    public void In_an_online_match_the_room_sets_the_first_server_so_no_referee_query_draws()
    {
        List<ulong> quiet;
        using (var rig = new MatchRig())
        {
            var run = new ScriptedMatch { MatchSeed = 8, ScriptSeed = 2, FirstServer = 2 };
            run.Run();
            quiet = run.Hashes;
        }
        using var again = new MatchRig();
        // Screens ask the referee at moments of their own; here every third turn.
        var asked = new ScriptedMatch { MatchSeed = 8, ScriptSeed = 2, FirstServer = 2 };
        asked.Run((r, turn) =>
        {
            if (turn % 3 == 0)
            {
                r.Match.MatchReferee!.GetServeId();
                r.Match.MatchReferee.GetKeyPointType(out _);
            }
        });
        Assert.True(asked.Match.MatchEnded);
        // With five serves or more, the draw count below cannot pass as zero equals zero.
        Assert.True(asked.ServeHits > 4);
        // Only the serves draw: two values for each landing spot.
        Assert.Equal(2 * asked.ServeHits, App.LockStepRandom!.DrawCount);
        Assert.Equal(quiet, asked.Hashes);
    }

    [Fact]
    public void Without_a_first_server_the_match_draws_it_once()
    {
        using var rig = new MatchRig();
        var run = new ScriptedMatch { MatchSeed = 8, ScriptSeed = 2, FirstServer = uint.MaxValue };
        run.Run();
        // The one draw beyond the serves picks the first server: 5 serve hits would give 11 draws.
        Assert.Equal(2 * run.ServeHits + 1, App.LockStepRandom!.DrawCount);
        Assert.InRange(run.Match.MatchReferee!.FirstServeId, 1, 2);
    }
}
