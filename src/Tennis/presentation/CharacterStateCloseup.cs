namespace Tennis;

/// <summary>
/// A between-point close-up pose (celebration, disappointment, the server's bounce), held for the close-up's
/// length; the match winner's pose holds for the rest of the match.
/// </summary>
public class CharacterStateCloseup : CharacterState
{
    public float m_CloseupLength;
    public float m_Timer;
    public bool m_IsMatchOver;

    public CharacterStateCloseup(Character owner, CharacterAnimEngine animEngine) : base(owner, animEngine, E_CharacterState.STATE_CLOSEUP)
    {
    }

    public override void Initialize(IGameTurnAction? action)
    {
        m_Timer = 0f;
        if (action is not CharacterActionCloseup closeup)
        {
            m_CloseupLength = 0f;
            m_IsMatchOver = false;
            return;
        }
        m_CloseupLength = closeup.CloseupLength;
        m_IsMatchOver = closeup.IsMatchOver;
        AnimEngine.Play(closeup.ActionHashId, 0, 0f);
        if (closeup.IsServe)
        {
            if (MatchBall is { } ball)
            {
                Owner.AttachBall(ball);
                Owner.BounceBall(ball);
            }
            return;
        }
        // At the net the player turns its back to it; farther back it faces the net.
        float z = Transform?.Position.Z ?? Owner.m_Position.Z;
        float near = Table<CourtSettingGDSData>().min_distance_to_net;
        SetYaw(Owner.Sign * (MathF.Abs(z) < near ? 90f : -90f) + 90f);
    }

    public override bool HandleGameTurnAction(IGameTurnAction? action)
    {
        if (m_IsMatchOver)
        {
            return true;
        }
        if (action is CharacterActionServe)
        {
            return false;
        }
        return !IsFinished();
    }

    public override void Update()
    {
        m_Timer += GameTurnMs;
        if (m_Timer >= m_CloseupLength && !m_IsMatchOver)
        {
            Release();
        }
    }
}
