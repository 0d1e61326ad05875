namespace Tennis;

/// <summary>
/// The serve fault of a server whose serve clock ran out: the animator is frozen and the serve turn is
/// posed by hand, running backwards from its end over 500 ms. It never ends by itself.
/// </summary>
public class CharacterStateServeFail : CharacterState
{
    public float m_Timer;
    public float m_AnimLength = 500f;

    public CharacterStateServeFail(Character owner, CharacterAnimEngine animEngine) : base(owner, animEngine, E_CharacterState.STATE_SERVE_FAIL)
    {
    }

    public override void Initialize(IGameTurnAction? action) => Owner.ControlType = E_CharacterControlType.CCT_Animation;

    public override void OnActivate(IGameTurnAction? action)
    {
        base.OnActivate(action);
        m_Timer = 0f;
        AnimEngine.speed = 0f;
    }

    public override void OnDeactivate()
    {
        base.OnDeactivate();
        Owner.ControlType = E_CharacterControlType.CCT_Input;
    }

    public override bool HandleGameTurnAction(IGameTurnAction? action) => action is not (CharacterActionCloseup or CharacterActionServe);

    public override void Update()
    {
        m_Timer += GameTurnMs;
        // Not clamped: past 500 ms the time falls below 0, which the animator shows as the clip's first pose.
        AnimEngine.Play(Owner.m_ServeTurnStateId, 0, (m_AnimLength - m_Timer) / m_AnimLength);
    }
}
