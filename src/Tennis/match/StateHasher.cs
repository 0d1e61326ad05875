namespace Tennis;

/// <summary>
/// The per-turn hash of the match state: FNV-1a over 64-bit values fed in a fixed order by
/// explicit Hash methods. With a trace attached it also keeps each named value, so two traces
/// of diverging runs name the first field that differs.
/// </summary>
public struct StateHasher
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;
    private readonly List<KeyValuePair<string, long>>? _trace;

    public StateHasher(List<KeyValuePair<string, long>>? trace)
    {
        _hash = OffsetBasis;
        _trace = trace;
    }

    public static StateHasher Create() => new(null);

    public readonly ulong Value => _hash == 0 ? OffsetBasis : _hash;

    public void Add(string name, long value)
    {
        ulong h = _hash == 0 ? OffsetBasis : _hash;
        ulong v = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= Prime;
        }
        _hash = h;
        _trace?.Add(new KeyValuePair<string, long>(name, value));
    }

    public void Add(string name, int value) => Add(name, (long)value);

    public void Add(string name, uint value) => Add(name, (long)value);

    public void Add(string name, bool value) => Add(name, value ? 1L : 0L);

    public void Add(string name, FixedPoint value) => Add(name, value.RawValue);

    public void Add(string name, FixedVector2 value)
    {
        Add(_trace == null ? name : name + ".x", value.x);
        Add(_trace == null ? name : name + ".y", value.y);
    }

    public void Add(string name, FixedVector3 value)
    {
        // Names are only built for a trace; the plain hash allocates nothing.
        Add(_trace == null ? name : name + ".x", value.x);
        Add(_trace == null ? name : name + ".y", value.y);
        Add(_trace == null ? name : name + ".z", value.z);
    }

    /// <summary>The name of the first entry where two traces differ, or null when they agree.</summary>
    public static string? FirstDifference(IReadOnlyList<KeyValuePair<string, long>> a, IReadOnlyList<KeyValuePair<string, long>> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            if (a[i].Key != b[i].Key || a[i].Value != b[i].Value)
            {
                return a[i].Key;
            }
        }
        return a.Count == b.Count ? null : "length";
    }
}
