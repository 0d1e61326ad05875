using System.Numerics;
using Engine;
using Engine.Net.Udp;
using MatchRun;
using Tennis.Tests.match;
using UdpSocket;

namespace Tennis.Tests.Netplay;

/// <summary>
/// Two devices' headless matches driven by two turn engines over the in-memory network. One process
/// holds both, so before each side's frame the match's statics (the current match, the turn clock,
/// the shared random source, the event bus, the room) are switched to that side's.
/// </summary>
public class LockStepRealMatchTests
{
    private sealed class Device
    {
        public required LockStepPair.Side Side;
        public required MatchRoom Room;
        public Match Match = null!;
        public RandomMgr Random = null!;
        public EventKit.EventMgr Events = new();
        public RecordingTurnHost Recorder = null!;
        public SeededRandom Script = null!;

        public void Activate()
        {
            Match.m_Instance = Match;
            App.State.LockStepMgr = Side.Engine;
            App.State.LockStepRandom = Random;
            App.State.EventMgr = Events;
            App.GameMgr!.Room = Room;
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

    // What the room and the match's PREPARE state do on one device: a random source from the game's
    // seed, the match object, and the turn engine started against the other device.
    private static Device Prepare(LockStepPair.Side side, uint firstServer, int scriptSeed)
    {
        var room = new MatchRoom { m_FirstServer = firstServer };
        room.m_SelfInfo.m_PlayerInfo = DefaultPlayer(side.Self);
        room.m_OpponentInfo.m_PlayerInfo = DefaultPlayer(side.Opponent);
        var device = new Device { Side = side, Room = room, Script = new SeededRandom(scriptSeed) };
        Match.m_Instance = null;
        App.State.LockStepMgr = side.Engine;
        // The referee and the match log listen on the device's event bus for serves and shots.
        App.State.EventMgr = device.Events;
        App.GameMgr!.Room = room;
        App.GameMgr.TournamentId = 1;
        App.SetRandomSeed(250);
        device.Random = App.LockStepRandom!;
        Match.MatchType = E_MatchType.NORMAL;
        device.Match = Match.Instance;
        // Built as a local match, whose start also starts the offline driver; that driver runs only in
        // engine frames, and none run here, and is reset so that the other device can start it again.
        device.Match.Init(new MatchLogicFSMStartPara(true, side.Self, side.Opponent, "127.0.0.1", 0, 16, 960));
        App.LocalRelayMgr!.isStarted = false;
        App.LocalRelayMgr.Reset();
        side.Engine.Reset();
        side.Engine.MatchLog = () => null;
        device.Recorder = new RecordingTurnHost(new MatchLockStepHost(), trace =>
        {
            var h = new StateHasher(trace);
            device.Match.Hash(ref h);
            return h.Value;
        });
        side.Engine.Host = device.Recorder;
        side.Start();
        side.BeforeFrame = () =>
        {
            device.Activate();
            if (device.Match.m_MatchLoaded)
            {
                Script(device);
            }
        };
        return device;
    }

    // The court scene is built: the match starts and its joystick appears.
    private static void Load(Device device)
    {
        device.Activate();
        device.Match.StartMatch();
        device.Match.InputMgr!.JoyStick = new JoyStickController();
    }

    // A player's hands: the stick moves now and then, and taps come at random.
    private static void Script(Device device)
    {
        SeededRandom r = device.Script;
        InputController input = device.Match.InputMgr!;
        if (r.Next(8) == 0)
        {
            input.JoyStick!.Velocity = r.Next(2) == 0 ? Vector3.Zero : new Vector3((r.Next(0, 5) - 2) * 0.5f, 0f, (r.Next(0, 5) - 2) * 0.5f);
        }
        if (r.Next(20) == 0)
        {
            input.create(InputCommand.E_TYPE.E_TOUCH);
        }
    }

    private static int LastTurn(Device d) => d.Recorder.Turns.Count == 0 ? 0 : (int)d.Recorder.Turns[^1].Turn;

    [Fact]
    public void Two_thousand_turns_of_the_headless_match_with_swinging_round_trip_and_10_percent_loss_hash_equal_on_both_devices()
    {
        using var rig = new MatchRig();
        try
        {
            Run();
        }
        finally
        {
            Match.m_Instance = null;
        }
    }

    private static void Run()
    {
        var pair = new LockStepPair(LossyPipeSettings.Perfect with { DropPercent = 10, LatencyMs = 15, Seed = 11 }, frameMsA: 16, frameMsB: 33, ownHost: false);
        pair.OnTick = p =>
        {
            long phase = p.NowMs % 40_000;
            long rise = phase < 20_000 ? phase : 40_000 - phase;
            p.Network.Pipe.LatencyMs = (int)(15 + 110 * rise / 20_000);
        };
        Device a = Prepare(pair.A, LockStepPair.IdB, 1);
        pair.Run(150);
        Device b = Prepare(pair.B, LockStepPair.IdB, 2);
        pair.RunUntil(() => pair.A.Engine.isStarted && pair.B.Engine.isStarted, 5_000, "the prepare handshake");
        pair.Run(300);
        Load(a);
        pair.Run(600);
        Load(b);
        pair.RunUntil(() => LastTurn(a) >= 2_002 && LastTurn(b) >= 2_002, 900_000, "2,000 turns");

        List<TurnRecord> ta = a.Recorder.Turns, tb = b.Recorder.Turns;
        int common = Math.Min(ta.Count, tb.Count);
        Assert.True(common >= 2_000);
        for (int i = 0; i < common; i++)
        {
            Assert.Equal((uint)(i + 3), ta[i].Turn);
            Assert.True(ta[i] == tb[i], $"turn {ta[i].Turn}: A {ta[i]} / B {tb[i]}; first differing value: "
                + StateHasher.FirstDifference(a.Recorder.Traces[i], b.Recorder.Traces[i]));
        }
        // The match really played: its state moved, and both players' inputs reached it.
        Assert.True(ta.Select(t => t.Hash).Distinct().Count() > 1_000);
        Assert.Contains(ta, t => t.Inputs.Contains($"{LockStepPair.IdA}:") && !t.Inputs.Contains($"{LockStepPair.IdA}:0:0:0"));
        Assert.Contains(ta, t => t.Inputs.Contains($"{LockStepPair.IdB}:") && !t.Inputs.Contains($"{LockStepPair.IdB}:0:0:0"));
        Assert.Superset(new HashSet<uint> { 4, 6 }, ta.Select(t => t.GameTurnCount).ToHashSet());
    }
}
