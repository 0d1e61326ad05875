namespace Tennis.Tests.Netplay;

/// <summary>
/// A deterministic stand-in for the match: a state hash that every input, game-turn count and game turn
/// feeds, a per-turn record of what it was given, and own inputs drawn from a seeded stream.
/// </summary>
internal sealed class FakeTurnMatch : ILockStepHost
{
    private readonly uint _peerId;
    private ulong _inputState;

    public FakeTurnMatch(uint peerId)
    {
        _peerId = peerId;
        _inputState = peerId * 0x9E3779B97F4A7C15UL + 1;
    }

    public bool IsMatchLoaded { get; set; }

    public bool IsPlayback => false;

    public bool IsMatchOver { get; set; }

    public ulong Hash { get; private set; } = 1469598103934665603UL;

    public int GameTurns { get; private set; }

    public int InputsGenerated { get; private set; }

    /// <summary>Per lockstep turn: the turn id, its game-turn count, the game turns run before it, its inputs and the state hash after it.</summary>
    public List<TurnRecord> Turns { get; } = new();

    public ILockStepAction GenerateLockStepAction()
    {
        InputsGenerated++;
        ulong r = Next();
        return new LockStepAction
        {
            PeerId = _peerId,
            JoyStickX = (int)(r % 20001) - 10000,
            JoyStickY = (int)((r >> 20) % 20001) - 10000,
            TouchType = (uint)((r >> 40) % 4),
            SpinType = (int)((r >> 50) % 2),
        };
    }

    public ILockStepAction GetReplayLockStepAction(uint peerId) => new LockStepAction { PeerId = peerId };

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        var inputs = new List<string>();
        foreach (ILockStepAction a in actions)
        {
            var la = (LockStepAction)a;
            inputs.Add($"{la.PeerId}:{la.JoyStickX}:{la.JoyStickY}:{la.TouchType}:{la.SpinType}");
            Mix(la.PeerId);
            Mix((ulong)(uint)la.JoyStickX);
            Mix((ulong)(uint)la.JoyStickY);
            Mix(la.TouchType);
            Mix((ulong)(uint)la.SpinType);
        }
        Mix(gameTurnCount);
        Mix(lockStepTurn);
        Turns.Add(new TurnRecord(lockStepTurn, gameTurnCount, GameTurns, string.Join(" ", inputs), Hash));
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        GameTurns++;
        Mix(gameFrameTurn + 1000);
    }

    private void Mix(ulong v)
    {
        Hash = (Hash ^ v) * 1099511628211UL;
    }

    private ulong Next()
    {
        _inputState += 0x9E3779B97F4A7C15UL;
        ulong z = _inputState;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

internal readonly record struct TurnRecord(uint Turn, uint GameTurnCount, int GameTurnsBefore, string Inputs, ulong Hash);
