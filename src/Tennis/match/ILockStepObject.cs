/// <summary>Something the turn drivers step: once per lockstep turn and once per game turn.</summary>
public interface ILockStepObject
{
    void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn);

    /// <summary>Brings the view onto the simulated state.</summary>
    void LerpToSnap();

    /// <summary>gameFrameTurn is the index of the game turn within the lockstep turn.</summary>
    void DoGameTurnAction(uint gameFrameTurn);
}
