/*
 * Drives a MatchReferee through points, faults, serve clocks and ball positions, and checks the
 * scores, breaks, key points and servers it reports. NewReferee builds one with test tables and a
 * win setting, Play feeds it a string of point winners, and Ball makes the snapshot that
 * CheckMatchStatus judges. Messages go through the shared Gate to a recorder mediator, so process
 * state is reset before and after each case. Theory rows hold the scoring rules as data.
 */
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis.Tests.match;

public sealed class RefereeTests : IDisposable
{
    private const uint A = 1;
    private const uint B = 2;

    private sealed class Recorder : ViewMediator
    {
        public readonly List<(uint Id, object? Body)> Seen = new();

        public Recorder() : base(90901)
        {
        }

        /// <summary>
        /// Lists the messages the recorder subscribes to; an id that a test looks for in Seen
        /// belongs here.
        /// </summary>
        public override List<uint> ListReferNotification() =>
        [
            MsgId.MSG_POINT_CHANGED, MsgId.MSG_GAME_SCORE_CHANGED, MsgId.MSG_SET_SCORE_CHANGED, MsgId.MSG_SERVE_OUT,
            MsgId.MSG_DOUBLE_FAULT, MsgId.MSG_BALL_OUT, MsgId.MSG_SERVE_COUNTDOWN, MsgId.MSG_SERVE_TIME_VIOLATION,
        ];

        public override void HandleNotification(INotification notification) => Seen.Add((notification.notifyId, notification.body));
    }

    private readonly Recorder _recorder = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this constructor and Dispose bracket
    /// every case and Seen starts empty.
    /// </summary>
    public RefereeTests()
    {
        ProcessState.ResetForTests();
        Gate.instance.registerMediator(_recorder);
    }

    public void Dispose() => ProcessState.ResetForTests();

    /// <summary>
    /// The setting reads as tiebreak rule, games needed for a set, and a number of sets: "0,6,1"
    /// ends the match with the first set won at six games. A firstServer of -1 leaves the first
    /// server to be drawn.
    /// </summary>
    private static MatchReferee NewReferee(string setting = "0,6,1", int serveTimeLimit = 8000, int firstServer = (int)A)
    {
        var r = new MatchReferee
        {
            Court = TestTables.Court(),
            ServeConfig = new ServeConfigGDSData { serve_time_limit = serveTimeLimit },
        };
        r.Init(A, B);
        r.SetWinConfig(setting);
        r.FirstServeId = firstServer;
        return r;
    }

    /// <summary>Plays a sequence of point winners ("A", "B") and returns the referee.</summary>
    private static MatchReferee Play(MatchReferee r, string winners)
    {
        // Any character other than 'A' counts as a point for B, so spaces must be stripped before
        // a sequence gets here.
        foreach (char c in winners)
        {
            // Each point needs these three calls in this order: score it, let the referee settle
            // game, set and match, then take over the changed point count that decides the next
            // server.
            r.AddScore(c == 'A' ? A : B);
            r.CheckGameStatus();
            r.ApplyPointCountChange();
        }
        return r;
    }

    /// <summary>
    /// An advantage that is lost folds back instead of counting up: "AAABBBAB" goes 3-3, 4-3, and
    /// then 3-3 with the deuce flag set, not 4-4. The first 3-3 leaves the flag false. Winning the
    /// game clears both points and the flag.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, int> PointCases => new()
    {
        // name, winners, A points, B points, deuce flag, A games
        { "15-0", "A", 1, 0, false, 0 },
        { "40-30", "AABAB", 3, 2, false, 0 },
        { "deuce 40-40", "AAABBB", 3, 3, false, 0 },
        { "advantage A", "AAABBBA", 4, 3, false, 0 },
        { "advantage taken back: deuce again", "AAABBBAB", 3, 3, true, 0 },
        { "advantage B after a deuce", "AAABBBABB", 3, 4, true, 0 },
        { "two in a row from deuce win the game", "AAABBBAA", 0, 0, false, 1 },
        { "40-0 then the game", "AAAA", 0, 0, false, 1 },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Points_follow_the_deuce_rule(string name, string winners, int a, int b, bool deuce, int gamesA)
    {
        Assert.NotEmpty(name);
        MatchReferee r = Play(NewReferee(), winners);
        Assert.Equal(a, r.GetPlayerPoint(A));
        Assert.Equal(b, r.GetPlayerPoint(B));
        Assert.Equal(deuce, r.IsDeuce);
        Assert.Equal(gamesA, r.GetPlayerGameScore(A));
    }

    /// <summary>
    /// Rule 1 needs a lead of two games, so 6-5 plays on and 7-5 ends the set. Rule 0 ends it at
    /// six games whatever the lead. With any other rule, such as 2, even 9-0 goes on.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, int> SetCases => new()
    {
        // name, tour setting, A games, B games, set ends, A sets
        { "tiebreak rule 1: 6-5 continues", "1,6,1", 6, 5, false, 0 },
        { "tiebreak rule 1: 7-5 ends", "1,6,1", 7, 5, true, 1 },
        { "tiebreak rule 1: 6-6 continues", "1,6,1", 6, 6, false, 0 },
        { "tiebreak rule 1: 6-4 ends", "1,6,1", 6, 4, true, 1 },
        { "tiebreak rule 0: 6-5 ends", "0,6,1", 6, 5, true, 1 },
        { "tiebreak rule 0: 5-5 continues", "0,6,1", 5, 5, false, 0 },
        { "an unknown rule never ends a set", "2,6,1", 9, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(SetCases))]
    public void Sets_follow_the_tiebreak_rule(string name, string setting, int gamesA, int gamesB, bool ends, int setsA)
    {
        Assert.NotEmpty(name);
        MatchReferee r = NewReferee(setting);
        // Reach the games one by one, B's games first so that A's last game is the deciding one.
        int a = 0, b = 0;
        bool ended = false;
        while (a < gamesA || b < gamesB)
        {
            // While the games are level A wins the next one, otherwise B does, until B has its
            // full count and A takes the rest. For 7-5 this climbs to 5-5 and then gives A two
            // games. For 6-6 A's last game is held back at 5-5, giving 5-6 and then 6-6, so
            // neither side gets two games ahead on the way.
            bool aPlays = b >= gamesB || (a < gamesA && a <= b && a + 1 < gamesA) || b >= gamesB;
            Play(r, aPlays ? "AAAA" : "BBBB");
            if (aPlays)
            {
                a++;
            }
            else
            {
                b++;
            }
            // Relies on the order of the enum: MATCH_END must not sort below SET_END, because with
            // one set to play the end of the set is reported as MATCH_END.
            ended = r.BreakType >= E_BreakStateType.SET_END;
            if (ended)
            {
                break;
            }
        }
        // A set that ends too early leaves the loop with a or b short of its target, so the counts
        // are checked along with the flag.
        Assert.Equal(ends, ended && a == gamesA && b == gamesB);
        Assert.Equal(setsA, r.m_SetScores[A]);
        if (ends)
        {
            // The set score keeps the games of each finished set, here a single entry, while the
            // running game score has gone back to 0.
            Assert.Equal(new[] { gamesA }, r.GetPlayerSetScore(A));
            Assert.Equal(new[] { gamesB }, r.GetPlayerSetScore(B));
            Assert.Equal(0, r.GetPlayerGameScore(A));
            Assert.True(r.IsMatchOver());
            Assert.Equal(E_BreakStateType.MATCH_END, r.BreakType);
        }
    }

    /// <summary>
    /// The serve changes with every point, so the number of points played tells who serves next.
    /// "ABBB" is four points, A serves the fifth, and B at three points to one holds a break point.
    /// "AABA" also leaves A serving, but with the lead, which is no key point. Where a point would
    /// settle more than a game the larger stake is reported: five games and three points give B a
    /// set point under "0,6,3", and one game and three points a match point under "0,2,1".
    /// </summary>
    public static TheoryData<string, string, string, E_KeyPointType, uint> KeyPointCases => new()
    {
        // name, tour setting, winners so far (A serves points 0, 2, ...), type, holder
        { "0-0: none", "0,6,1", "", E_KeyPointType.NONE, 0 },
        { "server's game point 40-30 is no key point", "0,6,3", "AAB" + "A", E_KeyPointType.NONE, 0 },
        { "receiver's game point 30-40 is a break point", "0,6,3", "ABBB", E_KeyPointType.BREAK_POINT, B },
        { "set point for the receiver at 5 games", "0,6,3", "BBBB BBBB BBBB BBBB BBBB BBB", E_KeyPointType.SET_POINT, B },
        { "match point when one set is missing", "0,2,1", "BBBB BBB", E_KeyPointType.MATCH_POINT, B },
    };

    [Theory]
    [MemberData(nameof(KeyPointCases))]
    public void Key_points_name_their_holder(string name, string setting, string winners, E_KeyPointType type, uint holder)
    {
        Assert.NotEmpty(name);
        // The spaces only group the points into games for the reader.
        MatchReferee r = Play(NewReferee(setting), winners.Replace(" ", ""));
        Assert.Equal(type, r.GetKeyPointType(out uint who));
        Assert.Equal(holder, who);
    }

    [Fact]
    public void Every_point_of_a_match_has_its_server_and_direction_counted_over_the_whole_match()
    {
        MatchReferee r = NewReferee("0,6,1", firstServer: (int)B);
        var servers = new List<int>();
        var directions = new List<int>();
        // Ten points, the games change after four: the direction keeps counting the match's points.
        foreach (char c in "AAAABBBBAB")
        {
            // Server and direction are read before the point is played, so entry i describes the
            // serve that opens point i.
            servers.Add(r.GetServeId());
            directions.Add(r.GetServeDirection());
            Play(r, c.ToString());
        }
        Assert.Equal(new[] { 2, 1, 2, 1, 2, 1, 2, 1, 2, 1 }, servers);
        Assert.Equal(new[] { 1, -1, 1, -1, 1, -1, 1, -1, 1, -1 }, directions);
        // Eight of the ten points make two love games, one each; the last two leave the third game
        // at 1-1.
        Assert.Equal(2, r.m_GameCount);
    }

    [Fact]
    public void A_first_fault_repeats_the_point_with_the_same_server_and_a_second_loses_it()
    {
        MatchReferee r = NewReferee();
        Play(r, "B");
        int server = r.GetServeId();
        // Makes sure no point change is pending, so that HasPointChange below tells only about the
        // fault.
        r.ApplyPointCountChange();
        r.OnServeFail((uint)server, false);
        Assert.False(r.HasPointChange());
        Assert.False(r.IsNewGame());
        Assert.Equal(server, r.GetServeId());
        // One point has been played, so this is the second point and its direction is -1; the
        // first fault has not moved it on.
        Assert.Equal(-1, r.GetServeDirection());
        Assert.Contains(_recorder.Seen, n => n.Id == MsgId.MSG_SERVE_OUT);
        r.OnServeFail((uint)server, true);
        Assert.True(r.HasPointChange());
        Assert.Contains(_recorder.Seen, n => n.Id == MsgId.MSG_DOUBLE_FAULT);
        Assert.Equal((int)B, server);
        // A's point comes from the double fault and B's from the opening "B". The fault counter of
        // the server is back at 0 for the next point.
        Assert.Equal(1, r.GetPlayerPoint(A));
        Assert.Equal(1, r.GetPlayerPoint(B));
        Assert.Equal(0, r.m_ServeFailTimes[(uint)server]);
    }

    [Fact]
    public void The_serve_clock_counts_down_five_to_one_and_runs_out_on_the_fiftieth_turn()
    {
        MatchReferee r = NewReferee(serveTimeLimit: 5000);
        r.StartServeTimer(A);
        int turns = 0;
        int result = 0;
        var countdown = new List<(int Turn, int Seconds)>();
        // The cap of 100 turns keeps a clock that never runs out from hanging the test.
        while (result == 0 && turns < 100)
        {
            turns++;
            // Remembers how many messages were there before the update, so that only those sent
            // during this turn are credited to it.
            int before = _recorder.Seen.Count;
            result = r.UpdateServeStatus(100);
            countdown.AddRange(_recorder.Seen.Skip(before).Where(n => n.Id == MsgId.MSG_SERVE_COUNTDOWN).Select(n => (turns, (int)n.Body!)));
        }
        Assert.Equal(50, turns);
        Assert.Equal(1, result);
        // Each turn takes 100 off the limit of 5000, so a countdown step lasts ten turns: 5 on
        // turn 1, 4 on turn 11, down to 1 on turn 41. The limit is used up on turn 50, which
        // counts as a serve fault.
        Assert.Equal(new[] { (1, 5), (11, 4), (21, 3), (31, 2), (41, 1) }, countdown);
        Assert.Contains(_recorder.Seen, n => n.Id == MsgId.MSG_SERVE_TIME_VIOLATION);
        Assert.True(r.IsServeFail());
        Assert.Equal(1, r.m_ServeFailTimes[A]);
    }

    /// <summary>
    /// The position and the last ground contact are set apart, so a ball can have bounced in one
    /// place and be somewhere else by the end of the turn.
    /// </summary>
    private static BallSnap Ball(int hitter, float x, float z, int groundTimes, float groundX, float groundZ)
    {
        var b = new BallSnap(TestTables.Physics(), TestTables.Clock(25))
        {
            hitPlayerId = hitter,
            pos = new FixedVector3(new FixedPoint(x), new FixedPoint(0.1f), new FixedPoint(z)),
            hitGroundTimes = groundTimes,
            hitGroundPos = new FixedVector3(new FixedPoint(groundX), FixedPoint.Zero, new FixedPoint(groundZ)),
        };
        return b;
    }

    /// <summary>
    /// A hits toward positive z and B toward negative z. The same position, z 19, gives the point
    /// to A after a contact at z 10 but to B without any contact, because a bounce in the court is
    /// judged before the ball leaving the area. A point to 0 with result 0 means that play goes on.
    /// </summary>
    public static TheoryData<string, int, float, float, int, float, float, uint, int> JudgeCases => new()
    {
        // name, hitter, ball x, ball z, contacts this turn, contact x, contact z, point to, result
        { "bounce in, out of the area in the same turn: the hitter wins", (int)A, 0f, 19f, 1, 1f, 10f, A, 1 },
        { "out of the area without a bounce: the opponent wins", (int)A, 0f, 19f, 0, 0f, 0f, B, 1 },
        { "first bounce outside the court: the opponent wins", (int)A, 1f, 12.5f, 1, 1f, 12.2f, B, 1 },
        { "bounce on the hitter's own half: the opponent wins", (int)A, 1f, -3f, 1, 1f, -3f, B, 1 },
        { "bounce in the court: play goes on", (int)A, 1f, 9f, 1, 1f, 9f, 0, 0 },
        { "nobody has hit: nothing is judged", -1, 1f, 9f, 1, 1f, 9f, 0, 0 },
        { "B's bounce on A's half, in, out in the same turn: B wins", (int)B, 0f, -19f, 1, -1f, -10f, B, 1 },
    };

    [Theory]
    [MemberData(nameof(JudgeCases))]
    public void A_turns_ball_is_judged_ground_contact_first(string name, int hitter, float x, float z, int contacts,
        float gx, float gz, uint winner, int result)
    {
        Assert.NotEmpty(name);
        MatchReferee r = NewReferee();
        r.State = E_RefereeState.PLAYING;
        Assert.Equal(result, r.CheckMatchStatus(Ball(hitter, x, z, contacts, gx, gz)));
        // A winner of 0 matches neither player, so both scores must then still be 0.
        Assert.Equal(winner == A ? 1 : 0, r.GetPlayerPoint(A));
        Assert.Equal(winner == B ? 1 : 0, r.GetPlayerPoint(B));
    }

    /// <summary>
    /// A direction of -1 mirrors the box in x: a bounce at x 1.5 is a fault on the first point and
    /// good on the second. In depth, z 4 is inside the box and z 7 is past it.
    /// </summary>
    [Theory]
    [InlineData("serve in the box: good", 1, 1, -1.5f, 4f, false)]
    [InlineData("serve beyond the service line: fault", 1, 1, -1.5f, 7f, true)]
    [InlineData("serve into the wrong box: fault", 1, 1, 1.5f, 4f, true)]
    [InlineData("second point, mirrored box: good", 2, -1, 1.5f, 4f, false)]
    public void A_serve_bounce_is_judged_against_the_box_of_the_point(string name, int points, int direction, float gx, float gz, bool fault)
    {
        Assert.NotEmpty(name);
        MatchReferee r = NewReferee();
        // The argument numbers the point being served, so one fewer is played first; for 1 the
        // string is empty and nothing is played.
        Play(r, new string('A', points - 1));
        Assert.Equal(direction, r.GetServeDirection());
        r.OnPointBegin();
        r.State = E_RefereeState.SERVING;
        int decided = r.CheckMatchStatus(Ball((int)A, gx, gz, 1, gx, gz));
        Assert.Equal(fault ? 1 : 0, decided);
        Assert.Equal(fault, r.IsServeFail());
        // A single fault decides the serve but awards no point, so the score stays as played.
        Assert.Equal(points - 1, r.GetPlayerPoint(A));
    }

    [Theory]
    [InlineData(1, 1u)]
    [InlineData(2, 2u)]
    public void An_unknown_first_server_is_drawn_once_from_the_shared_stream(int seedPick, uint expected)
    {
        // Find a seed whose first draw in [1, 3) is seedPick.
        int seed = Enumerable.Range(0, 100).First(s => new RandomMgr(s).Next(1, 3, false) == seedPick);
        MatchReferee r = NewReferee(firstServer: -1);
        var random = new RandomMgr(seed);
        r.m_ServiceRule.Random = random;
        Assert.Equal((int)expected, r.GetServeId());
        Assert.Equal((int)expected, r.FirstServeId);
        Assert.Equal((int)expected, r.GetServeId());
        // The first GetServeId draws and stores the result in FirstServeId, and the later call
        // reads it back. A second draw would shift every later value of the shared stream.
        Assert.Equal(1, random.DrawCount);
    }
}
