namespace Tennis.Tests.match;

/// <summary>A replay listener that hands out scripted draws and counts what is asked of it.</summary>
internal sealed class ScriptedDraws : RandomMgr.Listener
{
    private readonly Queue<int> _values;

    public ScriptedDraws(params int[] values) => _values = new Queue<int>(values);

    public int Asked { get; private set; }

    public bool IsUse() => true;

    public void AddResult(int val)
    {
    }

    public int GetResult()
    {
        Asked++;
        return _values.Count > 0 ? _values.Dequeue() : -1;
    }

    /// <summary>A random source whose recorded stream yields the given values first.</summary>
    public static RandomMgr Source(out ScriptedDraws draws, params int[] values)
    {
        var random = new RandomMgr(250);
        draws = new ScriptedDraws(values);
        random.RegisterListener(draws);
        return random;
    }
}
