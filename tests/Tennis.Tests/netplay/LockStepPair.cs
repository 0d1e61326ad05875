using Engine;
using Engine.Net.Udp;
using UdpSocket;

namespace Tennis.Tests.Netplay;

/// <summary>
/// Two turn engines, each with its own transport, over one in-memory network timed by a manual clock
/// that moves in whole milliseconds. Each side runs its frames at its own period; a frame reads the link,
/// runs the due game turns and makes the send pass, as the two components do within a device's frame.
/// </summary>
internal sealed class LockStepPair
{
    public const uint IdA = 900;
    public const uint IdB = 12;

    /// <summary>A pair in a fresh engine host; with ownHost false, inside the host the caller made.</summary>
    public LockStepPair(LossyPipeSettings settings, int frameMsA = 16, int frameMsB = 33, bool ownHost = true)
    {
        if (ownHost)
        {
            _ = new EngineHost(new ManualClock());
        }
        Clock = LinkTestKit.NewClock();
        Network = new InMemoryUdpNetwork(Clock, settings);
        A = new Side(IdA, IdB, frameMsA, Network, Clock);
        B = new Side(IdB, IdA, frameMsB, Network, Clock);
        A.Other = B;
        B.Other = A;
    }

    public ManualTimeProvider Clock { get; }

    public InMemoryUdpNetwork Network { get; }

    public Side A { get; }

    public Side B { get; }

    /// <summary>Milliseconds since the pair was made.</summary>
    public long NowMs { get; private set; }

    /// <summary>Called after every simulated millisecond.</summary>
    public System.Action<LockStepPair>? OnTick { get; set; }

    public void Run(long ms)
    {
        for (long i = 0; i < ms; i++)
        {
            Tick();
        }
    }

    /// <summary>Runs until the condition holds; fails after maxMs.</summary>
    public void RunUntil(Func<bool> condition, long maxMs, string what)
    {
        for (long i = 0; !condition(); i++)
        {
            Assert.True(i < maxMs, "timed out waiting for " + what + $" (A at turn {A.Engine.lockStepTurnID}, B at {B.Engine.lockStepTurnID})");
            Tick();
        }
    }

    private void Tick()
    {
        NowMs++;
        Clock.AdvanceMilliseconds(1);
        A.MaybeFrame(NowMs);
        B.MaybeFrame(NowMs);
        OnTick?.Invoke(this);
    }

    internal sealed class Side
    {
        private long _lastFrameMs;
        private long _nextFrameMs;

        public Side(uint self, uint opponent, int frameMs, IUdpNetwork network, TimeProvider clock)
        {
            Self = self;
            Opponent = opponent;
            FrameMs = frameMs;
            Udp = LinkPair.NewManager(network, clock);
            Engine = new GameObject("Main").AddComponent<LockStepMgr>();
            Engine.MatchLog = () => null;
            Session = new GameObject("Session").AddComponent<GameMgr>();
            Engine.Session = () => Session;
            Engine.Windows = () => null;
            Engine.Reset();
            _nextFrameMs = frameMs;
            NewMatch();
        }

        public uint Self { get; }

        public uint Opponent { get; }

        public int FrameMs { get; set; }

        public Side Other { get; set; } = null!;

        public UdpSocketMgr Udp { get; }

        public LockStepMgr Engine { get; }

        public GameMgr Session { get; }

        public FakeTurnMatch Match { get; private set; } = null!;

        /// <summary>A side that does not run frames, as a device that hangs.</summary>
        public bool Frozen { get; set; }

        /// <summary>Runs before each of the side's frames (the real match puts its device's statics in place).</summary>
        public System.Action? BeforeFrame { get; set; }

        /// <summary>Game turns run in the side's last frame.</summary>
        public int LastFrameGameTurns { get; private set; }

        /// <summary>Look-ahead values this side has run with.</summary>
        public HashSet<int> LookAheads { get; } = new();

        /// <summary>Game-turn counts this side's turns have had.</summary>
        public HashSet<uint> GameTurnCounts => Match.Turns.Select(t => t.GameTurnCount).ToHashSet();

        public void NewMatch()
        {
            Match = new FakeTurnMatch(Self);
            Engine.Host = Match;
        }

        public void Start(params UdpEndpoint[] extraEndpoints)
        {
            int port = Other.Udp.GetUdpClient().LocalPort;
            var known = new List<UdpEndpoint>(extraEndpoints) { new("127.0.0.1", port) };
            Engine.StartMgr(Self, Opponent, "127.0.0.1", port, Udp, 16, 960, known);
        }

        /// <summary>Reads and drops every datagram waiting at the side's socket.</summary>
        public void DropWaitingDatagrams()
        {
            IUdpSocket socket = Udp.GetUdpClient();
            var buffer = new byte[65536];
            while (socket.HasDatagram)
            {
                socket.Receive(buffer, out _);
            }
        }

        /// <summary>What the match room does when it leaves a game.</summary>
        public void Leave()
        {
            Engine.isStarted = false;
            Engine.Reset();
        }

        public void MaybeFrame(long now)
        {
            if (Frozen || now < _nextFrameMs)
            {
                return;
            }
            long dt = now - _lastFrameMs;
            _lastFrameMs = now;
            _nextFrameMs = now + FrameMs;
            int before = Match.GameTurns;
            BeforeFrame?.Invoke();
            Engine.AdvanceFrame(now / 1000.0, dt * 1000);
            Udp.SendPackages();
            LastFrameGameTurns = Match.GameTurns - before;
            LookAheads.Add(Engine.cachedLockStepTurnCount);
        }
    }
}
