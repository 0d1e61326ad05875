/*
 * Drives single UdpConnection objects with hand-built packages and a clock that moves when a test
 * says so. The receiving side goes in through RecvPackage and is read back through PeekAckBits,
 * the counters and Drain. The sending side queues with SendMessage, and SendPackage or
 * rig.SendAndCapture then turns the queue into a package. Tests build their own rig, so ids start
 * at 0 and no state passes between them.
 */
using Google.Protobuf;
using Protocol;
using UdpSocket;
using static Tennis.Tests.Netplay.LinkTestKit;

namespace Tennis.Tests.Netplay;

using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using Package = Protocol.Package;

public class UdpConnectionTests
{
    /// <summary>
    /// Columns: case name, package ids in arrival order, expected ack, expected ack bits,
    /// duplicates, stale. The ack is the newest id received and bit n stands for ack - n, so 10,
    /// 11, 13 give ack 13 and 0b1101: bit 0 is 13, bit 1 the missing 12, bits 2 and 3 are 11 and
    /// 10. The record spans 1024 ids, so 5 and 1029 share a slot.
    /// </summary>
    public static TheoryData<string, uint[], uint, uint, long, long> AckCases => new()
    {
        { "nothing received", [], 0u, 0u, 0, 0 },
        { "package 0 received", [0], 0u, 0b1u, 0, 0 },
        { "10, 11 and 13 but not 12", [10, 11, 13], 13u, 0b1101u, 0, 0 },
        { "with ack 5 nothing above bit 5", [0, 1, 2, 3, 4, 5], 5u, 0b111111u, 0, 0 },
        { "a full field", Range(0, 40), 39u, 0xFFFFFFFFu, 0, 0 },
        { "only the 32 newest are reported", [0, 100], 100u, 0b1u, 0, 0 },
        { "a duplicate is counted and changes nothing", [3, 4, 4], 4u, 0b11u, 1, 0 },
        { "out of order arrival", [6, 2, 4], 6u, 0b10101u, 0, 0 },
        { "1023 behind the newest is still recorded", [1023, 1000, 0], 1023u, 0b1u | (0b1u << 23), 0, 0 },
        { "1024 behind the newest is stale", [1024, 0], 1024u, 0b1u, 0, 1 },
        { "slot reuse after 1024 ids", [5, 1029], 1029u, 0b1u, 0, 0 },
        { "slot reuse does not report the evicted id", [1000, 1001, 2024], 2024u, 0b1u, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AckCases))]
    public void Ack_fields_follow_the_received_packages(string name, uint[] received, uint ack, uint bits, long duplicates, long stale)
    {
        // The name labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        foreach (uint id in received)
        {
            conn.RecvPackage(Package(id));
        }
        Assert.Equal((ack, bits), conn.PeekAckBits());
        Assert.Equal(duplicates, conn.Counters.PackagesDuplicate);
        Assert.Equal(stale, conn.Counters.PackagesStale);
    }

    [Fact]
    public void First_package_carries_id_0_and_no_acks()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        conn.SendMessage(Action(7, 0));
        Package sent = rig.SendAndCapture();
        Assert.Equal(0u, sent.PackageId);
        Assert.Equal(0u, sent.Ack);
        // Zero bits are what tell "nothing received" from "package 0 received": the ack is 0 in
        // both, but the second sets bit 0.
        Assert.Equal(0u, sent.AckBits);
        Assert.Equal(PackageType.ReliableAndOrdered, sent.PackageType);
    }

    /// <summary>
    /// The limit is strict: at exactly 100 ms the message is not yet due, at 101 ms it is.
    /// </summary>
    [Theory]
    [InlineData("just sent", 0, false)]
    [InlineData("99 ms later", 99, false)]
    [InlineData("100 ms later", 100, false)]
    [InlineData("101 ms later", 101, true)]
    [InlineData("a second later", 1000, true)]
    public void Resend_only_after_more_than_100_ms(string name, int laterMs, bool resent)
    {
        _ = name;
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        conn.SendMessage(Action(7, 0));
        Assert.True(conn.SendPackage()); // never sent: due at once
        rig.Later(laterMs);
        // The queue holds a single message, so a true result here can come from nothing but its
        // resend.
        Assert.Equal(resent, conn.SendPackage());
        Assert.Equal(resent ? 1 : 0, conn.Counters.MessagesResent);
    }

    [Fact]
    public void A_resend_goes_in_a_new_package()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        conn.SendMessage(Action(7, 0));
        Package first = rig.SendAndCapture();
        rig.Later(101);
        Package second = rig.SendAndCapture();
        // The receiver counts a repeated package id as a duplicate, so a resend takes the next
        // package id while the messages keep their own ids.
        Assert.Equal(first.PackageId + 1, second.PackageId);
        Assert.Equal(first.Messages, second.Messages);
    }

    [Fact]
    public void Nothing_queued_sends_nothing_even_with_acks_owed()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        // This package carries message 0, so the connection now owes an ack, yet acks travel only
        // along with messages.
        conn.RecvPackage(Package(0, 0, 0, WithId(0)));
        Assert.False(conn.SendPackage());
        Assert.Equal(0, conn.Counters.PackagesSent);
    }

    [Fact]
    public void Forty_messages_of_40_bytes_split_37_then_3()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        for (uint i = 0; i < 40; i++)
        {
            Assert.True(conn.SendMessage(OfSize(i, 40)));
        }
        // 37 messages of 40 bytes make 1480, while a 38th would make 1520 and pass the size limit.
        Assert.Equal(37, rig.SendAndCapture().Messages.Count);
        // 33 ms is below the resend limit, so the first 37 are not due again and the next package
        // holds just the three left over.
        rig.Later(33);
        Package next = rig.SendAndCapture();
        Assert.Equal([37u, 38u, 39u], next.Messages.Select(m => m.MessageId));
    }

    [Fact]
    public void Oldest_unacked_waits_for_the_oldest_message()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        // One message per package: package k carries message k.
        for (uint i = 0; i < 5; i++)
        {
            conn.SendMessage(Action(7, i));
            // Sending after each message, 1 ms apart, keeps all five sends within the resend
            // limit, so no earlier message rides along in a later package.
            Assert.True(conn.SendPackage());
            rig.Later(1);
        }
        conn.RecvPackage(Package(0, ack: 2, ackBits: 0b011)); // packages 2 and 1
        // Messages 1 and 2 are done, but the oldest id cannot move past message 0, which is still
        // open.
        Assert.Equal(0u, conn.OldestUnackedMessageId);
        // An ack lower than the one before still counts. It closes message 0, and the oldest id
        // jumps over the finished 1 and 2 to 3.
        conn.RecvPackage(Package(1, ack: 0, ackBits: 0b1));
        Assert.Equal(3u, conn.OldestUnackedMessageId);
        Assert.Equal(3, conn.Counters.MessagesAcked);
        Assert.Equal(3, conn.Counters.PackagesAcked);
    }

    [Fact]
    public void The_1025th_unacknowledged_message_is_refused_and_never_sent()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        for (uint i = 0; i < 1024; i++)
        {
            Assert.True(conn.SendMessage(Action(7, i)));
        }
        Message refused = Action(7, 1024);
        Assert.False(conn.SendMessage(refused));
        Assert.Equal(1, conn.Counters.MessagesRefused);
        // Forty passes, each later than the resend limit, keep the connection sending; none of
        // them may hand out an id beyond the 1024 accepted messages.
        for (int frame = 0; frame < 40; frame++)
        {
            conn.SendPackage();
            rig.Later(200);
        }
        Assert.Equal(1024u, conn.NextMessageId);
        // The id stays at the protobuf default of 0 because a refused message is given none.
        Assert.Equal(0u, refused.MessageId);
    }

    [Fact]
    public void A_message_that_can_never_fit_is_refused()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        List<string> log = CaptureLog(() => Assert.False(conn.SendMessage(OfSize(0, 1500))));
        Assert.Equal(1, conn.Counters.MessagesTooLarge);
        Assert.Contains(log, l => l.Contains("cannot fit a package"));
        // One byte less is accepted, which pins the limit from both sides.
        Assert.True(conn.SendMessage(OfSize(0, 1499)));
    }

    /// <summary>
    /// Columns: case name, message ids in arrival order, ids delivered, duplicates, stale, out of
    /// window. Nothing has been delivered yet, so the next expected id is 0 and an id equals its
    /// distance from it: 1022 is the last one stored, 1023 the first one ignored.
    /// </summary>
    public static TheoryData<string, uint[], uint[], long, long, long> WindowCases => new()
    {
        { "in order", [0, 1, 2], [0, 1, 2], 0, 0, 0 },
        { "3, 2, 1 wait for 0", [3, 2, 1], [], 0, 0, 0 },
        { "3, 2, 1, 0 all in one read", [3, 2, 1, 0], [0, 1, 2, 3], 0, 0, 0 },
        { "a duplicate waiting for delivery", [2, 2], [], 1, 0, 0 },
        { "next + 1022 is stored", [1022], [], 0, 0, 0 },
        { "next + 1023 is ignored", [1023], [], 0, 0, 1 },
        { "far ahead is ignored", [50000], [], 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void Receive_window_and_order(string name, uint[] arriving, uint[] delivered, long duplicates, long stale, long outOfWindow)
    {
        _ = name;
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        uint package = 0;
        foreach (uint id in arriving)
        {
            // Every message gets a fresh package id, so a repeat is counted as a message duplicate
            // and not dropped as a repeated package.
            conn.RecvPackage(Package(package++, 0, 0, WithId(id)));
        }
        Assert.Equal(delivered, Drain(conn));
        Assert.Equal(duplicates, conn.Counters.MessagesDuplicate);
        Assert.Equal(stale, conn.Counters.MessagesStale);
        Assert.Equal(outOfWindow, conn.Counters.MessagesOutOfWindow);
    }

    [Fact]
    public void A_message_delivered_before_is_stale()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn;
        conn.RecvPackage(Package(0, 0, 0, WithId(0), WithId(1)));
        Assert.Equal([0u, 1u], Drain(conn));
        conn.RecvPackage(Package(1, 0, 0, WithId(1), WithId(2)));
        Assert.Equal([2u], Drain(conn));
        // Message 1 had already been handed out, so its second arrival is stale rather than a
        // duplicate; a duplicate is one still waiting for delivery.
        Assert.Equal(1, conn.Counters.MessagesStale);
        // the window moved with delivery: 2 + 1023 is now the first id out of it
        conn.RecvPackage(Package(2, 0, 0, WithId(3 + 1022), WithId(3 + 1023)));
        // Counted are 0, 1, 2 and 1025. The next expected id is 3, so 1025 is 1022 ahead and fits,
        // while 1026 is 1023 ahead and does not.
        Assert.Equal(4, conn.Counters.MessagesReceived);
        Assert.Equal(1, conn.Counters.MessagesOutOfWindow);
    }

    [Fact]
    public void A_package_with_a_message_beyond_the_window_is_not_acknowledged_so_the_message_is_not_lost()
    {
        // The sender may have 1024 messages out while the receiver, missing the oldest, accepts only 1023 ahead.
        UdpConnection conn = NewConnection().Conn;
        // With 0 missing, message 1 is stored but 1023 lies outside the window. Acknowledging the
        // package would make the sender drop 1023 for good, so the whole package stays
        // unacknowledged.
        conn.RecvPackage(Package(0, 0, 0, WithId(1), WithId(1023)));
        Assert.Equal((0u, 0u), conn.PeekAckBits());
        Assert.Equal(1, conn.Counters.PackagesUnacknowledged);

        conn.RecvPackage(Package(1, 0, 0, WithId(0)));
        // Delivering 0 and 1 moves the next expected id to 2, which brings 1023 inside the window
        // for the resend.
        Assert.Equal([0u, 1u], Drain(conn));
        conn.RecvPackage(Package(2, 0, 0, WithId(1023))); // the resend
        // Bits 0 and 1 stand for packages 2 and 1; the gap at package 0 remains.
        Assert.Equal((2u, 0b011u), conn.PeekAckBits());
        Assert.Equal(3, conn.Counters.MessagesReceived);
    }

    [Fact]
    public void Ttl_counts_down_over_silent_passes()
    {
        var rig = NewConnection();
        UdpConnection conn = rig.Conn; // one pass made
        List<string> log = CaptureLog(() =>
        {
            for (int pass = 2; pass <= 64; pass++)
            {
                conn.AdvanceTime();
            }
        });
        // The 63 passes must give exactly 32 lines: 31 down to 1, then the stop line that goes
        // with closing.
        var expected = Enumerable.Range(1, 31).Reverse().Select(v => "TTL = " + v).Append("TTL < 0, Stop");
        Assert.Equal(expected, log);
        Assert.True(conn.IsClosed());

        UdpConnection fresh = NewConnection().Conn;
        for (int pass = 2; pass <= 40; pass++)
        {
            fresh.AdvanceTime();
        }
        // A package without messages is enough to set the countdown back to its full value,
        // provided it comes before the connection closes.
        fresh.RecvPackage(Package(0));
        Assert.Equal(UdpConnection.TtlPasses, fresh.Ttl);
        Assert.False(fresh.IsClosed());
    }

    /// <summary>
    /// The second argument is a count, not an end: Range(0, 40) gives 0 to 39.
    /// </summary>
    private static uint[] Range(uint from, uint count) => Enumerable.Range((int)from, (int)count).Select(i => (uint)i).ToArray();

    /// <summary>
    /// Takes messages until RecvMessage returns null, which happens at the first gap in the ids.
    /// Taking them also moves the receive window forward, so calling this changes what the
    /// connection accepts next.
    /// </summary>
    private static uint[] Drain(UdpConnection conn)
    {
        var ids = new List<uint>();
        while (conn.RecvMessage() is { } m)
        {
            ids.Add(m.MessageId);
        }
        return ids.ToArray();
    }
}
