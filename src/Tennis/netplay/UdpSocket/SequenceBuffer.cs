namespace UdpSocket;

/// <summary>
/// A ring of entries indexed by sequence number modulo its size. Entries are created once and reused:
/// inserting hands back the slot's existing entry for the caller to overwrite.
/// </summary>
public sealed class SequenceBuffer<T> where T : class, new()
{
    /// <summary>The sequence stored in an empty slot. It can never be found, so that id is never usable.</summary>
    public const uint Empty = 0xFFFFFFFF;

    private readonly long _size;
    private uint _sequence;
    private readonly uint[] _entry_sequence;
    private readonly T[] _entries;

    public SequenceBuffer(int size)
    {
        if (size <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size));
        }
        _size = size;
        _entry_sequence = new uint[size];
        _entries = new T[size];
        for (int i = 0; i < size; i++)
        {
            _entries[i] = new T();
        }
        reset();
    }

    /// <summary>One more than the newest sequence inserted; 0 while nothing has been.</summary>
    public uint Sequence => _sequence;

    public long Size => _size;

    /// <summary>True when a is newer than b, treating the 32-bit ids as a circle.</summary>
    public static bool SequenceGreaterThan(uint a, uint b) => (int)(a - b) > 0;

    public static bool SequenceLessThan(uint a, uint b) => SequenceGreaterThan(b, a);

    public void reset()
    {
        _sequence = 0;
        Array.Fill(_entry_sequence, Empty);
    }

    /// <summary>Claims the slot of s and returns its entry; null when s is more than a ring behind the newest.</summary>
    public T? insert(uint s)
    {
        if (SequenceGreaterThan(s + 1, _sequence))
        {
            remove_entries(_sequence, s);
            _sequence = s + 1;
        }
        else if ((long)(uint)(_sequence - s) > _size)
        {
            return null;
        }
        int index = GetIndex(s);
        _entry_sequence[index] = s;
        return _entries[index];
    }

    public void remove(uint s) => _entry_sequence[GetIndex(s)] = Empty;

    public bool available(uint s) => _entry_sequence[GetIndex(s)] == Empty;

    public bool exists(uint s) => s != Empty && _entry_sequence[GetIndex(s)] == s;

    public T? find(uint s) => exists(s) ? _entries[GetIndex(s)] : null;

    /// <summary>Empties the slots of the sequences start to finish inclusive (all of them when the range spans the ring).</summary>
    public void remove_entries(uint start, uint finish)
    {
        long count = (long)(uint)(finish - start) + 1;
        if (SequenceLessThan(finish, start))
        {
            return;
        }
        if (count >= _size)
        {
            Array.Fill(_entry_sequence, Empty);
            return;
        }
        for (uint s = start; count > 0; s++, count--)
        {
            _entry_sequence[GetIndex(s)] = Empty;
        }
    }

    public int GetIndex(uint s) => (int)(s % (ulong)_size);

    public T GetAtIndex(int index) => _entries[index];
}
