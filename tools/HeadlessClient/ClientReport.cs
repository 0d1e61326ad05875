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
}
