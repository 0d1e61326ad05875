/*
 * Tests the IUdpSocket implementation that uses real operating system sockets, over the loopback
 * address. The cases repeat those of the in-memory network, so both keep the same behaviour for
 * empty datagrams and for receiving with nothing waiting.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Net.Udp;

namespace Engine.Tests.Net.Udp;

public class SystemUdpSocketTests
{
    /// <summary>
    /// Delivery runs on real time, so a datagram may not be visible as soon as Send returns. The
    /// wait ends when one shows up and fails the test after two seconds.
    /// </summary>
    private static void WaitForDatagram(IUdpSocket socket) =>
        Assert.True(SpinWait.SpinUntil(() => socket.HasDatagram, TimeSpan.FromSeconds(2)), "no datagram on loopback");

    [Fact]
    public void Loopback_round_trip_with_the_senders_endpoint()
    {
        using IUdpSocket a = SystemUdpNetwork.Instance.Open();
        using IUdpSocket b = SystemUdpNetwork.Instance.Open();
        // No port was asked for, so the system chose one; b's is needed as the destination below.
        Assert.NotEqual(0, a.LocalPort);
        a.Send([1, 2, 3, 4], "127.0.0.1", b.LocalPort);
        WaitForDatagram(b);
        Assert.Equal(4, b.Available);
        var buffer = new byte[64];
        Assert.Equal(4, b.Receive(buffer, out IPEndPoint from));
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, a.LocalPort), from);
        Assert.Equal([1, 2, 3, 4], buffer[..4]);
    }

    [Fact]
    public void An_empty_datagram_shows_as_waiting_with_zero_bytes()
    {
        using IUdpSocket a = SystemUdpNetwork.Instance.Open();
        using IUdpSocket b = SystemUdpNetwork.Instance.Open();
        a.Send([], "127.0.0.1", b.LocalPort);
        WaitForDatagram(b);
        // Zero bytes does not mean nothing is waiting, which is why the wait above polls
        // HasDatagram and not Available.
        Assert.Equal(0, b.Available);
        Assert.Equal(0, b.Receive(new byte[8], out _));
        Assert.False(b.HasDatagram);
    }

    [Fact]
    public void Receiving_with_nothing_waiting_throws_instead_of_blocking()
    {
        using IUdpSocket a = SystemUdpNetwork.Instance.Open();
        var ex = Assert.Throws<SocketException>(() => a.Receive(new byte[8], out _));
        Assert.Equal(SocketError.WouldBlock, ex.SocketErrorCode);
    }
}
