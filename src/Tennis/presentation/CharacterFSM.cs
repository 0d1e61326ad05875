namespace Tennis;

/// <summary>
/// The character's view state machine. Its simplest form has one idle state and plays nothing:
/// it remembers the class of the last record (Move 0, Hit 1, Serve 2, ServeFail 3, Closeup 4)
/// and marks every record it receives finished.
/// </summary>
public class CharacterFSM : FSM
{
    private sealed class IdleState : State
    {
    }

    public int LastRecordClass = -1;

    public int RecordCount;

    public CharacterFSM()
    {
        var idle = new IdleState();
        States.Add(idle);
        DefaultState = idle;
        Initialize();
    }

    public override void DoGameTurnAction(IGameTurnAction? action)
    {
        if (action is not CharacterAction record)
        {
            return;
        }
        LastRecordClass = record.Type switch
        {
            CharacterAction.E_TYPE.E_MOVE => 0,
            CharacterAction.E_TYPE.E_HIT or CharacterAction.E_TYPE.E_HIT_FINISH => 1,
            CharacterAction.E_TYPE.E_SERVE or CharacterAction.E_TYPE.E_SERVE_MOVE => 2,
            CharacterAction.E_TYPE.E_SERVE_FAIL => 3,
            _ => 4,
        };
        RecordCount++;
        record.SetFinished(true);
    }
}
