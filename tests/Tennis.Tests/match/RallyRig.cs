/*
 * Runs a two-player match without a network and records it for comparison and checks. Start resets
 * the clock, creates the match and subscribes to events; RunUntil then steps turns, and Stop
 * removes the subscriptions, so the calls belong in that order. In each turn the serve inputs and
 * the policy fill both input controllers, their actions go to the match, the game turns run, and
 * the state is hashed before faults are tracked. Serves, strokes and failed swings arrive through
 * OnEvent during the turn, stamped with the current Turn.
 */
using EventKit;
using MatchRun;

namespace Tennis.Tests.match;

/// <summary>
/// Drives a whole match turn by turn with both players' inputs chosen by a per-turn policy, the
/// way the online engine would, and records what happened: serves, strokes, failed swings,
/// faults, points and the per-turn state hash.
/// </summary>
internal sealed class RallyRig : IEventListener
{
    public const uint Near = 1;
    public const uint Far = 2;

    public readonly List<ulong> Hashes = new();

    /// <summary>When set, every turn's named state values are kept here.</summary>
    public List<List<KeyValuePair<string, long>>>? States;
    public readonly List<string> Log = new();
    public readonly List<(uint Turn, uint Hitter, E_CharacterShotType Type)> Strokes = new();
    public int ServeHits;
    public int ShotFails;
    public int Faults;
    public int DoubleFaults;
    public uint Turn;
    public int MatchSeed = 250;

    /// <summary>Chooses a player's inputs for the coming turn.</summary>
    public Func<RallyRig, uint, InputController, bool>? Policy { get; set; }

    /// <summary>Server inputs: the toss this many turns into the serve, then the second touch this many turns later (-1: never).</summary>
    public int TossAfter = 2;
    public int SecondTouchAfter = 16;
    /// <summary>
    /// Servers listed here get no touch, so their serve is never tossed by this rig.
    /// </summary>
    public readonly HashSet<uint> NeverToss = new();

    public Match Match = null!;
    private readonly InputController _far = new() { PeerId = Far };
    /// <summary>
    /// Counts, per server, the turns spent in the serve state so far; the entry is removed when the
    /// server leaves that state.
    /// </summary>
    private readonly Dictionary<uint, int> _serveTurns = new();
    private bool _lastServeFail;
    private int _lastFailTimes;

    public InputController InputOf(uint peer) => peer == Near ? Match.InputMgr! : _far;

    public Character Player(uint peer) => Match.CharacterMgr!.GetPlayerById(peer)!;

    public BallSnap Ball => Match.TennisBall!.Snap;

    public void OnEvent(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.ServeHit:
                ServeHits++;
                Log.Add(Turn + " serve by " + ((Character)param!).PeerId);
                break;
            case EventId.ShotBall:
                var shot = (BaseShot)param!;
                Strokes.Add((Turn, shot.GetOwner()!.PeerId, shot.shotType));
                Log.Add(Turn + " stroke " + shot.shotType + " by " + shot.GetOwner()!.PeerId);
                break;
            case EventId.ShotFail:
                ShotFails++;
                Log.Add(Turn + " failed swing");
                break;
        }
    }

    /// <summary>Builds the match as the scripted runner does.</summary>
    public void Start(uint firstServer = Near, uint tournament = 1)
    {
        // The seed is set before the match is created, so a different MatchSeed has to be chosen
        // before Start.
        App.SetRandomSeed(MatchSeed);
        GameMgr game = App.GameMgr!;
        game.TournamentId = tournament;
        game.Room = new MatchRoom { m_FirstServer = firstServer, m_RobotId = 1 };
        game.Room.m_SelfInfo.m_PlayerInfo = DefaultPlayer(Near);
        game.Room.m_OpponentInfo.m_PlayerInfo = DefaultPlayer(Far);
        foreach (EventId e in new[] { EventId.ServeHit, EventId.ShotBall, EventId.ShotFail })
        {
            App.EventMgr!.Register(e, this);
        }
        LockStepMgr clock = App.LockStepMgr!;
        clock.Reset();
        Match.MatchType = E_MatchType.NORMAL;
        Match = Match.Instance;
        Match.Init(new MatchLogicFSMStartPara(true, Near, Far, "0,0,0,0", 0, 10, 0));
        // Set after Reset and Init so that neither can replace it; it is the length of one game
        // turn.
        clock.gameTurnInterval = 15;
        Match.StartMatch();
        Match.InputMgr!.JoyStick = new JoyStickController();
    }

    /// <summary>Runs turns until the condition holds after a turn, the match ends or maxTurns pass; true when the condition held.</summary>
    public bool RunUntil(Func<RallyRig, bool> done, int maxTurns)
    {
        LockStepMgr clock = App.LockStepMgr!;
        // Turn goes on from the previous call, while maxTurns counts only this one. A match that
        // has already ended runs no turn and gives false.
        for (int i = 0; i < maxTurns && !Match.MatchEnded; i++)
        {
            Turn++;
            clock.lockStepTurnID = Turn;
            Serve();
            foreach (uint peer in new[] { Near, Far })
            {
                // The returned bool is ignored; a policy acts only through the inputs it creates
                // on the controller.
                Policy?.Invoke(this, peer, InputOf(peer));
            }
            var actions = new List<ILockStepAction> { Match.InputMgr!.GenerateLockStepAction(), _far.GenerateLockStepAction() };
            // The actions are handed over in order of peer id, which keeps the order the same
            // whichever controller was asked first.
            actions.Sort(static (a, b) => a.GetPeerId().CompareTo(b.GetPeerId()));
            Match.DoLockStepTurnAction(actions, clock.GameTurnCountPerLockStepTurn, Turn);
            for (uint g = 0; g < clock.GameTurnCountPerLockStepTurn; g++)
            {
                Match.DoGameTurnAction(g);
            }
            // Hashed once per turn, after its last game turn, so two runs can be compared entry by
            // entry to find the first turn that differs.
            Hashes.Add(Match.ComputeHash());
            if (States != null)
            {
                var trace = new List<KeyValuePair<string, long>>();
                // The same Hash call with a list attached writes down each named value, which
                // shows what differs when two hashes do not match.
                var h = new StateHasher(trace);
                Match.Hash(ref h);
                States.Add(trace);
            }
            TrackFaults();
            if (done(this))
            {
                return true;
            }
        }
        return false;
    }

    public void Stop()
    {
        foreach (EventId e in new[] { EventId.ServeHit, EventId.ShotBall, EventId.ShotFail })
        {
            App.EventMgr!.Remove(e, this);
        }
    }

    private void TrackFaults()
    {
        MatchReferee referee = Match.MatchReferee!;
        bool fail = referee.IsServeFail();
        int times = 0;
        foreach (int t in referee.m_ServeFailTimes.Values)
        {
            times += t;
        }
        // Only the turn on which the failure first shows is counted, as the flag can stay up for
        // several turns.
        if (fail && !_lastServeFail)
        {
            // A first fault raises the summed counts, for example from 0 to 1. A failure without a
            // rise, such as 1 going back to 0, is taken as a double fault.
            if (times > _lastFailTimes)
            {
                Faults++;
                Log.Add(Turn + " fault");
            }
            else
            {
                DoubleFaults++;
                Log.Add(Turn + " double fault");
            }
        }
        _lastServeFail = fail;
        _lastFailTimes = times;
    }

    private void Serve()
    {
        MatchReferee referee = Match.MatchReferee!;
        E_MatchState state = Match.FSM!.CurrentStateType;
        int server = referee.GetServeId();
        // A negative id means that nobody is to serve, and it must be caught before the cast to
        // uint.
        if (server < 0)
        {
            return;
        }
        var s = (uint)server;
        Character c = Player(s);
        E_CharacterState cs = c.Snap.FSM.GetCurrentCharacterState();
        // The far player has no one to press the serve button, so the input is repeated each turn
        // until its character enters the serve state.
        if (state == E_MatchState.STATE_SERVE_PREPARE && s == Far && cs != E_CharacterState.STATE_SERVE)
        {
            _far.create(InputCommand.E_TYPE.E_SERVE);
        }
        if (cs != E_CharacterState.STATE_SERVE)
        {
            _serveTurns.Remove(s);
            return;
        }
        // The first turn in the serve state is number 0, so TossAfter 2 touches on the third turn
        // and the default second touch comes at 2 + 16 = 18.
        int n = _serveTurns.TryGetValue(s, out int k) ? k + 1 : 0;
        _serveTurns[s] = n;
        if (NeverToss.Contains(s))
        {
            return;
        }
        // The check for a negative SecondTouchAfter is needed: with -1 the sum would be 1 and
        // cause a touch before the toss.
        if (n == TossAfter || (SecondTouchAfter >= 0 && n == TossAfter + SecondTouchAfter))
        {
            InputOf(s).create(InputCommand.E_TYPE.E_TOUCH);
        }
    }

    private static Player DefaultPlayer(uint id)
    {
        DefaultItemGDSData d = App.GDSMgr!.GetGDSObj<DefaultGDSData>().GetData()!;
        return new Player
        {
            Pid = id,
            Racket = new Item { ItemId = (uint)d.racket, Level = 1 },
            Shoes = new Item { ItemId = (uint)d.shoes, Level = 1 },
            Cloth = new Item { ItemId = (uint)d.clothing, Level = 1 },
        };
    }

    /// <summary>
    /// The returning policy: once per incoming ball, a touch (or the given input) when the ball
    /// has crossed the net toward the player.
    /// </summary>
    public static Func<RallyRig, uint, InputController, bool> Returner(InputCommand.E_TYPE input = InputCommand.E_TYPE.E_TOUCH,
        float crossAt = 0f)
    {
        // The memory belongs to one Returner call and holds the last answered ball per player, so
        // one policy can serve both players.
        var answered = new Dictionary<uint, (int Hitter, FixedPoint Vz)>();
        return (rig, peer, ctl) =>
        {
            BallSnap b = rig.Ball;
            Character me = rig.Player(peer);
            // Balls nobody has hit, the player's own ball and moments when the character is not
            // free to move are passed over without being marked as answered.
            if (b.hitPlayerId < 0 || b.hitPlayerId == (int)peer || me.Snap.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_MOVE)
            {
                return false;
            }
            int sign = me.Sign;
            // Toward the player: against its facing direction.
            bool incoming = FixedPoint.Sign(b.vel.z) == -sign;
            // With sign 1 the player stands at negative z. For crossAt 2, a ball at z = -2.5 has
            // crossed, and one at -1 has not.
            bool crossed = b.pos.z.ToFloat() * sign < -crossAt;
            if (!incoming || !crossed)
            {
                return false;
            }
            // Hitter and target depth together identify a shot. The second part is the target's z,
            // although the stored tuple calls it Vz.
            var key = (b.hitPlayerId, b.targetPlacement.z);
            if (answered.TryGetValue(peer, out var seen) && seen.Hitter == key.hitPlayerId && seen.Vz == key.z)
            {
                return false;
            }
            // Marked before the input is created, so the same shot gets no second touch on the
            // following turns.
            answered[peer] = key;
            ctl.create(input);
            return true;
        };
    }
}
