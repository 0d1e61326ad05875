using Engine;

namespace Tennis.Tests.match;

public class MatchStartTests
{
    // What a match starts from must not depend on what the process played before: the makings its set-up keeps for
    // later matches (laid-out templates, compiled makers and stores, a model's joint look-up, shared meshes, hashes,
    // the host's lent lists) carry nothing of one match into the next. The same match, started in a fresh rig once
    // after a whole match and once after one ended after its first frames, plays the same turns and holds the same
    // objects, components and windows.
    [Fact]
    public void A_match_starts_and_plays_the_same_after_a_whole_match_as_after_one_ended_early()
    {
        (List<ulong> turnsAfterNone, List<string> sceneAfterNone) = NextMatch(playFirst: false);
        (List<ulong> turnsAfterWhole, List<string> sceneAfterWhole) = NextMatch(playFirst: true);

        Assert.Equal(sceneAfterNone, sceneAfterWhole);
        Assert.Equal(turnsAfterNone, turnsAfterWhole);
    }

    private static (List<ulong> Turns, List<string> Scene) NextMatch(bool playFirst)
    {
        using var r = new ReplayRig(firstServer: 1, seed: 7, frameSeconds: 0.1);
        EngineHost host = r.Rig.Game.Host;
        try
        {
            if (playFirst)
            {
                TurnAllocationTests.Play(r.Match, host, 11, out _, out _);
            }
            else
            {
                // As the whole match does at its hundredth turn; the frames let every part the players wear load, so
                // both rigs hold the same loaded bundles (which the game keeps from match to match, and which decide
                // how soon the next match's players are dressed).
                App.UIWindowManager?.CloseWindow(EWindowID.EWindowGameDebug);
                host.RunFrames(150);
            }
            TurnAllocationTests.EndMatch(r.Match, host);
            // A scene of its own, as the game's switch to the court gives each match: it drops the last match's ball
            // and floating controls, which the rig's scene would otherwise keep.
            host.Scenes.Register("next-match", _ => { });
            host.Scenes.LoadScene("next-match");
            host.RunFrames(1);
            Match match = TurnAllocationTests.StartCountedMatch();
            match.InputMgr!.JoyStick = new JoyStickController();
            var turns = new List<ulong>();
            LockStepMgr clock = App.LockStepMgr!;
            for (int frames = 0; turns.Count < 60 && frames < 2000; frames++)
            {
                uint id = clock.LockStepTurnID;
                host.RunFrames(1);
                if (clock.LockStepTurnID != id)
                {
                    turns.Add(match.ComputeHash());
                }
            }
            var scene = new List<string>();
            foreach (Scene s in new[] { host.Scenes.ActiveScene, host.Scenes.PersistentScene })
            {
                foreach (GameObject root in s.RootObjects)
                {
                    Describe(root.Transform, s.Name + "/", scene);
                }
            }
            TurnAllocationTests.EndMatch(match, host);
            return (turns, scene);
        }
        finally
        {
            AppEnv.IsDebug = true;
            Log.Enabled = true;
        }
    }

    // Each object by its path, with whether it is active and its components' types in order, and its place.
    private static void Describe(Transform t, string path, List<string> into)
    {
        string at = path + t.GameObject.Name;
        into.Add(at + (t.GameObject.ActiveSelf ? " on " : " off ") + string.Join(",", t.GameObject.Components.Select(c => c.GetType().Name))
            + " " + t.LocalPosition + " " + t.LocalRotation + " " + t.LocalScale);
        foreach (Transform child in t.Children)
        {
            Describe(child, at + "/", into);
        }
    }
}
