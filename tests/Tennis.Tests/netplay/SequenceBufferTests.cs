/*
 * Pins down how a ring of 1024 slots, keyed by 32-bit sequence ids, accepts, finds, replaces and
 * frees entries. The tests start from a fresh buffer and feed it ids through insert, then probe it
 * with exists, find, available or Sequence; the id comparison is static and checked without a
 * buffer. Ids 1024 apart compete for one slot, which most of the chosen numbers rely on.
 */
using UdpSocket;

namespace Tennis.Tests.Netplay;

using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using Package = Protocol.Package;

public class SequenceBufferTests
{
    private sealed class Entry
    {
        public int Value;
    }

    // Inserts in order; the last is the probe whose acceptance is checked, then which ids remain findable.
    public static TheoryData<string, uint[], bool, uint[], uint[]> InsertCases => new()
    {
        { "first insert", [0], true, [0], [1, 1024] },
        { "duplicate keeps the slot", [5, 5], true, [5], [] },
        { "1023 behind the newest is still in the ring", [1023, 0], true, [0, 1023], [] },
        { "1024 behind the newest is refused", [1024, 0], false, [1024], [0] },
        { "slot reuse after 1024 ids evicts the old id", [3, 1027], true, [1027], [3] },
        { "a jump clears the skipped slots", [0, 1, 2, 2000], true, [2000], [0, 1, 2] },
        { "a jump of a whole ring clears every slot", [7, 7 + 1024 * 3], true, [7 + 1024 * 3], [7] },
        { "an older id inside the ring does not move the head", [10, 8], true, [8, 10], [9] },
        { "ids across the 32-bit wrap compare as newer", [0xFFFFFFF0, 0x00000005], true, [0xFFFFFFF0, 5], [0xFFFFFFFF] },
    };

    /// <summary>
    /// An id is refused once it is 1024 behind the newest. In the jump case, going from 2 to 2000
    /// passes 1024, 1025 and 1026, which share slots with 0, 1 and 2, so those old ids must vanish
    /// although nothing was inserted over them.
    /// </summary>
    [Theory]
    [MemberData(nameof(InsertCases))]
    public void Insert_window(string name, uint[] inserts, bool lastAccepted, uint[] present, uint[] absent)
    {
        // The name only labels the case in the test output.
        _ = name;
        var buffer = new SequenceBuffer<Entry>(1024);
        Entry? last = null;
        foreach (uint s in inserts)
        {
            // Only the last result survives the loop, so a refusal of an earlier id would go
            // unnoticed here.
            last = buffer.insert(s);
        }
        Assert.Equal(lastAccepted, last != null);
        foreach (uint s in present)
        {
            Assert.True(buffer.exists(s), "expected " + s);
            Assert.NotNull(buffer.find(s));
        }
        foreach (uint s in absent)
        {
            Assert.False(buffer.exists(s), "unexpected " + s);
            Assert.Null(buffer.find(s));
        }
    }

    /// <summary>
    /// With 2000 then 1, the second id is 1999 behind and refused, so the value stays 2001; an
    /// accepted older id, as in 4 then 2, does not lower it either.
    /// </summary>
    [Theory]
    [InlineData("empty buffer", new uint[0], 0u)]
    [InlineData("one more than the newest", new uint[] { 4, 2 }, 5u)]
    [InlineData("a refused insert leaves it", new uint[] { 2000, 1 }, 2001u)]
    public void Sequence_is_one_past_the_newest(string name, uint[] inserts, uint expected)
    {
        _ = name;
        var buffer = new SequenceBuffer<Entry>(1024);
        foreach (uint s in inserts)
        {
            buffer.insert(s);
        }
        Assert.Equal(expected, buffer.Sequence);
    }

    [Fact]
    public void Entries_are_reused_not_reallocated()
    {
        var buffer = new SequenceBuffer<Entry>(1024);
        Entry first = buffer.insert(1)!;
        first.Value = 42;
        // 1025 is 1 + 1024, so it takes the slot of id 1 and gets that slot's object back with its
        // old value.
        Entry again = buffer.insert(1025)!;
        Assert.Same(first, again);
        Assert.Equal(42, again.Value); // the caller overwrites what it needs
    }

    [Fact]
    public void The_empty_marker_is_never_found()
    {
        var buffer = new SequenceBuffer<Entry>(1024);
        Assert.True(buffer.available(SequenceBuffer<Entry>.Empty));
        Assert.False(buffer.exists(SequenceBuffer<Entry>.Empty));
        Assert.Null(buffer.find(SequenceBuffer<Entry>.Empty));
    }

    [Fact]
    public void Remove_frees_only_its_slot()
    {
        var buffer = new SequenceBuffer<Entry>(1024);
        buffer.insert(1);
        buffer.insert(2);
        buffer.remove(1);
        Assert.True(buffer.available(1));
        Assert.False(buffer.exists(1));
        Assert.True(buffer.exists(2));
    }

    /// <summary>
    /// Greater means ahead by less than half the 32-bit range, counted with wrap: 0 minus
    /// 0xFFFFFFFF wraps to 1, so 0 is newer, while 0x80000000 against 0 is exactly half and is not.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, true)]
    [InlineData(0u, 1u, false)]
    [InlineData(5u, 5u, false)]
    [InlineData(0u, 0xFFFFFFFFu, true)]
    [InlineData(0x7FFFFFFFu, 0u, true)]
    [InlineData(0x80000000u, 0u, false)]
    public void Wrap_aware_compare(uint a, uint b, bool greater)
    {
        Assert.Equal(greater, SequenceBuffer<Entry>.SequenceGreaterThan(a, b));
    }
}
