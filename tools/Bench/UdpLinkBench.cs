/*
 * Two UdpSocketMgr peers live in one process and are stepped by hand, frame by frame. The
 * throughput rows come from Loopback or InMemory, which differ in network and clock but hand their
 * pair to the same Exchange loop; it streams until both sides have everything, and Report prints
 * the Result. The online-play table comes from Lockstep, which has its own loop, sends on a fixed
 * turn schedule and divides the link's counters by turns and peers. In both loops a frame receives
 * first, then queues messages, then sends, so what arrived can be answered in the same frame.
 */
using System.Diagnostics;
using Engine;
using Engine.Net.Udp;
using Protocol;
using UdpSocket;
using Action = Protocol.Action;

namespace Bench;

/// <summary>
/// Two link transports streaming ACTION messages to each other: messages per second and bytes on the
/// wire per message, over loopback (direct, and through a lossy forwarder) and over the in-memory
/// network at a fixed 16 ms frame; then the traffic of online play per lockstep turn at round trips of
/// 50 to 300 ms.
/// </summary>
public static class UdpLinkBench
{
    private const uint IdA = 1001;
    private const uint IdB = 1002;
    private const int Messages = 20_000;
    /// <summary>
    /// Bounds a stream that stalls: Exchange throws when it gets here unfinished.
    /// </summary>
    private const int MaxFrames = 2_000_000;

    /// <summary>
    /// The fixed seed is shared by the loopback and in-memory rows that use these settings.
    /// </summary>
    private static readonly LossyPipeSettings Rough = new()
    {
        DropPercent = 20,
        DuplicatePercent = 20,
        ReorderPercent = 20,
        ReorderDelayMs = 30,
        Seed = 7,
    };

    public static void Run()
    {
        // NewManager hangs its managers on GameObjects, so the engine host is created before any
        // of them.
        _ = new EngineHost(new ManualClock());
        bool logWas = Log.Enabled;
        Log.Enabled = false; // the silence counter of the idle server peer would log
        try
        {
            _ = InMemory(LossyPipeSettings.Perfect); // warm-up, so the first row is not paying for the JIT
            Console.WriteLine($"{Messages} messages each way; 'msg/s' counts delivered stream messages of both directions per wall second");
            Console.WriteLine($"{"scenario",-44} {"msg/s",10} {"frames",8} {"msg/frame",10} {"wire B/msg",10} {"resent %",9}");
            Report("loopback, direct", Loopback(null));
            Report("loopback, forwarder, no loss", Loopback(LossyPipeSettings.Perfect));
            Report("loopback, forwarder, 20% drop/dup/reorder", Loopback(Rough));
            Report("in-memory, 16 ms frames, 30 ms latency", InMemory(LossyPipeSettings.Perfect with { LatencyMs = 30 }));
            Report("in-memory, 16 ms frames, 20% drop/dup/reorder", InMemory(Rough with { LatencyMs = 30 }));
            Console.WriteLine();
            Console.WriteLine($"lockstep traffic: {LockstepTurns} turns of {TurnMs} ms, each peer sending ACTION and TURN a turn and TURN_ACK for each TURN it gets; per turn and peer:");
            Console.WriteLine($"{"round trip",-12} {"datagrams",10} {"bytes",8} {"messages",9} {"resent",8}");
            foreach (int rtt in new[] { 50, 100, 200, 300 })
            {
                LockstepResult r = Lockstep(rtt);
                Console.WriteLine($"{rtt + " ms",-12} {r.Datagrams,10:F2} {r.Bytes,8:F1} {r.Messages,9:F2} {r.Resent,8:F2}");
            }
        }
        finally
        {
            Log.Enabled = logWas;
        }
    }

    /// <summary>
    /// Sums over both peers. Delivered counts ACTION messages only, while the wire bytes take in
    /// everything the sockets sent, acknowledgements and repeats included.
    /// </summary>
    private sealed record Result(double Seconds, int Frames, long Delivered, long WireBytes, long Sent, long Resent);

    private static void Report(string name, Result r)
    {
        // No divisor can be zero, since Exchange throws unless all messages arrived. With 40,000
        // delivered in 0.5 s the rate is 80,000 msg/s. The in-memory rows also divide by wall
        // time, not simulated time, so their rate shows processing cost rather than latency.
        Console.WriteLine($"{name,-44} {r.Delivered / r.Seconds,10:F0} {r.Frames,8} {(double)r.Delivered / r.Frames,10:F1} " +
            $"{(double)r.WireBytes / r.Delivered,10:F1} {100.0 * r.Resent / r.Sent,8:F1}%");
    }

    private static Result Loopback(LossyPipeSettings? forwarded)
    {
        TimeProvider clock = TimeProvider.System;
        UdpSocketMgr a = NewManager(SystemUdpNetwork.Instance, clock);
        UdpSocketMgr b = NewManager(SystemUdpNetwork.Instance, clock);
        LossyUdpForwarder? forwarder = null;
        if (forwarded != null)
        {
            forwarder = new LossyUdpForwarder(SystemUdpNetwork.Instance, clock, forwarded);
            // The forwarder needs both real ports, which exist only once the managers are
            // initialised. Each peer is then given the forwarder's port as the other's address, so
            // traffic in both directions passes through it; without a forwarder they address each
            // other directly.
            forwarder.Connect(new(System.Net.IPAddress.Loopback, a.GetUdpClient().LocalPort), new(System.Net.IPAddress.Loopback, b.GetUdpClient().LocalPort));
        }
        a.AddPeer(IdB, "127.0.0.1", forwarder?.LocalPort ?? b.GetUdpClient().LocalPort);
        b.AddPeer(IdA, "127.0.0.1", forwarder?.LocalPort ?? a.GetUdpClient().LocalPort);
        try
        {
            // The system clock runs by itself, so the tick is empty and a frame is just one pass
            // of the loop, without waiting.
            return Exchange(a, b, () => forwarder?.Pump(), () => { });
        }
        finally
        {
            forwarder?.Dispose();
            a.GetUdpClient().Dispose();
            b.GetUdpClient().Dispose();
        }
    }

    private static Result InMemory(LossyPipeSettings settings)
    {
        // Time moves only through the 16 ms tick, so latency and resend timers follow simulated
        // time, however fast the loop runs.
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var network = new InMemoryUdpNetwork(clock, settings);
        UdpSocketMgr a = NewManager(network, clock);
        UdpSocketMgr b = NewManager(network, clock);
        a.AddPeer(IdB, "127.0.0.1", b.GetUdpClient().LocalPort);
        b.AddPeer(IdA, "127.0.0.1", a.GetUdpClient().LocalPort);
        return Exchange(a, b, () => { }, () => clock.AdvanceMilliseconds(16));
    }

    private static UdpSocketMgr NewManager(IUdpNetwork network, TimeProvider clock)
    {
        var mgr = new GameObject("Main").AddComponent<UdpSocketMgr>();
        // Network and clock must be set before Init, and callers read the local port only after
        // it.
        mgr.Network = network;
        mgr.Clock = clock;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// The pump moves datagrams through the forwarder and the tick advances a manual clock; each is
    /// a no-op where the setup has no use for it.
    /// </summary>
    private static Result Exchange(UdpSocketMgr a, UdpSocketMgr b, System.Action pump, System.Action tick)
    {
        uint sentA = 0, sentB = 0;
        long gotA = 0, gotB = 0;
        int frames = 0;
        var watch = Stopwatch.StartNew();
        while ((gotA < Messages || gotB < Messages) && frames < MaxFrames)
        {
            frames++;
            tick();
            // Pumped before receiving, so that datagrams the forwarder has held back can arrive
            // this frame, and again after sending, to pick up what was just sent.
            pump();
            a.RecvMessages();
            b.RecvMessages();
            gotA += CountActions(a.ReadPeerMessages());
            gotB += CountActions(b.ReadPeerMessages());
            // Offering after the receive lets acknowledgements that just arrived free room for new
            // messages in the same frame.
            sentA = Offer(a, IdB, IdA, sentA);
            sentB = Offer(b, IdA, IdB, sentB);
            a.SendPackages();
            b.SendPackages();
            pump();
        }
        watch.Stop();
        if (gotA < Messages || gotB < Messages)
        {
            throw new InvalidOperationException("the stream did not finish");
        }
        // Messages sent and resent are counted per connection, bytes on the wire by each manager's
        // wrapper.
        UdpConnectionCounters ca = a.GetPeer(IdB)!.conn.Counters;
        UdpConnectionCounters cb = b.GetPeer(IdA)!.conn.Counters;
        return new Result(watch.Elapsed.TotalSeconds, frames, gotA + gotB,
            a.GetWrapper().Counters.BytesSent + b.GetWrapper().Counters.BytesSent,
            ca.MessagesSent + cb.MessagesSent, ca.MessagesResent + cb.MessagesResent);
    }

    // Queues what the window accepts; once the stream is out, one TURN_ACK a frame keeps acks flowing back.
    private static uint Offer(UdpSocketMgr mgr, uint to, uint self, uint sent)
    {
        // The count rises only when the link accepts a message, so a refused one is offered again
        // next frame with the same number. Two messages in a row share a turn: sent 0 and 1 give
        // TurnNo 0, sent 19,999 gives 9,999.
        while (sent < Messages && mgr.SendUdpMessage(to, new Message
        {
            MessageType = MessageType.Action,
            PeerId = self,
            Action = new Action { Dx = -2500, Dy = 7000, ActionType = 2, TurnNo = sent / 2 },
        }))
        {
            sent++;
        }
        // Reached in the frame the last message is accepted and in each one after it, as long as
        // the other direction is still running. CountActions leaves these out, so they don't add
        // to the delivered total.
        if (sent == Messages)
        {
            mgr.SendUdpMessage(to, new Message { MessageType = MessageType.TurnAck, PeerId = self, TurnAck = new TurnAck { TurnNo = sent } });
        }
        return sent;
    }

    private const int LockstepTurns = 600;
    private const int TurnMs = 100;
    private const int FrameMs = 16;

    private sealed record LockstepResult(double Datagrams, double Bytes, double Messages, double Resent);

    /// <summary>
    /// The messages of online play over the in-memory network at a round trip, without loss: what the link's
    /// resend rule costs per lockstep turn once acknowledgements take longer than it waits.
    /// </summary>
    private static LockstepResult Lockstep(int roundTripMs)
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // The latency is one way, so each direction gets half: a round trip of 300 ms means 150
        // ms.
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect with { LatencyMs = roundTripMs / 2 });
        UdpSocketMgr a = NewManager(network, clock);
        UdpSocketMgr b = NewManager(network, clock);
        a.AddPeer(IdB, "127.0.0.1", b.GetUdpClient().LocalPort);
        b.AddPeer(IdA, "127.0.0.1", a.GetUdpClient().LocalPort);
        uint turn = 0;
        long nextTurnMs = 0;
        // After the last turn the loop runs on for about two more round trips, so that late
        // acknowledgements and resends are still counted. At 300 ms that is until 60,600 ms, as
        // 600 turns leave nextTurnMs at 60,000.
        for (long nowMs = 0; turn < LockstepTurns || nowMs < nextTurnMs + 2 * roundTripMs; nowMs += FrameMs)
        {
            clock.AdvanceMilliseconds(FrameMs);
            a.RecvMessages();
            b.RecvMessages();
            AnswerTurns(a, IdB, IdA);
            AnswerTurns(b, IdA, IdB);
            // A turn goes out on the first frame at or after its due time: the one due at 100 ms
            // leaves at 112, the one due at 200 at 208. The due time grows by TurnMs and not from
            // the current time, so this lateness doesn't add up.
            if (turn < LockstepTurns && nowMs >= nextTurnMs)
            {
                SendTurn(a, IdB, IdA, turn);
                SendTurn(b, IdA, IdB, turn);
                turn++;
                nextTurnMs += TurnMs;
            }
            a.SendPackages();
            b.SendPackages();
        }
        UdpConnectionCounters ca = a.GetPeer(IdB)!.conn.Counters;
        UdpConnectionCounters cb = b.GetPeer(IdA)!.conn.Counters;
        // Counters of both peers are added, so the divisor is 600 turns times two peers, 1,200. It
        // is a double to keep the fractions.
        double perPeerTurn = 2.0 * LockstepTurns;
        return new LockstepResult((ca.PackagesSent + cb.PackagesSent) / perPeerTurn, (ca.BytesSent + cb.BytesSent) / perPeerTurn,
            (ca.MessagesSent + cb.MessagesSent) / perPeerTurn, (ca.MessagesResent + cb.MessagesResent) / perPeerTurn);
    }

    /// <summary>
    /// With the TURN_ACK from AnswerTurns this makes three messages queued per turn and peer, the
    /// figure to hold the table's message column against.
    /// </summary>
    private static void SendTurn(UdpSocketMgr mgr, uint to, uint self, uint turn)
    {
        mgr.SendUdpMessage(to, new Message
        {
            MessageType = MessageType.Action,
            PeerId = self,
            Action = new Action { Dx = -2500, Dy = 7000, ActionType = 2, TurnNo = turn },
        });
        mgr.SendUdpMessage(to, new Message { MessageType = MessageType.Turn, PeerId = self, Turn = new Turn { TurnNo = turn, NetworkAverage = 100 } });
    }

    /// <summary>
    /// Only TURN is answered, with its own number. ACTION and TURN_ACK are read and dropped;
    /// answering an acknowledgement would keep the two peers replying to each other without end.
    /// </summary>
    private static void AnswerTurns(UdpSocketMgr mgr, uint to, uint self)
    {
        foreach (Message m in mgr.ReadPeerMessages())
        {
            if (m.MessageType == MessageType.Turn)
            {
                mgr.SendUdpMessage(to, new Message { MessageType = MessageType.TurnAck, PeerId = self, TurnAck = new TurnAck { TurnNo = m.Turn.TurnNo } });
            }
        }
    }

    private static long CountActions(List<Message> delivered) => delivered.Count(m => m.MessageType == MessageType.Action);
}
