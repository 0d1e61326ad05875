/*
 * Holds the run's values as they stood before a turn's integration; a standing player's record
 * sets only MoveState.
 */
namespace Tennis;

public class CharacterActionMove : CharacterAction
{
    public E_MoveState MoveState = E_MoveState.Stand;
    public FixedVector2 MoveDir = FixedVector2.Zero;
    public FixedVector2 TargetDir = FixedVector2.Zero;
    public int CurrentTime;
    public FixedPoint Speed = FixedPoint.Zero;

    public CharacterActionMove() : base(E_TYPE.E_MOVE)
    {
    }
}
