/*
 * Signals that a swing has ended; CharacterLogicStateHit.SetAnimEndPos queues it without values.
 */
namespace Tennis;

public class CharacterActionHitFinish : CharacterAction
{
    public CharacterActionHitFinish() : base(E_TYPE.E_HIT_FINISH)
    {
    }
}
