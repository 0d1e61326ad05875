namespace Tennis.Tests.match;

/// <summary>
/// A match against the computer opponent under the offline driver, stepped one lockstep turn at a time, with
/// point replays started through the close-up player: pre copy, the recorded turns, post copy.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    public ReplayRig(uint firstServer = 2, int aiSetting = 1, int seed = 250, double frameSeconds = 1.0 / 30.0)
    {
        Rig = new MatchRig(frameSeconds);
        App.SetRandomSeed(seed);
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        game.Room = new MatchRoom { m_FirstServer = firstServer, m_RobotId = aiSetting };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = aiSetting;
        Match = Match.Instance;
        Match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        Match.StartMatch();
    }

    public MatchRig Rig { get; }

    public Match Match { get; }

    public MatchSnap Snap => Match.Snap!;

    public LockStepMgr Clock => App.LockStepMgr!;

    public E_MatchState State => Match.FSM!.CurrentStateType;

    /// <summary>The logic state a replay must reproduce: ball and both players.</summary>
    public string Picture()
    {
        BallSnap b = Match.TennisBall!.Snap;
        var parts = new List<string> { b.pos.x.RawValue + "," + b.pos.y.RawValue + "," + b.pos.z.RawValue + "," + b.vel.z.RawValue };
        foreach (Character c in Match.CharacterMgr!.SortedCharacters())
        {
            parts.Add(c.PeerId + ":" + c.Snap.x + "," + c.Snap.z + "," + c.Snap.Energy.RawValue);
        }
        return string.Join(" ", parts);
    }

    /// <summary>Runs frames until the next lockstep turn has run; answers its id.</summary>
    public uint Turn()
    {
        uint id = Clock.LockStepTurnID;
        Assert.True(Rig.Game.Host.RunUntil(() => Clock.LockStepTurnID != id, 20));
        return Clock.LockStepTurnID;
    }

    /// <summary>Runs turns until a point played out from a serve has ended; records each turn's picture by turn id.</summary>
    public bool RunToPlayedPoint(Dictionary<uint, string> pictures, int maxTurns = 4000)
    {
        E_MatchState last = State;
        for (int i = 0; i < maxTurns && !Match.MatchEnded; i++)
        {
            uint id = Turn();
            pictures[id] = Picture();
            // Replays follow awarded points only; a first fault is not one.
            if (last == E_MatchState.STATE_PLAYING && State == E_MatchState.STATE_BREAK && Match.MatchReferee!.HasPointChange())
            {
                return true;
            }
            last = State;
        }
        return false;
    }

    /// <summary>Starts a replay of the point's last shot through the close-up player, whatever the replay rule says.</summary>
    public uint StartReplay()
    {
        Match.CloseupPlayer!.StartReplay();
        return Match.CloseupPlayer.m_BreakTurns;
    }

    /// <summary>The close-up player has ended the replay: the end-of-point state is back and the record dropped.</summary>
    public void EndReplay()
    {
        Assert.False(Match.IsPlayback);
        Assert.Empty(Snap.m_RandomValues);
    }

    public void Dispose() => Rig.Dispose();
}
