/*
 * Runs UdpSocketMgr against sockets of an in-memory network, or loopback sockets behind a lossy
 * forwarder, to check what a whole link does with loss, strangers and malformed data. A pass is
 * RecvMessages, which reads the socket and sorts the datagrams, then ReadPeerMessages for the
 * ordered messages, then SendPackages. The wrapper's counters tell what became of datagrams, and
 * the connection's counters what became of packages and messages. In the tests with a manual
 * clock, time stands still until it is advanced.
 */
using System.Net;
using Engine.Net.Udp;
using Google.Protobuf;
using Protocol;
using UdpSocket;
using static Tennis.Tests.Netplay.LinkTestKit;

namespace Tennis.Tests.Netplay;

using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using Package = Protocol.Package;

public class UdpSocketMgrTests
{
    /// <summary>
    /// xUnit builds a new instance per test, so this gives each test a fresh engine host on a
    /// manual clock. The object itself is dropped; what matters is what its constructor sets up.
    /// </summary>
    public UdpSocketMgrTests()
    {
        _ = new Engine.EngineHost(new Engine.ManualClock());
    }

    /// <summary>
    /// The fixed seed makes the pipe draw the same random sequence on every run. The reorder delay
    /// is well above the latency, so that later datagrams can overtake a delayed one.
    /// </summary>
    private static readonly LossyPipeSettings Rough = new()
    {
        DropPercent = 20,
        DuplicatePercent = 20,
        ReorderPercent = 20,
        LatencyMs = 15,
        ReorderDelayMs = 60,
        Seed = 13,
    };

    [Fact]
    public void Ten_thousand_messages_each_way_over_a_rough_in_memory_network()
    {
        using LinkPair link = LinkPair.InMemory(Rough);
        link.Exchange(10_000, maxFrames: 20_000);

        // Makes sure the pipe really misbehaved; without this, the checks below could pass on a
        // clean run.
        Assert.True(link.Pipe.Dropped > 0 && link.Pipe.Duplicated > 0 && link.Pipe.Reordered > 0);
        foreach (UdpConnection conn in new[] { link.ConnA, link.ConnB })
        {
            UdpConnectionCounters c = conn.Counters;
            Assert.True(c.MessagesDelivered >= 10_000); // the stream and the replies after it
            Assert.True(c.MessagesRefused > 0, "the send window filled at least once");
            Assert.True(c.MessagesResent > 0);
            // These come from the pipe's copies and not from resends, because a resend travels
            // under a new package id.
            Assert.True(c.PackagesDuplicate > 0);
            // A message sent again although it had arrived is a duplicate while it waits for
            // delivery and stale once delivered; which of the two depends on timing, so the sum is
            // checked.
            Assert.True(c.MessagesDuplicate + c.MessagesStale > 0);
            // The two go together: a message beyond the window leaves its package unacknowledged,
            // so either both counters rise or neither does.
            Assert.Equal(c.MessagesOutOfWindow > 0, c.PackagesUnacknowledged > 0);
            // No package may arrive 1024 or more ids behind the newest one, even when delayed.
            Assert.Equal(0, c.PackagesStale);
        }
        Assert.Equal(0, link.A.GetWrapper().Counters.DatagramsUnknownSender);
    }

    [Fact]
    public void A_perfect_network_resends_nothing()
    {
        using LinkPair link = LinkPair.InMemory(LossyPipeSettings.Perfect with { LatencyMs = 20 });
        // At 20 ms each way an ack has time to come back before the 100 ms resend limit, so any
        // resend here would be needless.
        link.Exchange(2_000, maxFrames: 2_000);
        Assert.Equal(0, link.ConnA.Counters.MessagesResent);
        Assert.Equal(0, link.ConnB.Counters.MessagesDuplicate + link.ConnB.Counters.MessagesStale);
    }

    [Fact]
    public void Ten_thousand_messages_each_way_over_loopback_through_a_lossy_forwarder()
    {
        using LinkPair link = LinkPair.Loopback(Rough with { Seed = 31 });
        // The seed differs from the in-memory run, so the forwarder makes other choices about what
        // to drop, copy and delay.
        link.Exchange(10_000, maxFrames: 20_000);
        Assert.True(link.Pipe.Dropped > 0 && link.Pipe.Duplicated > 0 && link.Pipe.Reordered > 0);
        // The check asks that resends happened and sets no exact number.
        Assert.True(link.ConnA.Counters.MessagesResent > 0);
        Assert.True(link.ConnB.Counters.PackagesDuplicate > 0);
    }

    private const string Relay = "10.0.0.1";
    private const int RelayPort = 7000;
    private const string Local = "192.168.1.20";
    private const int LocalPort = 40000;

    public static TheoryData<string, string, int, uint, bool> SenderCases => new()
    {
        { "the peer's send endpoint", "127.0.0.1", 0, LinkPair.IdB, true },
        { "the peer's send endpoint, any claimed id", "127.0.0.1", 0, 555u, true },
        { "the relay, naming the peer", Relay, RelayPort, LinkPair.IdB, true },
        { "the peer's local endpoint, naming the peer", Local, LocalPort, LinkPair.IdB, true },
        { "the relay, naming someone else", Relay, RelayPort, 555u, false },
        { "a stranger claiming the peer's id", "10.9.9.9", 4000, LinkPair.IdB, false },
        { "the peer's address on another port", "127.0.0.1", 1, LinkPair.IdB, false },
    };

    [Theory]
    [MemberData(nameof(SenderCases))]
    public void A_datagram_is_accepted_only_from_the_peers_known_endpoints(string name, string ip, int port, uint claimedId, bool accepted)
    {
        _ = name;
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        IUdpSocket peer = network.Open(); // the peer's public endpoint, which a sends to
        // The address and port given first are where the manager sends; the list holds the
        // endpoints it may also hear from.
        a.AddPeer(LinkPair.IdB, "127.0.0.1", peer.LocalPort,
            [new UdpEndpoint("127.0.0.1", peer.LocalPort), new UdpEndpoint(Local, LocalPort), new UdpEndpoint(Relay, RelayPort)]);

        IUdpSocket sender = ip == "127.0.0.1" && port == 0 ? peer : network.Open(Ep(ip, port == 1 ? peer.LocalPort + 1 : port));
        // The claimed id travels inside the message, as the first argument of Action.
        var msg = Action(claimedId, 0);
        sender.Send(Package(0, 0, 0, msg).ToByteArray(), "127.0.0.1", a.GetUdpClient().LocalPort);
        a.RecvMessages();

        Assert.Equal(accepted ? 1 : 0, a.ReadPeerMessages().Count);
        // The two checks mirror each other: a refused datagram must be counted as coming from an
        // unknown sender, not vanish silently.
        Assert.Equal(accepted ? 0 : 1, a.GetWrapper().Counters.DatagramsUnknownSender);
    }

    [Fact]
    public void Stopping_unregisters_the_receive_queues_across_matches()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        UdpSocketMgr b = LinkPair.NewManager(network, clock);
        Assert.Equal(1, a.GetWrapper().ConnectionCount); // the server peer
        // Repeating the match is the point: AddPeer throws for an id still registered, so a
        // registration left behind by Stop would fail the second round.
        for (int match = 0; match < 3; match++)
        {
            a.StartMgr();
            b.StartMgr();
            a.AddPeer(LinkPair.IdB, "127.0.0.1", b.GetUdpClient().LocalPort);
            b.AddPeer(LinkPair.IdA, "127.0.0.1", a.GetUdpClient().LocalPort);
            Assert.Equal(2, a.GetWrapper().ConnectionCount);

            for (uint i = 0; i < 5; i++)
            {
                b.SendUdpMessage(LinkPair.IdA, Action(LinkPair.IdB, i));
            }
            b.RecvMessages(); // sets the new connection's clock
            b.SendPackages();
            clock.AdvanceMilliseconds(10);
            a.RecvMessages();
            // All five turns arrive in order from one read, packed into the single package that
            // the next check counts.
            Assert.Equal([0u, 1u, 2u, 3u, 4u], a.ReadPeerMessages().Select(m => m.Action.TurnNo));
            // A count of 1 in every round also shows that the connection is new each time and
            // carries no totals over from the match before.
            Assert.Equal(1, a.GetPeer(LinkPair.IdB)!.conn.Counters.PackagesReceived);

            a.Stop();
            b.Stop();
            Assert.Equal(1, a.GetWrapper().ConnectionCount);
            Assert.Null(a.GetPeer(LinkPair.IdB));
        }
    }

    [Fact]
    public void Adding_a_peer_twice_fails_and_leaves_one_registration()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        a.AddPeer(5, "127.0.0.1", 6000);
        // The id alone decides: another port does not make it a different peer.
        Assert.Throws<ArgumentException>(() => a.AddPeer(5, "127.0.0.1", 6001));
        // The two are the server peer, present from the start, and peer 5.
        Assert.Equal(2, a.GetWrapper().ConnectionCount);
    }

    [Fact]
    public void An_empty_datagram_does_not_stall_the_socket()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        IUdpSocket peer = network.Open();
        a.AddPeer(LinkPair.IdB, "127.0.0.1", peer.LocalPort);
        int port = a.GetUdpClient().LocalPort;
        // The empty datagram goes first, so the real one can be reached only by reading past it.
        peer.Send([], "127.0.0.1", port);
        peer.Send(Package(0, 0, 0, Action(LinkPair.IdB, 0)).ToByteArray(), "127.0.0.1", port);
        Assert.Equal(0, a.GetUdpClient().Available); // what a byte count would have said

        a.RecvMessages();
        // A single RecvMessages call has to get through both; a read loop that took zero bytes for
        // the end would leave this message behind.
        Assert.Single(a.ReadPeerMessages());
        Assert.Equal(1, a.GetWrapper().Counters.DatagramsEmpty);
    }

    [Theory]
    [InlineData("syn")]
    [InlineData("ack")]
    public void A_hole_punching_datagram_during_a_match_is_counted_as_such_and_dropped_without_a_log_line(string text)
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        IUdpSocket peer = network.Open();
        a.AddPeer(LinkPair.IdB, "127.0.0.1", peer.LocalPort);
        // The bare text is not a package, yet it has a counter of its own, apart from invalid
        // datagrams.
        peer.Send(System.Text.Encoding.ASCII.GetBytes(text), "127.0.0.1", a.GetUdpClient().LocalPort);
        // The countdown may write its TTL lines to the same log, so the check at the end lets
        // those through.
        List<string> log = CaptureLog(a.RecvMessages);
        Assert.Empty(a.ReadPeerMessages());
        Assert.Equal(1, a.GetWrapper().Counters.DatagramsHolePunch);
        Assert.Equal(0, a.GetWrapper().Counters.DatagramsInvalid);
        // The opponent sends a second of extra acks at every game start: a line each flooded the log.
        Assert.DoesNotContain(log, l => !l.StartsWith("TTL"));
    }

    [Fact]
    public void A_failed_send_is_logged_and_the_messages_go_again_later()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        a.AddPeer(LinkPair.IdB, "127.0.0.1", 0); // no datagram can go to port 0
        // Sets the new connection's clock before its first send, so that the 101 ms below are
        // measured from a real time.
        a.RecvMessages();
        a.SendUdpMessage(LinkPair.IdB, Action(LinkPair.IdA, 0));
        List<string> log = CaptureLog(a.SendPackages);
        UdpConnectionCounters c = a.GetPeer(LinkPair.IdB)!.conn.Counters;
        Assert.Equal(1, a.GetWrapper().Counters.SendErrors);
        Assert.Contains(log, l => !l.StartsWith("TTL"));
        // The package counts as sent although the socket refused it. The failure is thus treated
        // like a loss on the way, and the ordinary resend takes care of it.
        Assert.Equal(1, c.PackagesSent);

        clock.AdvanceMilliseconds(101);
        a.RecvMessages();
        a.SendPackages();
        Assert.Equal(1, c.MessagesResent);
        Assert.Equal(2, a.GetWrapper().Counters.SendErrors);
    }

    [Fact]
    public void A_socket_that_fails_to_receive_ends_the_read_without_throwing()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        a.AddPeer(LinkPair.IdB, "127.0.0.1", 6000);
        // Closing the socket under the manager makes the next receive fail.
        a.GetUdpClient().Dispose();
        CaptureLog(a.RecvMessages);
        // Exactly one error: the read ends at the first failure and does not try again in the same
        // call.
        Assert.Equal(1, a.GetWrapper().Counters.ReceiveErrors);
        Assert.Empty(a.ReadPeerMessages());
    }

    [Fact]
    public void Random_datagrams_never_throw_and_every_one_is_accounted_for()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        UdpSocketMgr a = LinkPair.NewManager(network, clock);
        IUdpSocket peer = network.Open();
        IUdpSocket relay = network.Open(Ep(Relay, RelayPort));
        IUdpSocket stranger = network.Open(Ep("10.9.9.9", 4000));
        a.AddPeer(LinkPair.IdB, "127.0.0.1", peer.LocalPort, [new UdpEndpoint(Relay, RelayPort)]);
        // One sender for each way of being judged: accepted by address, accepted if it names the
        // peer, and unknown.
        IUdpSocket[] senders = [peer, relay, stranger];
        var rng = new Random(1234);
        int target = a.GetUdpClient().LocalPort;
        const int rounds = 4000;
        // The switch is static and shared with other tests, so the old value is put back in the
        // finally block even when a round throws.
        bool savedLog = Engine.Log.Enabled;
        Engine.Log.Enabled = false; // the parse warnings would flood the test output
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                // A message queued each round gives the random ack fields something to act on.
                a.SendUdpMessage(LinkPair.IdB, Action(LinkPair.IdA, (uint)i));
                byte[] datagram = rng.Next(3) == 0 ? RandomPackage(rng) : RandomBytes(rng);
                senders[rng.Next(senders.Length)].Send(datagram, "127.0.0.1", target);
                // Steps of 0 to 199 ms fall on both sides of the resend limit.
                clock.AdvanceMilliseconds(rng.Next(0, 200));
                a.RecvMessages();
                a.ReadPeerMessages();
                a.SendPackages();
            }
        }
        finally
        {
            Engine.Log.Enabled = savedLog;
        }
        UdpWrapperCounters w = a.GetWrapper().Counters;
        UdpConnectionCounters c = a.GetPeer(LinkPair.IdB)!.conn.Counters;
        Assert.Equal(rounds, w.DatagramsReceived);
        // Each datagram must land in exactly one of these five counters. A new way to drop a
        // datagram needs its own counter here, or the sum falls short.
        Assert.Equal(w.DatagramsReceived, w.DatagramsEmpty + w.DatagramsHolePunch + w.DatagramsInvalid + w.DatagramsUnknownSender + c.PackagesReceived);
        Assert.True(w.DatagramsInvalid > 0 && w.DatagramsUnknownSender > 0 && c.PackagesReceived > 0);
    }

    /// <summary>
    /// Lengths run from 0 to 299, so empty datagrams occur too.
    /// </summary>
    private static byte[] RandomBytes(Random rng)
    {
        var bytes = new byte[rng.Next(0, 300)];
        rng.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Builds a datagram that parses but holds arbitrary values. The bound 1L &lt;&lt; 32 is
    /// exclusive, so the ids cover the full uint range, which Next with its int result would not.
    /// </summary>
    private static byte[] RandomPackage(Random rng)
    {
        var p = new Package
        {
            PackageId = (uint)rng.NextInt64(0, 1L << 32),
            Ack = (uint)rng.NextInt64(0, 1L << 32),
            AckBits = (uint)rng.NextInt64(0, 1L << 32),
        };
        // Half of the packages get ids from 0 to 63; unreduced ids would seldom come near packages
        // that were really sent or received.
        if (rng.Next(2) == 0)
        {
            p.PackageId %= 64;
            p.Ack %= 64;
        }
        int n = rng.Next(0, 8);
        for (int i = 0; i < n; i++)
        {
            // Half of the messages name the peer, which lets some datagrams from the relay
            // through.
            Message m = Action(rng.Next(2) == 0 ? LinkPair.IdB : (uint)rng.Next(), (uint)rng.Next());
            // Half of the ids stay below 2000, so they fall on both sides of the 1023-message
            // receive window while delivery is still near the start.
            m.MessageId = rng.Next(2) == 0 ? (uint)rng.Next(0, 2000) : (uint)rng.NextInt64(0, 1L << 32);
            p.Messages.Add(m);
        }
        return p.ToByteArray();
    }
}
