/*
 * Runs a match in which AI player 2 has the first serve against a scripted player 1, and checks
 * that real rallies come about. The predicate given to the host loop plays player 1: it reads the
 * character and ball snapshots and queues a touch when one is due. StrokeLog meanwhile records
 * every ShotBall event, and the strokes are grouped by point at the end to find the longest rally.
 */
using EventKit;

namespace Tennis.Tests.match;

/// <summary>The computer opponent under the offline driver against a scripted own player that returns every ball.</summary>
public class AIRallyTests
{
    private readonly List<(uint Hitter, int Point)> _strokes = new();
    private Match? _match;

    private sealed class StrokeLog(AIRallyTests owner) : IEventListener
    {
        /// <summary>
        /// The point count is read as the stroke happens, so it can serve as the rally's key later.
        /// </summary>
        public void OnEvent(EventId eventId, object? param) =>
            owner._strokes.Add((((BaseShot)param!).GetOwner()!.PeerId, owner._match!.MatchReferee!.PointCount));
    }

    [Fact]
    public void The_computer_opponent_plays_rallies_of_several_strokes()
    {
        using var rig = new MatchRig();
        GameMgr game = App.GameMgr!;
        game.TournamentId = 1;
        game.Room = new MatchRoom { m_FirstServer = 2, m_RobotId = 1 };
        game.Room.m_OpponentInfo.m_bIsRobot = true;
        game.Room.m_OpponentInfo.m_AISettingId = 1;
        Match match = _match = Match.Instance;
        match.Init(new MatchLogicFSMStartPara(true, 1, 2, "0,0,0,0", 0, 10, 0));
        match.StartMatch();
        var log = new StrokeLog(this);
        App.EventMgr!.Register(EventId.ShotBall, log);
        Character me = match.CharacterMgr!.GetPlayerById(1)!;
        (int, FixedPoint) answered = default;
        int serveTurns = -1;
        uint lastTurn = 0;
        rig.Game.Host.RunUntil(() =>
        {
            LockStepMgr clock = App.LockStepMgr!;
            // Going on only when the turn id has moved makes serveTurns count turns, not predicate
            // calls.
            if (clock.LockStepTurnID == lastTurn)
            {
                return match.MatchEnded;
            }
            lastTurn = clock.LockStepTurnID;
            E_CharacterState state = me.Snap.FSM.GetCurrentCharacterState();
            // Own serves: toss, then the second touch near the meter's peak.
            serveTurns = state == E_CharacterState.STATE_SERVE ? serveTurns + 1 : -1;
            // The first serving turn counts as 0, so the touches fall on the third and the
            // eleventh.
            if (serveTurns is 2 or 10)
            {
                match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
            }
            BallSnap b = match.TennisBall!.Snap;
            (int, FixedPoint) key = (b.hitPlayerId, b.targetPlacement.z);
            // With Sign 1 this asks for z below 0 and still falling: a ball past the net, on the
            // own side. The key stops one stroke from being answered again on later turns.
            if (state == E_CharacterState.STATE_MOVE && b.hitPlayerId == 2 && FixedPoint.Sign(b.vel.z) == -me.Sign
                && b.pos.z * new FixedPoint(me.Sign) < FixedPoint.Zero && key != answered)
            {
                answered = key;
                match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
            }
            return match.MatchEnded || _strokes.Count >= 60;
        }, 200000);
        App.EventMgr.Remove(EventId.ShotBall, log);

        Assert.Contains(_strokes, s => s.Hitter == 2);
        // Max throws on an empty sequence, which the assertion before it has ruled out.
        int longest = _strokes.GroupBy(s => s.Point).Max(g => g.Count());
        Assert.True(longest >= 4, "longest rally " + longest + " strokes; " + _strokes.Count + " strokes in all");
    }
}
