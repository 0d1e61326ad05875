/*
 * Carries one swing from CharacterLogicStateHit.CreateHitAction to the view, with the decided shot
 * and the run mode as it stood before the swing's first step.
 */
using System.Numerics;

namespace Tennis;

public class CharacterActionHit : CharacterAction
{
    public int hitDir = 1;
    public bool isRunCrossfade;
    public float animSpeed = 1f;
    public int moveTime;
    public int hitTime;
    public int animLength;
    public int duration;
    public int swingTime;
    public int slowTime;
    /// <summary>
    /// The hit moment inside the clip, while hitTime counts from the start of the swing; a failed
    /// swing gives both the same value.
    /// </summary>
    public int animHitTime;
    public float animMoveX;
    public float animMoveZ;
    public bool hitResult;
    public Vector3 shotPos;
    public Vector3 shotVel;
    public FixedVector3 shotAccl;
    public E_CharacterShotType shotType;
    public E_CharacterShotAnim shotAnimType;
    public E_MoveState MoveState;
    public int MoveTimer;
    public FixedPoint SpeedFactor;
    public FixedVector2 MoveDir;
    public FixedVector2 TargetDir;
    public FixedVector2 MoveTarget;

    public CharacterActionHit() : base(E_TYPE.E_HIT)
    {
    }
}
