/*
 * Checks RandomMgr against a bare SeededRandom built from the same seed. Tests draw through the
 * manager and compare the values, the number of samples drawn and what a nested listener was told.
 * The listener plays both parts of a replay: with Use off it collects values flagged for
 * recording, with Use on it supplies queued values instead of fresh draws.
 */
using Engine;

namespace Tennis.Tests.match;

public class RandomMgrTests
{
    private sealed class Recorder : RandomMgr.Listener
    {
        public readonly List<int> Recorded = new();
        public readonly Queue<int> Replay = new();
        public bool Use;

        public bool IsUse() => Use;
        public void AddResult(int val) => Recorded.Add(val);
        /// <summary>
        /// Answers -1 once the queue is empty, which makes the manager draw for itself and record
        /// the value, as the third draw of the replay test shows.
        /// </summary>
        public int GetResult() => Replay.Count > 0 ? Replay.Dequeue() : -1;
    }

    [Fact]
    public void Recorded_stream_matches_the_generator_and_records_only_when_asked()
    {
        var mgr = new RandomMgr(250);
        var reference = new SeededRandom(250);
        var rec = new Recorder();
        mgr.RegisterListener(rec);

        int a = mgr.Next(1, 10000, true);
        // Passing false still advances the generator but is not recorded, so the reference must
        // make this draw too or c would no longer match.
        int b = mgr.Next(2, false);
        int c = mgr.Next(1, 10000, true);

        Assert.Equal(reference.Next(1, 10000), a);
        Assert.Equal(reference.Next(2), b);
        Assert.Equal(reference.Next(1, 10000), c);
        Assert.Equal([a, c], rec.Recorded);
    }

    [Fact]
    public void Replay_returns_recorded_values_without_advancing_then_draws_and_records()
    {
        var mgr = new RandomMgr(250);
        var rec = new Recorder { Use = true };
        rec.Replay.Enqueue(42);
        rec.Replay.Enqueue(7);
        mgr.RegisterListener(rec);

        Assert.Equal(42, mgr.Next(1, 10000, true));
        Assert.Equal(7, mgr.Next(1, 10000, true));
        // Two values have been handed out and the generator has not moved, so the third call gets
        // the very first draw of seed 250.
        Assert.Equal(0, mgr.m_Random.SamplesDrawn);

        int third = mgr.Next(1, 10000, true);
        Assert.Equal(new SeededRandom(250).Next(1, 10000), third);
        Assert.Equal([third], rec.Recorded);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 5)]
    public void Span_rule_holds_through_the_manager(int min, int max)
    {
        var mgr = new RandomMgr(250);
        // A span of one value (1, 2) or of none (5, 5) answers min without using up a sample.
        Assert.Equal(min, mgr.Next(min, max, true));
        Assert.Equal(0, mgr.m_Random.SamplesDrawn);
    }

    [Fact]
    public void One_bound_draw_with_bound_two_gives_zero_or_one()
    {
        var mgr = new RandomMgr(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(mgr.Next(2, false));
        }
        Assert.Equal([0, 1], seen.Order());
    }

    [Fact]
    public void Free_stream_has_the_same_seed_but_never_touches_the_recorded_one()
    {
        var mgr = new RandomMgr(250);
        var rec = new Recorder();
        mgr.RegisterListener(rec);
        int free = mgr.NextFree(1, 10000);
        Assert.Equal(new SeededRandom(250).Next(1, 10000), free);
        Assert.Empty(rec.Recorded);
        Assert.Equal(0, mgr.m_Random.SamplesDrawn);
        // The recorded stream still stands at its first sample, so it repeats the value the free
        // stream gave.
        Assert.Equal(free, mgr.Next(1, 10000, false));
    }

    [Fact]
    public void Bad_bounds_fail_with_argument_errors()
    {
        var mgr = new RandomMgr(1);
        Assert.ThrowsAny<ArgumentException>(() => mgr.Next(-1, true));
        Assert.ThrowsAny<ArgumentException>(() => mgr.Next(3, 1, true));
    }
}
