using Engine;

/// <summary>
/// The shared random source: a recorded stream whose draws agree on both devices (and can be
/// replayed for point replays) and a free stream, seeded alike, for choices that need not agree.
/// </summary>
public class RandomMgr
{
    /// <summary>Records and replays the draws of the recorded stream.</summary>
    public interface Listener
    {
        /// <summary>True while recorded values are to be replayed.</summary>
        bool IsUse();

        void AddResult(int val);

        /// <summary>The next recorded value, or -1 when none is left.</summary>
        int GetResult();
    }

    public SeededRandom m_Random;
    public SeededRandom m_FreeRandom;
    public Listener? m_Listener;

    /// <summary>Values taken from the seeded recorded stream (replayed values not counted).</summary>
    public int DrawCount;

    public RandomMgr(int seed)
    {
        m_Random = new SeededRandom(seed);
        m_FreeRandom = new SeededRandom(seed);
    }

    public void RegisterListener(Listener? listener) => m_Listener = listener;

    /// <summary>A draw in [0, maxValue) from the recorded stream (or the replay).</summary>
    public int Next(int maxValue, bool isAddQueue)
    {
        if (TryReplay(out int replayed))
        {
            return replayed;
        }
        DrawCount++;
        return Record(m_Random.Next(maxValue), isAddQueue);
    }

    /// <summary>A draw in [minValue, maxValue) from the recorded stream (or the replay).</summary>
    public int Next(int minValue, int maxValue, bool isAddQueue)
    {
        if (TryReplay(out int replayed))
        {
            return replayed;
        }
        DrawCount++;
        return Record(m_Random.Next(minValue, maxValue), isAddQueue);
    }

    /// <summary>A draw in [minValue, maxValue) from the free stream; never recorded or replayed.</summary>
    public int NextFree(int minValue, int maxValue) => m_FreeRandom.Next(minValue, maxValue);

    private bool TryReplay(out int value)
    {
        value = -1;
        if (m_Listener is not null && m_Listener.IsUse())
        {
            value = m_Listener.GetResult();
            return value != -1;
        }
        return false;
    }

    private int Record(int value, bool isAddQueue)
    {
        if (m_Listener is not null && isAddQueue)
        {
            m_Listener.AddResult(value);
        }
        return value;
    }
}
