namespace HeadlessClient;

/// <summary>What a headless client saw, written as JSON when it ends.</summary>
public sealed class ClientReport
{
    public uint pid;
    public bool finished;
    public string error = "";
    public List<uint> notes = new();
    public List<uint> rooms = new();
    public List<uint> winners = new();
    public List<bool> direct = new();
    public bool gaveUp;
    public int games;

    /// <summary>Per game end: the link's count of hole-punching words that reached it, and of other datagrams
    /// that were no package.</summary>
    public List<long> holePunchDatagrams = new();
    public List<long> invalidDatagrams = new();
    /// <summary>The opponent-offline popup's countdown texts, each time it changed.</summary>
    public List<string> countdowns = new();

    /// <summary>True once an opponent-offline popup that was shown has gone again.</summary>
    public bool offlinePopupClosed;
}
