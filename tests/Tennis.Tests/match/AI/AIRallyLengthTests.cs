using EventKit;

namespace Tennis.Tests.match.AI;

/// <summary>Rally lengths of each computer opponent type against a scripted own side that answers every ball.</summary>
public class AIRallyLengthTests
{
    private sealed class StrokeLog(List<(uint Hitter, int Point, bool Serve)> strokes, Match match) : IEventListener
    {
        public void OnEvent(EventId eventId, object? param)
        {
            var shot = (BaseShot)param!;
            strokes.Add((shot.GetOwner()!.PeerId, match.MatchReferee!.PointCount, shot is ServeShot));
        }
    }

    /// <summary>Plays seeded points; answers every stroke with its hitter, its point and whether it was a serve.</summary>
    internal static List<(uint Hitter, int Point, bool Serve)> Play(int aiSetting, int seed, int points)
    {
        using var r = new ReplayRig(firstServer: 1, aiSetting: aiSetting, seed: seed);
        var strokes = new List<(uint Hitter, int Point, bool Serve)>();
        var log = new StrokeLog(strokes, r.Match);
        App.EventMgr!.Register(EventId.ShotBall, log);
        Character me = r.Match.CharacterMgr!.GetPlayerById(1)!;
        (int, FixedPoint) answered = default;
        int serveTurns = -1;
        for (int turn = 0; turn < 120000 && !r.Match.MatchEnded && r.Match.MatchReferee!.PointCount < points; turn++)
        {
            E_CharacterState state = me.Snap.FSM.GetCurrentCharacterState();
            // Own serves: toss, then the second touch near the meter's peak.
            serveTurns = state == E_CharacterState.STATE_SERVE ? serveTurns + 1 : -1;
            if (serveTurns is 2 or 10)
            {
                r.Match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
            }
            BallSnap b = r.Match.TennisBall!.Snap;
            (int, FixedPoint) key = (b.hitPlayerId, b.targetPlacement.z);
            if (state == E_CharacterState.STATE_MOVE && b.hitPlayerId == 2 && FixedPoint.Sign(b.vel.z) == -me.Sign
                && b.pos.z * new FixedPoint(me.Sign) < FixedPoint.Zero && key != answered)
            {
                answered = key;
                r.Match.InputMgr!.create(InputCommand.E_TYPE.E_TOUCH);
            }
            r.Turn();
        }
        App.EventMgr.Remove(EventId.ShotBall, log);
        return strokes;
    }

    private static readonly int[] Seeds = { 11, 22, 33 };

    /// <summary>Strokes per point and serves returned by the AI, over the seeded points of one setting.</summary>
    private static (int Points, int Strokes, int ServesFaced, int ServesReturned) Tally(int aiSetting)
    {
        int points = 0, strokes = 0, faced = 0, returned = 0;
        foreach (int seed in Seeds)
        {
            foreach (var point in Play(aiSetting, seed, 12).GroupBy(s => s.Point))
            {
                points++;
                strokes += point.Count();
                // A point the own side opened: the AI returned the serve when it struck the ball after it.
                if (point.First().Hitter == 1)
                {
                    faced++;
                    returned += point.Any(s => s.Hitter == 2) ? 1 : 0;
                }
            }
        }
        return (points, strokes, faced, returned);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_computer_opponent_type_returns_serves_and_plays_rallies(int aiSetting)
    {
        var (points, strokes, faced, returned) = Tally(aiSetting);
        string seen = strokes + " strokes in " + points + " points, " + returned + " of " + faced + " serves returned";
        Assert.True(points >= 12, seen);
        Assert.True(strokes >= 2.6 * points, seen);
        Assert.True(2 * returned >= faced && faced > 0, seen);
    }
}
