using Engine;
using Engine.Net.Udp;
using Protocol;
using UdpSocket;

namespace Tennis.Tests.Netplay;

using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using Package = Protocol.Package;

/// <summary>Two transports wired to each other, over the in-memory network or over loopback through a lossy forwarder.</summary>
internal sealed class LinkPair : IDisposable
{
    public const uint IdA = 101;

    // Above int.MaxValue, so a signed peer id anywhere on the road would show.
    public const uint IdB = 3_000_000_002;

    private readonly LossyUdpForwarder? _forwarder;

    private LinkPair(ManualTimeProvider clock, IUdpNetwork network, LossyPipeSettings? forwarded, InMemoryUdpNetwork? memory)
    {
        _ = new EngineHost(new ManualClock());
        Clock = clock;
        Memory = memory;
        A = NewManager(network, clock);
        B = NewManager(network, clock);
        if (forwarded != null)
        {
            _forwarder = new LossyUdpForwarder(network, clock, forwarded);
            _forwarder.Connect(LinkTestKit.Ep("127.0.0.1", A.GetUdpClient().LocalPort), LinkTestKit.Ep("127.0.0.1", B.GetUdpClient().LocalPort));
            A.AddPeer(IdB, "127.0.0.1", _forwarder.LocalPort);
            B.AddPeer(IdA, "127.0.0.1", _forwarder.LocalPort);
        }
        else
        {
            A.AddPeer(IdB, "127.0.0.1", B.GetUdpClient().LocalPort);
            B.AddPeer(IdA, "127.0.0.1", A.GetUdpClient().LocalPort);
        }
    }

    public ManualTimeProvider Clock { get; }

    public InMemoryUdpNetwork? Memory { get; }

    public LossyPipe Pipe => Memory?.Pipe ?? _forwarder!.Pipe;

    public UdpSocketMgr A { get; }

    public UdpSocketMgr B { get; }

    public UdpConnection ConnA => A.GetPeer(IdB)!.conn;

    public UdpConnection ConnB => B.GetPeer(IdA)!.conn;

    public static LinkPair InMemory(LossyPipeSettings settings)
    {
        ManualTimeProvider clock = LinkTestKit.NewClock();
        var network = new InMemoryUdpNetwork(clock, settings);
        return new LinkPair(clock, network, null, network);
    }

    public static LinkPair Loopback(LossyPipeSettings settings) =>
        new(LinkTestKit.NewClock(), SystemUdpNetwork.Instance, settings, null);

    public static UdpSocketMgr NewManager(IUdpNetwork network, TimeProvider clock)
    {
        var mgr = new GameObject("Main").AddComponent<UdpSocketMgr>();
        mgr.Network = network;
        mgr.Clock = clock;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// Both sides stream count ACTION messages to each other, queueing each frame only what the send call
    /// accepts, and check that every delivered message is the next one expected. A side whose stream is all
    /// queued goes on queueing one TURN_ACK a frame, as the turn engine's replies would: acknowledgements
    /// ride only on packages that carry messages, so a side with nothing to say would starve the other of
    /// acks. Returns the frames it took.
    /// </summary>
    public int Exchange(int count, int maxFrames, int frameMs = 10, int offerPerFrame = 200)
    {
        uint sentA = 0, sentB = 0;
        var gotA = new Stream();
        var gotB = new Stream();
        int frame = 0;
        for (; frame < maxFrames && (gotA.Actions < count || gotB.Actions < count); frame++)
        {
            Clock.AdvanceMilliseconds(frameMs);
            _forwarder?.Pump();
            A.RecvMessages();
            B.RecvMessages();
            gotA.Check(A.ReadPeerMessages(), IdB);
            gotB.Check(B.ReadPeerMessages(), IdA);
            sentA = Offer(A, IdB, IdA, sentA, count, offerPerFrame);
            sentB = Offer(B, IdA, IdB, sentB, count, offerPerFrame);
            if (sentA == count)
            {
                A.SendUdpMessage(IdB, Reply(IdA));
            }
            if (sentB == count)
            {
                B.SendUdpMessage(IdA, Reply(IdB));
            }
            A.SendPackages();
            B.SendPackages();
            _forwarder?.Pump();
        }
        Assert.True(gotA.Actions == count && gotB.Actions == count, "stream stalled: " + Diag(ConnA) + " || " + Diag(ConnB) + $" sentA={sentA} sentB={sentB} gotA={gotA.Actions} gotB={gotB.Actions}");
        return frame;
    }

    public void Dispose()
    {
        _forwarder?.Dispose();
        A.GetUdpClient().Dispose();
        B.GetUdpClient().Dispose();
    }

    private static uint Offer(UdpSocketMgr mgr, uint to, uint self, uint sent, int count, int perFrame)
    {
        for (int i = 0; i < perFrame && sent < count; i++)
        {
            if (!mgr.SendUdpMessage(to, LinkTestKit.Action(self, sent)))
            {
                break;
            }
            sent++;
        }
        return sent;
    }

    private static string Diag(UdpConnection c) =>
        $"next={c.NextMessageId} oldest={c.OldestUnackedMessageId} remoteNext={c.RemoteNextMessageId} pkg={c.NextPackageId} " +
        System.Text.Json.JsonSerializer.Serialize(c.Counters);

    private static Message Reply(uint self) => new() { MessageType = MessageType.TurnAck, PeerId = self, TurnAck = new TurnAck() };

    private sealed class Stream
    {
        public uint Actions;
        private uint _messages;

        public void Check(List<Message> delivered, uint from)
        {
            foreach (Message m in delivered)
            {
                // exactly once and in order: ids run on without a gap or a repeat
                Assert.Equal(_messages++, m.MessageId);
                Assert.Equal(from, m.PeerId);
                if (m.MessageType == MessageType.Action)
                {
                    Assert.Equal(Actions++, m.Action.TurnNo);
                }
            }
        }
    }
}
