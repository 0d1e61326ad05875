namespace Tennis;

public class CharacterMoveStateSnapData : CharacterStateSnapData
{
    public int MoveTimer;

    protected override void CopyValuesTo(CharacterStateSnapData into) => ((CharacterMoveStateSnapData)into).MoveTimer = MoveTimer;
}
