/*
 * Tests the simulated bad connection that drops, repeats, delays and reorders datagrams. The pipe
 * has no clock: callers pass the time to Push and TakeDue, which makes the runs repeatable. Run
 * sends one datagram per millisecond and returns the order of arrival, from which the tests read
 * losses, repeats and overtaking. The latency tests use the pipe directly and check exact due
 * times.
 */
using System.Net;
using Engine.Net.Udp;

namespace Engine.Tests.Net.Udp;

public class LossyPipeTests
{
    private static readonly IPEndPoint From = new(IPAddress.Loopback, 1000);
    private static readonly IPEndPoint To = new(IPAddress.Loopback, 2000);

    /// <summary>
    /// The single byte of each datagram is its send time, so the result shows the order directly.
    /// The count must stay at 256 or below, or the bytes would wrap and look like repeats.
    /// </summary>
    private static List<byte> Run(LossyPipeSettings settings, int count)
    {
        var pipe = new LossyPipe(settings);
        var order = new List<byte>();
        for (int t = 0; t < count; t++)
        {
            pipe.Push([(byte)t], From, To, t);
            order.AddRange(pipe.TakeDue(t).Select(d => d.Bytes[0]));
        }
        // Collects what is still held back after the last send; without this, delayed datagrams
        // would look lost.
        order.AddRange(pipe.TakeDue(long.MaxValue).Select(d => d.Bytes[0]));
        return order;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fates()
    {
        var settings = new LossyPipeSettings { DropPercent = 20, DuplicatePercent = 20, ReorderPercent = 20, ReorderDelayMs = 5, Seed = 99 };
        Assert.Equal(Run(settings, 200), Run(settings, 200));
        Assert.NotEqual(Run(settings, 200), Run(settings with { Seed = 100 }, 200));
    }

    /// <summary>
    /// The three flags are the expected losses, repeats and reordering. The duplicate case sets the
    /// reorder delay to 0 so that its order stays sorted, while the reorder case holds datagrams
    /// for 5 ms, in which later ones can pass.
    /// </summary>
    public static TheoryData<string, LossyPipeSettings, bool, bool, bool> Cases => new()
    {
        { "perfect: all once, in order", LossyPipeSettings.Perfect, false, false, false },
        { "drop only: a gap, nothing out of order", new LossyPipeSettings { DropPercent = 30 }, true, false, false },
        { "duplicate only: repeats", new LossyPipeSettings { DuplicatePercent = 30, ReorderDelayMs = 0 }, false, true, false },
        { "reorder only: all once, some overtaken", new LossyPipeSettings { ReorderPercent = 30, ReorderDelayMs = 5 }, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_mistreatment(string name, LossyPipeSettings settings, bool losses, bool repeats, bool reorders)
    {
        _ = name;
        List<byte> got = Run(settings, 200);
        Assert.Equal(losses, got.Distinct().Count() < 200);
        Assert.Equal(repeats, got.Count > got.Distinct().Count());
        // Equal neighbours still count as sorted, so a repeat next to its first copy is not taken
        // for reordering.
        bool sorted = got.SequenceEqual(got.OrderBy(b => b));
        Assert.Equal(reorders, !sorted);
    }

    [Fact]
    public void Latency_holds_a_datagram_until_it_is_due()
    {
        var pipe = new LossyPipe(LossyPipeSettings.Perfect with { LatencyMs = 30 });
        pipe.Push([1], From, To, 100);
        // Pushed at 100 with 30 ms latency, the datagram is due at 130, and that millisecond
        // itself counts as due.
        Assert.Empty(pipe.TakeDue(129));
        Assert.Single(pipe.TakeDue(130));
        Assert.Equal(0, pipe.InFlight);
    }

    [Fact]
    public void A_changed_latency_applies_to_later_datagrams_only_so_they_may_overtake_earlier_ones()
    {
        var pipe = new LossyPipe(LossyPipeSettings.Perfect with { LatencyMs = 100 });
        pipe.Push([1], From, To, 0);
        // The due time is fixed when a datagram is pushed. The first keeps 0 + 100 = 100, while
        // the second gets 5 + 10 = 15 and arrives earlier.
        pipe.LatencyMs = 10;
        pipe.Push([2], From, To, 5);
        Assert.Equal(new byte[] { 2 }, pipe.TakeDue(15).Select(d => d.Bytes[0]));
        Assert.Empty(pipe.TakeDue(99));
        Assert.Equal(new byte[] { 1 }, pipe.TakeDue(100).Select(d => d.Bytes[0]));
    }
}
