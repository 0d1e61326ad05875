/*
 * Run prepares the game in a temporary data folder, warms up by playing whole matches, then times
 * further matches with one Driver each. A Driver stands in for both players: every lockstep turn
 * it looks at the match state, queues serve or swing input for each side, and feeds the resulting
 * actions to the match. The match and its managers are reached through shared statics, so drivers
 * must run one at a time, each going through Start, RunToEnd and Finish in that order. Strokes are
 * counted by listening to the match's ShotBall event.
 */
using System.Diagnostics;
using Engine;
using EventKit;
using Tennis;

namespace Bench;

/// <summary>
/// Whole scripted matches with rallies (both sides serve with two touches and swing once at
/// every incoming ball, one time in eight letting it go), driven turn by turn as fast as the
/// machine allows, pinned to one core: lockstep turns per second and bytes allocated per turn after a warm-up long
/// enough for the optimising JIT.
/// The turn's own input records are part of the count.
/// </summary>
public static class StrokeMatchBench
{
    private const int Matches = 5;

    public static void Run()
    {
        bool logging = Log.Enabled;
        // Nothing here undoes the pin, so it also holds for benchmarks that run later in the same
        // process.
        bool pinned = Measure.PinToOneCore();
        string data = Path.Combine(Path.GetTempPath(), "tennis-strokebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The data path and the settings store are pointed at the temporary folder before
            // App.Start, so that the start already finds them there.
            EngineEnv.PersistentDataPath = data;
            KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
            var host = new EngineHost(new ManualClock(1.0 / 30.0));
            App.Start();
            // The matches need their data tables, so loading is driven to its end here, outside
            // the warm-up and the timing. Logging goes off only afterwards.
            host.RunUntil(() => App.GDSMgr!.LoadedTableCount >= 23, 200);
            Log.Enabled = false;

            Measure.WarmUpUntilSteady(() =>
            {
                Play(1, out _, out _);
                host.RunFrames(1);
            }, 2.0);
            long turns = 0;
            long strokes = 0;
            long allocated = 0;
            var watch = new Stopwatch();
            // Each match is a round: min, median and max of its turns per second.
            var rates = new List<double>();
            for (int m = 0; m < Matches; m++)
            {
                // Seeds 100 to 104 give each match its own script, and the same five on every run.
                // The warm-up repeats seed 1.
                var driver = new Driver(100 + m);
                driver.Start();
                // Only RunToEnd lies between the readings; starting and finishing a match is
                // neither timed nor counted as allocation. The watch adds up all matches for the
                // total, while round restarts for each match's own rate.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var round = Stopwatch.StartNew();
                watch.Start();
                long n = driver.RunToEnd();
                watch.Stop();
                round.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                rates.Add(n / round.Elapsed.TotalSeconds);
                turns += n;
                strokes += driver.Strokes;
                driver.Finish();
                host.RunFrames(1);
            }
            Console.WriteLine($"strokes match       {(pinned ? "one core" : "cores not pinned")}, {Matches} matches, {turns} lockstep turns, {strokes} strokes in {watch.Elapsed.TotalSeconds:F3} s: " +
                $"{Measure.Spread(rates)} turns/s a match, {(double)allocated / turns:F0} bytes/turn");
        }
        finally
        {
            Log.Enabled = logging;
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Play(int seed, out long turns, out long strokes)
    {
        var d = new Driver(seed);
        d.Start();
        turns = d.RunToEnd();
        strokes = d.Strokes;
        d.Finish();
    }

    private sealed class Driver : IEventListener
    {
        private const uint Near = 1;
        private const uint Far = 2;
        private readonly SeededRandom _script;
        private readonly int _seed;
        private readonly InputController _far = new() { PeerId = Far };
        private readonly List<ILockStepAction> _actions = new(2);
        /// <summary>
        /// Both arrays are indexed directly by peer id, 1 or 2, so slot 0 goes unused.
        /// </summary>
        private readonly (int Hitter, FixedPoint Z)[] _answered = new (int, FixedPoint)[3];
        private readonly int[] _serveTurns = [-1, -1, -1];
        private Match _match = null!;
        public long Strokes;

        public Driver(int seed)
        {
            _seed = seed;
            _script = new SeededRandom(seed);
        }

        public void OnEvent(EventId eventId, object? param) => Strokes++;

        /// <summary>
        /// Sets _match, which is null until then, so it must precede RunToEnd. The registration for
        /// ShotBall made here is taken back by Finish; left in place, this driver would go on
        /// receiving strokes of later matches.
        /// </summary>
        public void Start()
        {
            App.SetRandomSeed(_seed);
            GameMgr game = App.GameMgr!;
            game.TournamentId = 1;
            game.Room = new MatchRoom { m_FirstServer = Near, m_RobotId = 1 };
            App.EventMgr!.Register(EventId.ShotBall, this);
            LockStepMgr clock = App.LockStepMgr!;
            clock.Reset();
            Match.MatchType = E_MatchType.NORMAL;
            _match = Match.Instance;
            _match.Init(new MatchLogicFSMStartPara(true, Near, Far, "0,0,0,0", 0, 10, 0));
            clock.gameTurnInterval = 15;
            _match.StartMatch();
            _match.InputMgr!.JoyStick = new JoyStickController();
        }

        public long RunToEnd()
        {
            LockStepMgr clock = App.LockStepMgr!;
            uint turn = 0;
            // The cap ends a match that doesn't finish by itself; its turns are counted like any
            // others. Turn numbers start at 1.
            while (!_match.MatchEnded && turn < 200_000)
            {
                turn++;
                clock.lockStepTurnID = turn;
                // Input must be queued before the actions are generated below, or it would miss
                // this turn. Near swings before Far, and both draw from the same random script, so
                // swapping them would change the match a seed produces.
                Serve();
                Swing(Near);
                Swing(Far);
                _actions.Clear();
                _actions.Add(_match.InputMgr!.GenerateLockStepAction());
                _actions.Add(_far.GenerateLockStepAction());
                _match.DoLockStepTurnAction(_actions, clock.GameTurnCountPerLockStepTurn, turn);
                for (uint g = 0; g < clock.GameTurnCountPerLockStepTurn; g++)
                {
                    _match.DoGameTurnAction(g);
                }
            }
            return turn;
        }

        public void Finish()
        {
            App.EventMgr!.Remove(EventId.ShotBall, this);
            App.LocalRelayMgr!.EndGame();
            App.LocalRelayMgr.Reset();
            _match.OnMatchEnd();
            _match.ClearMatch();
        }

        private InputController InputOf(uint peer) => peer == Near ? _match.InputMgr! : _far;

        private void Serve()
        {
            MatchReferee referee = _match.MatchReferee!;
            int server = referee.GetServeId();
            if (server < 0)
            {
                return;
            }
            Character c = _match.CharacterMgr!.GetPlayerById((uint)server)!;
            bool serving = c.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE;
            // Only the far side is given a serve command here, repeated each turn until its
            // character enters the serve state.
            if (_match.FSM!.CurrentStateType == E_MatchState.STATE_SERVE_PREPARE && (uint)server == Far && !serving)
            {
                _far.create(InputCommand.E_TYPE.E_SERVE);
            }
            if (!serving)
            {
                _serveTurns[server] = -1;
                return;
            }
            // The counter rests at -1 outside the serve, so the first serving turn gives 0. The
            // two touches fall on the third serving turn and 16 turns later; leaving the serve
            // state resets the count for the next serve.
            int n = ++_serveTurns[server];
            if (n == 2 || n == 18)
            {
                InputOf((uint)server).create(InputCommand.E_TYPE.E_TOUCH);
            }
        }

        private void Swing(uint peer)
        {
            BallSnap b = _match.TennisBall!.Snap;
            Character me = _match.CharacterMgr!.GetPlayerById(peer)!;
            // A swing needs a ball hit by the other side, flying against this character's Sign and
            // already at or past z = 0, and a character free to move. With Sign 1, that means
            // vel.z below zero and pos.z at most zero.
            if (b.hitPlayerId < 0 || b.hitPlayerId == (int)peer || FixedPoint.Sign(b.vel.z) != -me.Sign
                || me.Snap.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_MOVE || b.pos.z * new FixedPoint(me.Sign) > FixedPoint.Zero)
            {
                return;
            }
            (int, FixedPoint) key = (b.hitPlayerId, b.targetPlacement.z);
            if (_answered[peer] == key)
            {
                return;
            }
            // Noted before the draw, so a ball that is let go isn't drawn for again on the next
            // turn. The hitter and the target z together stand for one shot.
            _answered[peer] = key;
            if (_script.Next(8) != 0)
            {
                // One swing in three is a swipe to the left, the rest are touches.
                InputOf(peer).create(_script.Next(3) == 0 ? InputCommand.E_TYPE.E_SWIPE_Left : InputCommand.E_TYPE.E_TOUCH);
            }
        }
    }
}
