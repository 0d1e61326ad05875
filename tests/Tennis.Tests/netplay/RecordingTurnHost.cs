namespace Tennis.Tests.Netplay;

/// <summary>Passes the turns on to a match and records, per lockstep turn, the inputs it got and the state hash it had.</summary>
internal sealed class RecordingTurnHost : ILockStepHost
{
    private readonly ILockStepHost _inner;
    private readonly Func<List<KeyValuePair<string, long>>?, ulong> _hash;
    private int _gameTurns;

    /// <summary>hash computes the state hash, filling the named values into the list it is given.</summary>
    public RecordingTurnHost(ILockStepHost inner, Func<List<KeyValuePair<string, long>>?, ulong> hash)
    {
        _inner = inner;
        _hash = hash;
    }

    public List<TurnRecord> Turns { get; } = new();

    /// <summary>The named state values behind each recorded hash, so a divergence names its field.</summary>
    public List<List<KeyValuePair<string, long>>> Traces { get; } = new();

    public bool IsMatchLoaded => _inner.IsMatchLoaded;

    public bool IsPlayback => _inner.IsPlayback;

    public bool IsMatchOver => _inner.IsMatchOver;

    public ILockStepAction GenerateLockStepAction() => _inner.GenerateLockStepAction();

    public ILockStepAction GetReplayLockStepAction(uint peerId) => _inner.GetReplayLockStepAction(peerId);

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        string inputs = string.Join(" ", actions.Select(a => a is LockStepAction la
            ? $"{la.PeerId}:{la.JoyStickX}:{la.JoyStickY}:{la.TouchType}:{la.SpinType}"
            : a.GetPeerId().ToString()));
        // The hash before the turn covers every game turn run since the last one.
        var trace = new List<KeyValuePair<string, long>>();
        Turns.Add(new TurnRecord(lockStepTurn, gameTurnCount, _gameTurns, inputs, _hash(trace)));
        Traces.Add(trace);
        _inner.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        _gameTurns++;
        _inner.DoGameTurnAction(gameFrameTurn);
    }
}
