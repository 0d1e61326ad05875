/*
 * Shows a serve as three stretches of time measured on one clock, m_Timer: the wait before the
 * toss, the toss up to the hit, and the follow-through. HandleGameTurnAction takes in the actions
 * and sets flags, the walking offset and the serve meter; Update advances the clock by one game
 * turn and acts on what was set. m_Throwed ends the walking part, m_Hitting marks a toss whose hit
 * is still due, and m_ServeFinish marks a hit whose follow-through is still to run out. OnActivate
 * has to come before a new serve, since it alone clears m_Throwed.
 */
using System.Numerics;

namespace Tennis;

/// <summary>
/// Serving: the turn to the baseline with the ball in the hand, the bounce, sideways walking with a bounce
/// whenever the walk stops, the toss with the serve meter filling, the hit after the logic's hit time and
/// the follow-through; then standing, moved by the animation's offset. The logic hits the ball; this only shows it.
/// </summary>
public class CharacterStateServe : CharacterState
{
    public float m_MoveX;
    /// <summary>
    /// Sign of the last walking step as seen by the player: 1 plays the forward clip, -1 the back
    /// clip.
    /// </summary>
    public int m_LastMoveDir = 1;
    public bool m_IsMoving;
    public bool m_LastUpdateMoving;
    public CharacterServeTimer? m_ServeTimer;
    public bool m_TurnFinish;
    public bool m_Hitting;
    public float m_HitTime;
    /// <summary>
    /// Milliseconds since activation, then since the toss, then since the hit: it is set to 0 at
    /// each of these points.
    /// </summary>
    public uint m_Timer;
    public bool m_Throwed;
    public ServeConfigGDSData m_GdsData;
    public bool m_ServeFinish;
    public float m_AnimFinishTime;

    public CharacterStateServe(Character owner, CharacterAnimEngine animEngine) : base(owner, animEngine, E_CharacterState.STATE_SERVE)
    {
        m_GdsData = Table<ServeConfigGDSData>();
    }

    public override void OnActivate(IGameTurnAction? action)
    {
        m_IsMoving = false;
        m_Hitting = false;
        m_Throwed = false;
        m_Timer = 0;
        base.OnActivate(action);
    }

    public override void Initialize(IGameTurnAction? action)
    {
        AnimEngine.Play(Owner.m_ServeTurnStateId, 0, 0f);
        m_AnimFinishTime = m_GdsData.anim_finish_time;
        m_TurnFinish = false;
        m_ServeFinish = false;
        if (MatchBall is { } ball)
        {
            Owner.AttachBall(ball);
        }
        SetYaw(FacingNetYaw);
    }

    /// <summary>
    /// Only marks the state finished, without calling the base version; from then on the default
    /// case of HandleGameTurnAction returns false.
    /// </summary>
    public override void Release() => SetFinished(true);

    public override bool HandleGameTurnAction(IGameTurnAction? action)
    {
        m_IsMoving = false;
        switch (action)
        {
            case CharacterActionServeFail:
                if (MatchBall is { } held)
                {
                    Owner.AttachBall(held);
                }
                AnimEngine.Play(Owner.m_ServeTurnStateId, 0, 0f);
                Release();
                return false;
            case CharacterActionServe serve:
                OnServe(serve);
                return true;
            case CharacterActionServeMove move:
                m_MoveX = move.moveX;
                // Offsets of 0.0001 or less count as standing still, so they start no walking
                // clip.
                m_IsMoving = MathF.Abs(move.moveX) > 0.0001f;
                return true;
            default:
                return !IsFinished();
        }
    }

    private void OnServe(CharacterActionServe serve)
    {
        switch (serve.SubState)
        {
            case E_ServeState.SS_HIT:
                m_ServeTimer?.OnTimeSelect(serve.ServePower);
                break;
            // Repeated touch actions after the toss only feed the meter, by one lockstep turn in
            // seconds; without the guard each would throw the ball again and restart the clock.
            case E_ServeState.SS_TOUCH when m_Hitting:
                m_ServeTimer?.UpdateTimer(serve.ServePower, LockStepTurnMs / MsPerSecond);
                break;
            case E_ServeState.SS_TOUCH:
                // The toss: from here the animation places the model until the follow-through ends.
                Owner.ControlType = E_CharacterControlType.CCT_Animation;
                m_Throwed = true;
                m_Hitting = true;
                AnimEngine.Play(Owner.m_ServeHitStateId, 0, 0f);
                if (MatchBall is { } ball)
                {
                    Owner.AttachBall(ball);
                    Owner.ThrowBall(ball);
                }
                // serve.HitTime is compared with this clock, so it counts from the toss.
                m_Timer = 0;
                m_HitTime = serve.HitTime;
                m_ServeTimer = Match.Current?.GameplayUI?.GetServeTimer(Owner.ServerId);
                m_ServeTimer?.StartTimer(0f);
                break;
        }
    }

    public override void Update()
    {
        m_Timer += (uint)GameTurnMs;
        if (!m_Throwed)
        {
            if (m_Timer >= m_GdsData.prepare_anim_time && !m_TurnFinish)
            {
                m_TurnFinish = true;
                AnimEngine.CrossFade(Owner.m_ServePrepareStateId, 0.1f, 0, 0f);
                Bounce();
            }
            int sign = Owner.Sign;
            if (m_IsMoving)
            {
                if (Transform != null)
                {
                    Transform.Position += new Vector3(m_MoveX, 0f, 0f);
                }
                // The offset moves the model along world x as it is; the sign only picks the clip.
                // With Sign -1 and m_MoveX -0.05 the product is 0.05, so d is 1 and the forward
                // clip plays.
                int d = sign * m_MoveX > 0f ? 1 : -1;
                // Cross-fades only when walking starts or turns round, as doing it every turn
                // would keep restarting the clip.
                if (!m_LastUpdateMoving || m_LastMoveDir != d)
                {
                    AnimEngine.CrossFade(sign * m_MoveX > 0f ? Owner.m_ServeMoveForwardStateId : Owner.m_ServeMoveBackStateId, 0.1f, 0, 0f);
                    if (MatchBall is { } ball)
                    {
                        Owner.AttachBall(ball);
                    }
                }
                m_LastMoveDir = d;
            }
            else if (m_LastUpdateMoving)
            {
                AnimEngine.CrossFade(Owner.m_ServePrepareStateId, 0.1f, 0, 0f);
                Bounce();
            }
            m_LastUpdateMoving = m_IsMoving;
        }
        // An offset serves for one Update only: a turn with no new move action counts as a stop
        // and brings the bounce.
        m_MoveX = 0f;
        m_IsMoving = false;
        // The hit shows on the first turn at or past its time: with m_HitTime 620 and turns of 50
        // ms, at 650.
        if (m_Hitting && m_HitTime <= m_Timer)
        {
            m_ServeTimer?.EndTimer();
            Owner.PlayShotSound(E_CharacterShotType.Serve);
            Owner.PlayShotGrunt(E_CharacterShotType.Serve);
            m_Timer = 0;
            m_ServeFinish = true;
            m_Hitting = false;
        }
        if (m_ServeFinish && m_Timer > m_AnimFinishTime)
        {
            Owner.ControlType = E_CharacterControlType.CCT_Input;
            AnimEngine.Play(Owner.m_StandStateId, 0, 0f);
            // Placed after the stand clip starts, so the model stands where the serve animation
            // carried it; Sign mirrors the offset for the other end.
            Owner.ApplyRootMotion(new Vector3(m_GdsData.offset_x * Owner.Sign, 0f, m_GdsData.offset_z * Owner.Sign));
            Release();
        }
    }

    private void Bounce()
    {
        if (MatchBall is { } ball)
        {
            Owner.BounceBall(ball);
        }
    }
}
