/// <summary>One game turn's record for a view state machine.</summary>
public interface IGameTurnAction
{
    bool IsFinished();

    void SetFinished(bool finished);
}
