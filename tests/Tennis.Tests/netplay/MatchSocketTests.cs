using System.Net;
using Engine.Net.Udp;
using Google.Protobuf;
using Tennis.Tests.Netplay;
using UdpSocket;

namespace Tennis.Tests.netplay;

/// <summary>Each online match runs its link on a socket of its own, so nothing of an earlier match reaches it.</summary>
public class MatchSocketTests
{
    private const uint Own = 100, Opponent = 200;

    public MatchSocketTests()
    {
        _ = new Engine.EngineHost(new Engine.ManualClock());
    }

    /// <summary>Opens sockets that record every datagram they send, so the test can send the same bytes again.</summary>
    private sealed class RecordingNetwork(InMemoryUdpNetwork inner) : IUdpNetwork
    {
        public readonly List<(byte[] Bytes, string Host, int Port)> Sent = new();

        public IUdpSocket Open() => new Recorder(inner.Open(), Sent);

        private sealed class Recorder(IUdpSocket inner, List<(byte[], string, int)> sent) : IUdpSocket
        {
            public int LocalPort => inner.LocalPort;

            public int Available => inner.Available;

            public bool HasDatagram => inner.HasDatagram;

            public void Send(ReadOnlySpan<byte> datagram, string host, int port)
            {
                sent.Add((datagram.ToArray(), host, port));
                inner.Send(datagram, host, port);
            }

            public int Receive(Span<byte> buffer, out IPEndPoint sender) => inner.Receive(buffer, out sender);

            public void Dispose() => inner.Dispose();
        }
    }

    private static int RendezvousPort(MatchRoom room) => (int)Message.Parser.ParseFrom(room.m_RendezvousData).CRendezvous.LocalPort;

    /// <summary>Runs frames of both links; answers the messages our side delivered.</summary>
    private static int Run(ManualTimeProvider clock, UdpSocketMgr own, UdpSocketMgr opponent, int frames)
    {
        int delivered = 0;
        for (int i = 0; i < frames; i++)
        {
            clock.AdvanceMilliseconds(20);
            opponent.SendPackages();
            own.RecvMessages();
            delivered += own.ReadPeerMessages().Count;
            own.SendPackages();
            opponent.RecvMessages();
            opponent.ReadPeerMessages();
        }
        return delivered;
    }

    [Fact]
    public void A_rematch_moves_the_link_to_a_fresh_port_so_a_replay_of_the_last_match_finds_no_socket()
    {
        ManualTimeProvider clock = LinkTestKit.NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        var opponentNetwork = new RecordingNetwork(network);
        UdpSocketMgr own = LinkPair.NewManager(network, clock);
        UdpSocketMgr opponent = LinkPair.NewManager(opponentNetwork, clock);
        int opponentPort = opponent.GetUdpClient().LocalPort;
        var rig = new SessionRig(Own);
        rig.Services.Udp = () => own.GetUdpClient();
        rig.Services.UdpLocalPort = () => (uint)own.GetUdpClient().LocalPort;
        rig.Services.NewMatchSocket = own.NewSocket;
        GameMgr session = rig.Session();
        rig.Push(SessionRig.Login(Own));

        // The first match: the opponent's link sends its turns to the port our rendezvous named.
        rig.Push(SessionRig.GameStart(7, 42, false, Own, Opponent));
        int firstPort = RendezvousPort(session.Room!);
        Assert.Equal(own.GetUdpClient().LocalPort, firstPort);
        own.AddPeer(Opponent, "127.0.0.1", opponentPort);
        opponent.AddPeer(Own, "127.0.0.1", firstPort);
        for (uint turn = 0; turn < 40; turn++)
        {
            opponent.SendUdpMessage(Own, LinkTestKit.Action(Opponent, turn));
        }
        Assert.Equal(40, Run(clock, own, opponent, 20));
        List<(byte[] Bytes, string Host, int Port)> recorded = opponentNetwork.Sent.Where(d => d.Port == firstPort).ToList();
        Assert.NotEmpty(recorded);

        // The match ends and a rematch against the same opponent starts.
        own.Stop();
        opponent.Stop();
        rig.Push(new Message { MessageType = MessageType.PGameEnd });
        rig.Push(SessionRig.GameStart(8, 43, false, Own, Opponent));
        int secondPort = RendezvousPort(session.Room!);
        Assert.NotEqual(firstPort, secondPort);
        Assert.Equal(own.GetUdpClient().LocalPort, secondPort);
        own.AddPeer(Opponent, "127.0.0.1", opponentPort);

        // Every datagram of the first match again, from the opponent's endpoint, as late relay traffic or a replay.
        long undeliverable = network.Undeliverable;
        foreach ((byte[] bytes, string host, int port) in recorded)
        {
            opponent.GetUdpClient().Send(bytes, host, port);
        }
        Assert.Equal(0, Run(clock, own, opponent, 5));
        Assert.Equal(recorded.Count, network.Undeliverable - undeliverable);
        Assert.Equal(0, own.GetPeer(Opponent)!.conn.Counters.PackagesReceived);
        Assert.Equal(0, own.GetWrapper().Counters.DatagramsReceived);
    }
}
