/*
 * Tests the in-memory replacement for UDP sockets, which should behave like real ones without
 * touching the network. Sockets opened from one InMemoryUdpNetwork send to each other by address
 * and port, with the delivery conditions set by LossyPipeSettings. Time comes from a clock that
 * the tests advance by hand, so latency needs no waiting. The tests cover delivery, empty and
 * oversized datagrams, and the errors a caller must expect.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Net.Udp;

namespace Engine.Tests.Net.Udp;

public class InMemoryUdpNetworkTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so clock changes do not
    /// carry over.
    /// </summary>
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    [Fact]
    public void A_datagram_arrives_with_its_senders_endpoint_after_the_latency()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect with { LatencyMs = 20 });
        IUdpSocket a = net.Open();
        IUdpSocket b = net.Open();
        a.Send([1, 2, 3], "127.0.0.1", b.LocalPort);
        // The clock has not moved since the send, so the datagram is still in flight; it is due at
        // exactly 20 ms.
        Assert.False(b.HasDatagram);
        _clock.AdvanceMilliseconds(20);
        Assert.Equal(3, b.Available);
        var buffer = new byte[16];
        Assert.Equal(3, b.Receive(buffer, out IPEndPoint from));
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, a.LocalPort), from);
        Assert.False(b.HasDatagram);
    }

    [Fact]
    public void An_empty_datagram_is_waiting_though_no_bytes_are_available()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        IUdpSocket a = net.Open();
        IUdpSocket b = net.Open();
        a.Send([], "127.0.0.1", b.LocalPort);
        a.Send([9], "127.0.0.1", b.LocalPort);
        // Available gives the size of the next datagram, not the sum of those waiting: 0 for the
        // empty one, although another byte is queued behind it. HasDatagram is therefore the way
        // to ask whether to receive.
        Assert.Equal(0, b.Available);
        Assert.True(b.HasDatagram);
        Assert.Equal(0, b.Receive(new byte[4], out _));
        Assert.Equal(1, b.Available);
    }

    [Fact]
    public void A_datagram_longer_than_the_buffer_is_cut()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        IUdpSocket a = net.Open();
        IUdpSocket b = net.Open();
        a.Send(new byte[100], "127.0.0.1", b.LocalPort);
        Assert.Equal(10, b.Receive(new byte[10], out _));
        // The 90 bytes that did not fit are gone; they do not come back as a second datagram.
        Assert.False(b.HasDatagram);
    }

    [Fact]
    public void Receiving_with_nothing_waiting_throws_instead_of_blocking()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        IUdpSocket a = net.Open();
        var ex = Assert.Throws<SocketException>(() => a.Receive(new byte[4], out _));
        Assert.Equal(SocketError.WouldBlock, ex.SocketErrorCode);
    }

    [Fact]
    public void Nobody_bound_there_loses_the_datagram()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        IUdpSocket a = net.Open();
        IUdpSocket b = net.Open();
        b.Dispose();
        // The port number stays readable after Dispose, which gives an address that nobody holds
        // any more.
        a.Send([1], "127.0.0.1", b.LocalPort);
        // The socket is polled before the count is read, so that the network gets to deal with the
        // datagram that is due.
        _ = a.HasDatagram;
        Assert.Equal(1, net.Undeliverable);
    }

    [Fact]
    public void One_socket_per_endpoint()
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        var at = new IPEndPoint(IPAddress.Parse("10.0.0.1"), 7000);
        using IUdpSocket first = net.Open(at);
        // The first socket still holds the endpoint here, as it is disposed only at the end of the
        // test.
        Assert.Throws<SocketException>(() => net.Open(at));
        Assert.NotEqual(net.Open().LocalPort, net.Open().LocalPort);
    }

    /// <summary>
    /// A destination port must lie between 1 and 65535, so both 0 and 70000 are refused, as is a
    /// host that is not an address.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", 5000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void A_bad_destination_throws_like_a_socket(string host, int port)
    {
        var net = new InMemoryUdpNetwork(_clock, LossyPipeSettings.Perfect);
        IUdpSocket a = net.Open();
        Assert.Throws<SocketException>(() => a.Send([1], host, port));
    }
}
