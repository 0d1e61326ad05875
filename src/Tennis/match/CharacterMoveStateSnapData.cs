namespace Tennis;

public class CharacterMoveStateSnapData : CharacterStateSnapData
{
    public int MoveTimer;
}
