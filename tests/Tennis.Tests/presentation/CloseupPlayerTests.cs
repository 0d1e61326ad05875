/*
 * Checks when a point is replayed, which camera shows the replay, and whether the replay repeats
 * the live point exactly. The rule tests feed made-up hits to the CloseupPlayer through Feed and
 * ask it for the close-up type. The long tests play real rallies on a ReplayRig: Returner queues
 * the player's touches before each live turn, a text of the state is stored under the lockstep
 * turn's id, and each replayed turn is compared with the text stored for the turn it repeats.
 * Returner keeps a count per turn, so it has to be called once a turn and left out during
 * playback.
 */
using System.Numerics;
using Engine;
using EventKit;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

/// <summary>Own serves and returns against the computer opponent: toss, second touch, and a swing at every ball coming over.</summary>
internal sealed class Returner(Match match)
{
    /// <summary>
    /// Hitter and target depth of the last ball swung at. They stay the same while a shot is in
    /// flight, so together they identify the shot and stop a second swing at it.
    /// </summary>
    private (int, FixedPoint) _answered;
    /// <summary>
    /// Calls spent in the current serve state, counted from 0; -1 outside a serve.
    /// </summary>
    private int _serveTurns = -1;

    public void Queue()
    {
        Character me = match.CharacterMgr!.GetPlayerById(1)!;
        E_CharacterState state = me.Snap.FSM.GetCurrentCharacterState();
        // Leaving the serve state resets the count, so a second serve is timed afresh. The first
        // call in a serve gives 0, which puts the two touches on the third and the eleventh call.
        _serveTurns = state == E_CharacterState.STATE_SERVE ? _serveTurns + 1 : -1;
        if (_serveTurns is 2 or 10)
        {
            match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
        }
        BallSnap b = match.TennisBall!.Snap;
        (int, FixedPoint) key = (b.hitPlayerId, b.targetPlacement.z);
        // The ball must come from player 2, fly towards player 1 and already be on player 1's
        // side. With Sign 1 that side has negative z, so both the velocity and the position must
        // be negative there.
        if (state == E_CharacterState.STATE_MOVE && b.hitPlayerId == 2 && FixedPoint.Sign(b.vel.z) == -me.Sign
            && b.pos.z * new FixedPoint(me.Sign) < FixedPoint.Zero && key != _answered)
        {
            _answered = key;
            match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
        }
    }
}

public class CloseupPlayerTests
{
    // Hits: "s" a serve by the named player, "n" a normal shot, "x" a smash; hitters alternate from the server.
    [Theory]
    [InlineData("s nnnnnnnnnnn", 2, 2, false, E_CloseupType.Replay)]
    [InlineData("s nnnnnnnnnn", 1, 1, false, E_CloseupType.None)]
    [InlineData("s nnnnnnnnnx", 1, 1, false, E_CloseupType.Replay)]
    [InlineData("s nnnnnnnnnx", 1, 2, false, E_CloseupType.None)]
    [InlineData("s nnnnnnnnnnn", 2, 1, false, E_CloseupType.None)]
    [InlineData("s nnnnnnnnnnnnnnn", 2, 2, false, E_CloseupType.Replay)]
    [InlineData("s nx", 1, 1, false, E_CloseupType.Replay)]
    [InlineData("s", 1, 1, false, E_CloseupType.None)]
    [InlineData("s nnnnnnnnnnn", 2, 2, true, E_CloseupType.None)]
    [InlineData("s nx", 1, 1, true, E_CloseupType.None)]
    public void The_replay_rule_wants_twelve_hits_or_a_smash_won_by_the_last_hitter(string hits, uint lastHitter, uint scorer, bool matchOver, E_CloseupType expected)
    {
        using var r = new ReplayRig(firstServer: 1);
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        Character last = Feed(r.Match, closeup, hits);
        Assert.Equal(lastHitter, last.PeerId);
        r.Match.MatchReferee!.m_LastScorePid = scorer;
        // The serve counts as a hit: "s" with eleven "n" makes twelve. Hitters alternate from peer
        // 1, so odd totals end with peer 1 and even totals with peer 2, which is why the
        // twelve-hit rows name peer 2 as the last hitter.
        Assert.Equal(hits.Count(ch => ch != ' '), closeup.HitTimes);
        Assert.Equal(expected, closeup.GetCloseupType(matchOver));
    }

    [Fact]
    public void A_point_without_a_hit_is_not_replayed_for_the_previous_points_smash()
    {
        using var r = new ReplayRig(firstServer: 1);
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        Feed(r.Match, closeup, "s nx");
        r.Match.MatchReferee!.m_LastScorePid = 1;
        // Establishes that the smash really would be replayed, so the later None is caused by the
        // new point.
        Assert.Equal(E_CloseupType.Replay, closeup.GetCloseupType(false));
        // The next point's serve clock runs out: no hit; the last hit is still the old smash.
        closeup.OnPointBegin();
        // The old smash and its hitter survive the start of a point, and the scorer is still peer
        // 1. The refusal below therefore cannot rest on cleared hit data.
        Assert.Equal((E_SpecialHitType.Smash, 1u), (closeup.LastHitType, closeup.LastHitPid));
        Assert.Equal(E_CloseupType.None, closeup.GetCloseupType(false));
    }

    [Fact]
    public void A_shot_started_in_a_turn_without_a_copy_of_its_own_is_not_replayed_from_an_older_copy()
    {
        using var r = new ReplayRig(firstServer: 1);
        MatchSnap snap = r.Snap;
        uint start = r.Turn();
        // The order matters: the first call copies the current turn's state, and the second keeps
        // that copy as the replay's start. The second accepts only a copy taken in the same turn.
        snap.RetrieveTempSnapData();
        snap.RetrievePreSnapData();
        // A later turn's copy that started nothing, then a turn of joystick input alone, which takes none.
        r.Turn();
        snap.RetrieveTempSnapData();
        r.Turn();
        // Confirms the set-up: the newest copy belongs to the turn before, so it is too old to
        // start a replay from.
        Assert.NotEqual(r.Clock.LockStepTurnID, snap.m_TempLockstepTurnId);
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        Feed(r.Match, closeup, "s nx");
        r.Match.MatchReferee!.m_LastScorePid = 1;
        Assert.Equal(E_CloseupType.Replay, closeup.GetCloseupType(false));

        var errors = new List<string>();
        // Collects errors only, since the refusal is expected to be reported at that level.
        LogCallback onLog = (text, _, type) => { if (type == LogType.Error) { errors.Add(text); } };
        Log.MessageReceived += onLog;
        try
        {
            snap.RetrievePreSnapData();
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages from
            // later tests.
            Log.MessageReceived -= onLog;
        }
        Assert.Single(errors, e => e.Contains("start copy", StringComparison.Ordinal));
        // The refused call leaves the older start in place. The close-up type must still turn to
        // None, or the replay would begin at the wrong turn.
        Assert.Equal(start, snap.m_PreLockStepTurnId);
        Assert.Equal(E_CloseupType.None, closeup.GetCloseupType(false));

        // The next start with a copy of its own turn is replayed again.
        r.Turn();
        snap.RetrieveTempSnapData();
        snap.RetrievePreSnapData();
        Assert.Equal(E_CloseupType.Replay, closeup.GetCloseupType(false));
    }

    // Alternating hitters from peer 1; answers the last one.
    private static Character Feed(Match match, CloseupPlayer closeup, string hits)
    {
        Character one = match.CharacterMgr!.GetPlayerById(1)!;
        Character two = match.CharacterMgr.GetPlayerById(2)!;
        // Starting from peer 2 makes the first swap in the loop land on peer 1, the server.
        Character hitter = two;
        foreach (char ch in hits.Where(ch => ch != ' '))
        {
            hitter = hitter == one ? two : one;
            if (ch == 's')
            {
                // A serve event carries the character itself, so the ball's hitter needs no
                // setting here.
                closeup.OnEvent(EventId.ServeHit, hitter);
                continue;
            }
            BaseShot shot = ch == 'x' ? new SmashShot(E_CharacterShotType.Smash) : new FlatShot(E_CharacterShotType.Flat);
            // The shared shot may still name the other player; the ball names the hitter.
            shot.owner = hitter == one ? two : one;
            // Has to be set before the event is raised, because the shot's owner is deliberately
            // the wrong player.
            match.TennisBall!.Snap.hitPlayerId = (int)hitter.PeerId;
            closeup.OnEvent(EventId.ShotBall, shot);
        }
        return hitter;
    }

    [Fact]
    public void The_nearest_replay_camera_ignores_height_and_ties_go_to_the_earlier_row()
    {
        var rows = new[]
        {
            new ReplayCameraItem { cameraID = 1, cameraPosX = 6f, cameraPosZ = -14f },
            new ReplayCameraItem { cameraID = 2, cameraPosX = -4f, cameraPosZ = 0f },
            new ReplayCameraItem { cameraID = 3, cameraPosX = 4f, cameraPosZ = 0f },
            new ReplayCameraItem { cameraID = 4, cameraPosX = 0f, cameraPosZ = 16f },
        };
        // Rows 2 and 3 are both 4 m from the net's centre; the ball's height plays no part.
        Assert.Equal(2f, CloseupPlayer.NearestReplayCamera(rows, new Vector3(0f, 9f, 0f))!.cameraID);
        // Reversing the rows puts camera 3 ahead of camera 2, and the answer changes with it: the
        // tie is settled by position in the list, not by id.
        Assert.Equal(3f, CloseupPlayer.NearestReplayCamera(rows.Reverse().ToArray(), new Vector3(0f, 0f, 0f))!.cameraID);
        // Camera 1 is 1 m away in x and 3 m in z, about 3.2 m in all; the next nearest, camera 3,
        // is about 11 m away.
        Assert.Equal(1f, CloseupPlayer.NearestReplayCamera(rows, new Vector3(5f, 0.1f, -11f))!.cameraID);
        Assert.Null(CloseupPlayer.NearestReplayCamera(Array.Empty<ReplayCameraItem>(), Vector3.Zero));
    }

    [Theory]
    [InlineData(0u, new[] { "end Normal" })]
    [InlineData(1u, new[] { "end Normal" })]
    [InlineData(2u, new[] { "play Normal", "end Replay" })]
    [InlineData(3u, new[] { "play Normal", "play Replay", "end Replay" })]
    public void A_replay_switches_to_the_replay_camera_at_its_second_update_and_ends_after_its_turns(uint turns, string[] expected)
    {
        using var r = new ReplayRig(firstServer: 2);
        Assert.True(r.RunToPlayedPoint(new Dictionary<uint, string>()));
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        CameraController camera = r.Match.MatchCamera!;
        // The state at the end of the live point. The replay rewinds from here and has to bring
        // exactly this back when it ends.
        string end = r.Picture();
        r.StartReplay();
        Assert.NotEqual(end, r.Picture());
        // Replaces the length worked out from the rally, so that each row can choose how many
        // turns to play.
        closeup.m_BreakTurns = turns;
        camera.Mode = E_CameraMode.CM_Normal;
        var seen = new List<string>();
        var step = new FixedPoint(60);
        // The first update happens before anything is noted. With 0 or 1 turns it already ends the
        // replay, still on the normal camera. With 2, one "play Normal" is noted and the second
        // update both switches the camera and ends the replay, giving "end Replay".
        closeup.Update(step);
        while (closeup.IsPlayback())
        {
            seen.Add("play " + Mode(camera));
            closeup.Update(step);
        }
        seen.Add("end " + Mode(camera));
        Assert.Equal(expected, seen);
        Assert.True(closeup.IsCloseupFinish());
        Assert.Equal(end, r.Picture());
        Assert.Empty(r.Snap.m_RandomValues);
    }

    /// <summary>
    /// Any mode other than the replay camera reads as "Normal", close-up included.
    /// </summary>
    private static string Mode(CameraController c) => c.Mode == E_CameraMode.CM_Replay ? "Replay" : "Normal";

    [Theory]
    [InlineData(1, 250)]
    [InlineData(3, 17)]
    [InlineData(2, 99)]
    public void Replays_after_whole_rallies_against_the_computer_opponent_repeat_the_live_point_turn_by_turn(int aiSetting, int seed)
    {
        using var r = new ReplayRig(firstServer: 2, aiSetting: aiSetting, seed: seed);
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        // Every rally won by its last hitter is replayed, so every rally is checked.
        closeup.m_ReplayCloseup.m_Conditions.Insert(0, new RoundTimesEnough(1));
        var returner = new Returner(r.Match);
        var live = new Dictionary<uint, string>();
        int replays = 0, running = 0, compared = 0, longest = 0;
        // pre is the live turn the replay starts from, and k counts the replayed turns since
        // playback was first noticed.
        uint pre = 0, k = 0;
        bool inReplay = false;
        for (int i = 0; i < 12000 && replays < 10 && !r.Match.MatchEnded; i++)
        {
            if (!r.Match.IsPlayback)
            {
                returner.Queue();
            }
            uint id = r.Turn();
            if (inReplay)
            {
                // The turn in which playback is noticed is not compared. With pre = 500, the next
                // turn has k = 1 and is checked against live turn 500, the one after against 501.
                k++;
                // The driver may run two turns in one frame; a turn not seen live is not compared.
                if (closeup.IsPlayback() && live.ContainsKey(pre + k - 1))
                {
                    // The message also prints the live turn that follows, which shows at a glance
                    // whether the replay is merely one turn ahead.
                    Assert.True(live[pre + k - 1] == Detail(r), "replay " + replays + " turn " + k + " of " + closeup.m_BreakTurns + "\n" + live[pre + k - 1] + "\n" + Detail(r) + "\n" + live.GetValueOrDefault(pre + k));
                    compared++;
                }
                else
                {
                    inReplay = false;
                }
            }
            else if (closeup.IsPlayback())
            {
                inReplay = true;
                pre = r.Snap.m_PreLockStepTurnId;
                k = 0;
                replays++;
                // Counts replays whose start copy has a moving player, because the run state's
                // timer and speed are then part of what must be restored.
                running += r.Snap.m_PreCharacterSnapMapData.Values.Any(d => d.moveState != E_MoveState.Stand) ? 1 : 0;
                longest = Math.Max(longest, closeup.HitTimes);
            }
            else
            {
                live[id] = Detail(r);
            }
        }
        // These minimums keep the test from passing when hardly any replay took place or no player
        // was running at the start of one.
        Assert.True(replays >= 2, "replays " + replays);
        Assert.True(running >= 1, "replays starting with a player on the move " + running);
        Assert.True(longest >= 3, "longest rally " + longest);
        Assert.True(compared > 20, "compared " + compared);
    }

    // The players with the run state's values (the ball is compared turn by turn in the test above).
    private static string Detail(ReplayRig r)
    {
        // Fixed-point numbers are written as raw values, so even the smallest difference in the
        // simulation changes the text.
        var parts = new List<string>();
        foreach (Character c in r.Match.CharacterMgr!.SortedCharacters())
        {
            CharacterSnap s = c.Snap;
            parts.Add(c.PeerId + ":" + s.x + "," + s.z + "," + s.Energy.RawValue);
            string timer = s.FSM.CurrentState is CharacterLogicStateMove move ? move.m_Timer.ToString() : "-";
            parts.Add(s.moveState + ":" + s.speedFactor.RawValue + ":" + s.moveDir.x.RawValue + "," + s.moveDir.y.RawValue + ":" + timer);
        }
        return string.Join(" ", parts);
    }

    // Frames of exactly one game turn: every lockstep turn runs at the same point of its frames, live and in the
    // replay, so the animation's time at a turn's end is the same both times when the view starts alike.
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(2, 8)]
    [InlineData(3, 40)]
    public void Replays_from_a_serve_or_with_a_player_in_mid_swing_show_what_the_live_point_showed_turn_by_turn(int aiSetting, int seed)
    {
        using var r = new ReplayRig(firstServer: 2, aiSetting: aiSetting, seed: seed, frameSeconds: 0.025);
        CloseupPlayer closeup = r.Match.CloseupPlayer!;
        // Every point won by its last hitter is replayed, aces included.
        closeup.m_ReplayCloseup.m_Conditions.Insert(0, new RoundTimesEnough(0));
        var returner = new Returner(r.Match);
        var live = new Dictionary<uint, string>();
        int replays = 0, fromServe = 0, midSwing = 0, compared = 0;
        uint pre = 0, k = 0;
        bool inReplay = false;
        // Runs until a replay from a serve, one from mid-swing and four in all have been seen, or
        // until the turn limit or the match's end stops it.
        for (int i = 0; i < 15000 && (fromServe < 1 || midSwing < 1 || replays < 4) && !r.Match.MatchEnded; i++)
        {
            if (!r.Match.IsPlayback)
            {
                returner.Queue();
            }
            uint id = r.Turn();
            if (inReplay && closeup.IsPlayback())
            {
                k++;
                // Stricter than the rally test: a replayed turn without a live counterpart is a
                // failure here, not a reason to stop comparing.
                Assert.True(live.ContainsKey(pre + k - 1), "replay " + replays + " turn " + k + " was not seen live");
                string shown = Shown(r);
                Assert.True(live[pre + k - 1] == shown, "replay " + replays + " (" + (closeup.LastHitType == E_SpecialHitType.Serve ? "serve" : "shot")
                    + ") turn " + k + " of " + closeup.m_BreakTurns + "\nlive   " + live[pre + k - 1] + "\nreplay " + shown);
                compared++;
                continue;
            }
            // A turn that finds the replay over falls through to here and is stored as a live turn
            // again.
            inReplay = false;
            if (closeup.IsPlayback())
            {
                inReplay = true;
                pre = r.Snap.m_PreLockStepTurnId;
                k = 0;
                replays++;
                fromServe += closeup.LastHitType == E_SpecialHitType.Serve ? 1 : 0;
                // Looks at the start copy, not at the current state, since the players may have
                // left the swing by the time playback is noticed.
                midSwing += r.Snap.m_PreCharacterSnapMapData.Values.Any(d => d.logicState == E_CharacterState.STATE_HIT) ? 1 : 0;
            }
            else
            {
                live[id] = Shown(r);
            }
        }
        Assert.True(fromServe >= 1, "replays from a serve " + fromServe + " of " + replays);
        Assert.True(midSwing >= 1, "replays starting with a player in a swing " + midSwing + " of " + replays);
        Assert.True(compared > 40, "compared " + compared);
    }

    // Each player's logic (position, energy, state and its timer) and view (state, clip and its time, the clip
    // fading out, the model's place and who places it); the ball, simulated (with its bounce count) and drawn.
    private static string Shown(ReplayRig r)
    {
        var parts = new List<string>();
        foreach (Character c in r.Match.CharacterMgr!.SortedCharacters())
        {
            CharacterSnap s = c.Snap;
            // Each state keeps its own timer. The serve adds its sub-state and the hit its
            // duration, so two moments with equal timers still read differently.
            string timer = s.FSM.CurrentState switch
            {
                CharacterLogicStateMove m => m.m_Timer.ToString(),
                CharacterLogicStateHit h => h.m_Timer + "/" + h.m_HitStateDuration,
                CharacterLogicStateServe v => v.m_SubState + "/" + v.m_Timer,
                _ => "-",
            };
            parts.Add(c.PeerId + ":" + s.x + "," + s.z + "," + s.Energy.RawValue + " " + s.FSM.GetCurrentCharacterState() + ":" + s.moveState + ":" + timer);
            Animator a = c.m_Model!.GetComponent<Animator>()!;
            AnimatorStateInfo now = a.GetCurrentAnimatorStateInfo(0);
            // The outgoing clip is named only during a transition; otherwise the text stays empty.
            string fading = a.IsInTransition(0) ? "<" + a.GetPreviousAnimatorStateInfo(0).ShortNameHash : "";
            Vector3 p = c.Transform!.Position;
            parts.Add(c.FSM.Current + ":" + now.ShortNameHash + "@" + now.NormalizedTime.ToString("F4") + fading
                + " (" + p.X.ToString("F4") + "," + p.Z.ToString("F4") + ") " + c.ControlType);
        }
        Ball ball = r.Match.TennisBall!;
        // View values are rounded, to three decimals here and four for the players, so tiny float
        // differences in drawing do not count.
        parts.Add("ball " + ball.Snap.pos + " " + ball.Snap.vel + " " + ball.ControlType + " " + ball.Snap.bounceTimes + " view " + ball.Position.ToString("F3"));
        return string.Join(" | ", parts);
    }

    [Fact]
    public void Two_runs_with_replays_in_the_match_hash_equal_every_turn()
    {
        (List<ulong> a, int replayTurns) = RunWithReplays();
        (List<ulong> b, _) = RunWithReplays();
        // Without enough turns inside replays, equal hashes would say nothing about them.
        Assert.True(replayTurns > 20, "replay turns " + replayTurns);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Plays a fixed set-up for at most 2500 turns and hashes after every one, replayed turns
    /// included. Opponent, seed and replay condition are constants, so two calls differ only if
    /// something outside them leaks in.
    /// </summary>
    private static (List<ulong>, int) RunWithReplays()
    {
        using var r = new ReplayRig(firstServer: 2, aiSetting: 1, seed: 5);
        r.Match.CloseupPlayer!.m_ReplayCloseup.m_Conditions.Insert(0, new RoundTimesEnough(1));
        var returner = new Returner(r.Match);
        var hashes = new List<ulong>();
        int replayTurns = 0;
        for (int i = 0; i < 2500 && !r.Match.MatchEnded; i++)
        {
            if (!r.Match.IsPlayback)
            {
                returner.Queue();
            }
            r.Turn();
            replayTurns += r.Match.IsPlayback ? 1 : 0;
            hashes.Add(r.Match.ComputeHash());
        }
        return (hashes, replayTurns);
    }
}
