/*
 * Carries a serve's hit time, power and sub-state, which starts at SS_NONE.
 */
namespace Tennis;

public class CharacterActionServe : CharacterAction
{
    public float HitTime;
    public float ServePower;
    public E_ServeState SubState = E_ServeState.SS_NONE;

    public CharacterActionServe() : base(E_TYPE.E_SERVE)
    {
    }
}
