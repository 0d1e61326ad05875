using System.Net;
using Engine;
using Engine.Net.Udp;
using Protocol;
using UdpSocket;

namespace Tennis.Tests.Netplay;

using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using Package = Protocol.Package;

/// <summary>Clocks, networks and messages shared by the link tests.</summary>
internal static class LinkTestKit
{
    public static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static ManualTimeProvider NewClock() => new(Start);

    /// <summary>A connection over an in-memory network to a bare socket at 127.0.0.1:9 that plays the peer.</summary>
    public static ConnectionRig NewConnection()
    {
        ManualTimeProvider clock = NewClock();
        var network = new InMemoryUdpNetwork(clock, LossyPipeSettings.Perfect);
        IUdpSocket peer = network.Open(Ep("127.0.0.1", 9));
        var wrapper = new UdpWrapper(network);
        wrapper.Init();
        var conn = new UdpConnection(wrapper, new UdpConnectionConfig(7, "127.0.0.1", 9), clock);
        conn.AdvanceTime();
        return new ConnectionRig(conn, wrapper, clock, peer);
    }

    /// <summary>An ACTION message carrying its place in a stream as its turn number.</summary>
    public static Message Action(uint peerId, uint seq) => new()
    {
        MessageType = MessageType.Action,
        PeerId = peerId,
        Action = new Action { TurnNo = seq, Dx = -(int)(seq % 10000), Dy = 5, ActionType = 1 },
    };

    /// <summary>A TURN message whose encoded size, with the given id written in, is exactly size bytes.</summary>
    public static Message OfSize(uint id, int size)
    {
        for (int actions = 0; actions < 800; actions++)
        {
            foreach (uint average in new uint[] { 0, 1, 128 })
            {
                var msg = new Message { MessageId = id, MessageType = MessageType.Turn, PeerId = 7, Turn = new Turn { NetworkAverage = average } };
                for (int i = 0; i < actions; i++)
                {
                    msg.Turn.Actions.Add(new Action());
                }
                if (msg.CalculateSize() == size)
                {
                    return msg;
                }
            }
        }
        throw new ArgumentOutOfRangeException(nameof(size));
    }

    public static Package Package(uint id, uint ack = 0, uint ackBits = 0, params Message[] messages)
    {
        var p = new Package { PackageId = id, Ack = ack, AckBits = ackBits };
        p.Messages.AddRange(messages);
        return p;
    }

    public static Message WithId(uint id) => new() { MessageId = id, MessageType = MessageType.TurnAck, PeerId = 7, TurnAck = new TurnAck { TurnNo = id } };

    /// <summary>Every line logged while the action runs.</summary>
    public static List<string> CaptureLog(System.Action action)
    {
        var lines = new List<string>();
        LogCallback cb = (text, _, _) => lines.Add(text);
        Log.MessageReceived += cb;
        try
        {
            action();
        }
        finally
        {
            Log.MessageReceived -= cb;
        }
        return lines;
    }

    public static IPEndPoint Ep(string ip, int port) => new(IPAddress.Parse(ip), port);
}

internal sealed record ConnectionRig(UdpConnection Conn, UdpWrapper Wrapper, ManualTimeProvider Clock, IUdpSocket Peer)
{
    /// <summary>Runs a send pass and returns the package it put on the wire.</summary>
    public Package SendAndCapture()
    {
        Assert.True(Conn.SendPackage());
        var buffer = new byte[65536];
        int n = Peer.Receive(buffer, out _);
        Assert.False(Peer.HasDatagram);
        return Protocol.Package.Parser.ParseFrom(buffer, 0, n);
    }

    /// <summary>Advances the clock and runs the connection's clock step.</summary>
    public void Later(int ms)
    {
        Clock.AdvanceMilliseconds(ms);
        Conn.AdvanceTime();
    }
}
