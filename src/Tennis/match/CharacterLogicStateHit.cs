namespace Tennis;

/// <summary>
/// The swing slot. Until the strokes land it is a stand-in: a touch or swipe enters it and it
/// finishes in the same turn without touching the ball.
/// </summary>
public class CharacterLogicStateHit : CharacterLogicState
{
    public CharacterLogicStateHit(CharacterSnap owner) : base(owner) => m_State = E_CharacterState.STATE_HIT;

    public override void Update() => Release();
}
