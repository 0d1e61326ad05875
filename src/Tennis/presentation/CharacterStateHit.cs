using System.Numerics;

namespace Tennis;

/// <summary>
/// The swing: the run to the hit spot, the turn to the net, the cross-fade into the shot clip and the clip
/// driven game turn by game turn so that its hit frame meets the logic's hit time (sped up when time is
/// short, slowed within the row's marked stretch when it is long), the ball handed to the ball view, the
/// hit sound and grunt, and standing again at the finish.
/// </summary>
public class CharacterStateHit : CharacterState
{
    /// <summary>The cross-fade time into a shot, ms.</summary>
    public static readonly float CrossFadeMs = ShotAnimParam.CrossFadeTime.ToFloat();

    public CharacterAttributeGDSData m_MoveGdsData;
    public float m_Timer;
    public float m_MoveTime;
    public int m_HitTime;
    public float m_AnimLength;
    public float m_AnimHitTime;
    public float m_AnimMoveX, m_AnimMoveZ;
    public E_CharacterShotType m_ShotType;
    public E_CharacterShotAnim m_ShotAnimType;
    public ShotAnimItem m_ShotAnimGDSData = new();
    public bool m_HitResult;
    public Vector3 m_ShotPosition, m_ShotVelocity;
    public FixedVector3 m_ShotAccelerate;
    public E_MoveState m_MoveState;
    public int m_MoveTimer;
    public FixedPoint m_SpeedFactor;
    public FixedVector2 m_MoveDir, m_TargetDir, m_TargetPos;
    public bool m_IsRunCrossfade;
    public int m_BeginHitTime;
    public float m_Speed = 1f;
    public bool m_SpeedUp;
    public bool m_BeginHit;
    public float m_AnimStartTime = float.MaxValue;
    public float m_AnimStartNormalizedTime;
    public float m_NormalizedTime;
    public bool m_Hit;
    public bool m_PosCorrected;

    public CharacterStateHit(Character owner, CharacterAnimEngine animEngine) : base(owner, animEngine, E_CharacterState.STATE_HIT)
    {
        m_MoveGdsData = Table<CharacterAttributeGDSData>();
    }

    public override void OnActivate(IGameTurnAction? action)
    {
        m_HitResult = false;
        m_SpeedUp = false;
        m_IsRunCrossfade = false;
        m_Hit = false;
        m_PosCorrected = false;
        m_Timer = 0f;
        m_NormalizedTime = 0f;
        m_AnimStartTime = float.MaxValue;
        Owner.EnableLookAtIK(true);
        base.OnActivate(action);
    }

    public override void OnDeactivate()
    {
        Owner.EnableLookAtIK(false);
        base.OnDeactivate();
    }

    /// <summary>The timing plan: when the cross-fade into the shot begins and how fast the clip runs.</summary>
    public override void Initialize(IGameTurnAction? action)
    {
        m_BeginHit = false;
        if (action is not CharacterActionHit h)
        {
            return;
        }
        m_ShotType = h.shotType;
        m_ShotAnimType = h.shotAnimType;
        m_ShotAnimGDSData = App.GDSMgr?.GetGDSObj<ShotAnimGDSData>().GetData(h.shotAnimType) ?? new ShotAnimItem();
        m_AnimMoveX = h.animMoveX;
        m_AnimMoveZ = h.animMoveZ;
        m_MoveTime = h.moveTime;
        m_HitTime = h.hitTime;
        m_AnimLength = h.animLength;
        m_AnimHitTime = h.animHitTime;
        m_HitResult = h.hitResult;
        m_ShotPosition = h.shotPos;
        m_ShotVelocity = h.shotVel;
        m_ShotAccelerate = h.shotAccl;
        m_MoveState = h.MoveState;
        m_SpeedFactor = h.SpeedFactor;
        m_MoveTimer = h.MoveTimer;
        m_MoveDir = h.MoveDir;
        m_TargetDir = h.TargetDir;
        m_TargetPos = h.MoveTarget;
        m_Timer = 0f;
        m_NormalizedTime = 0f;
        m_IsRunCrossfade = h.isRunCrossfade;
        Plan(GameTurnMs);
        PlayRunAnimation(E_MoveState.Stand, m_MoveState, m_Timer, m_MoveGdsData);
    }

    /// <summary>Begin time, speed and speed-up from the copied action; the game-turn length bounds the span to the hit.</summary>
    public void Plan(float gameTurnMs)
    {
        float c = CrossFadeMs;
        ShotAnimItem row = m_ShotAnimGDSData;
        if (m_AnimHitTime < m_HitTime - m_MoveTime + c)
        {
            // The run ends too late for the shot to start inside it.
            m_IsRunCrossfade = false;
        }
        float lead;
        if (m_IsRunCrossfade)
        {
            m_BeginHitTime = (int)MathF.Max(0f, m_MoveTime - c);
            lead = m_AnimHitTime - row.run_trans_time + c;
        }
        else
        {
            m_BeginHitTime = (int)MathF.Max(MathF.Max(0f, m_MoveTime - c), m_HitTime - row.action_begin_time);
            lead = m_AnimHitTime;
        }
        // A hit at (or before) the swing's begin leaves no time to swing in: the swing gets the one game
        // turn in which it can be shown at all, instead of a division by zero.
        float span = MathF.Max(m_HitTime - m_BeginHitTime, MathF.Max(gameTurnMs, 1f));
        m_Speed = lead / span;
        if (m_Speed < 1f)
        {
            m_Speed = 1f;
            m_SpeedUp = false;
        }
        else
        {
            m_SpeedUp = true;
        }
    }

    /// <summary>The animator state of the shot; 0 (no state) for an unknown animation.</summary>
    public int ShotStateId => Owner.ShotStateId(m_ShotAnimType);

    public override void Update()
    {
        float dt = GameTurnMs;
        float c = CrossFadeMs;
        m_Timer += dt;
        if (m_Timer < m_MoveTime)
        {
            Run(dt);
        }
        else if (m_HitResult && !m_PosCorrected)
        {
            m_PosCorrected = true;
            if (Transform != null)
            {
                Transform.Position = new Vector3(m_TargetPos.x.ToFloat(), 0f, m_TargetPos.y.ToFloat());
            }
            if (m_Timer < m_BeginHitTime)
            {
                float d = (c / m_Speed + (m_BeginHitTime - m_MoveTime)) / MsPerSecond;
                TweenToYaw(FacingNetYaw, d);
                m_MoveState = E_MoveState.Stand;
                AnimEngine.CrossFade(Owner.m_StopForwardStateId, d, 0, 0f);
            }
        }

        int s = ShotStateId;
        if (!m_BeginHit && m_Timer > m_BeginHitTime)
        {
            m_BeginHit = true;
            Owner.ControlType = E_CharacterControlType.CCT_Animation;
            float transition = m_IsRunCrossfade ? m_ShotAnimGDSData.run_trans_time : c / m_Speed;
            AnimEngine.speed = m_Speed;
            AnimEngine.CrossFade(s, c / m_Speed / MsPerSecond, 0, m_AnimLength > 0f ? transition / m_AnimLength : 0f);
            m_NormalizedTime = m_AnimStartNormalizedTime = transition;
            m_AnimStartTime = m_BeginHitTime + c / m_Speed;
            Owner.EnableLookAtIK(false);
            TweenToYaw(FacingNetYaw, c / m_Speed / MsPerSecond);
        }

        if (m_Timer > m_AnimStartTime)
        {
            Drive(dt);
            AnimEngine.Play(s, 0, m_AnimLength > 0f ? Math.Clamp(m_NormalizedTime / m_AnimLength, 0f, 1f) : 0f);
        }

        if (m_HitResult && !m_Hit && m_Timer > m_HitTime)
        {
            m_Hit = true;
            m_Speed = 1f;
            AnimEngine.speed = 1f;
            HandOver();
            Owner.PlayShotSound(m_ShotType);
            Owner.PlayShotGrunt(m_ShotType);
        }
    }

    private void Run(float dt)
    {
        if (m_MoveState == E_MoveState.Stand)
        {
            TurnTowards(FacingNetYaw, 3f);
            return;
        }
        E_MoveState before = m_MoveState;
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref m_MoveState, ref m_MoveDir, ref m_SpeedFactor,
            m_TargetDir, Owner.Property.GetSpeed(), ref m_MoveTimer, (int)dt, m_MoveGdsData);
        PlayRunAnimation(before, m_MoveState, m_Timer, m_MoveGdsData);
        float dx = d.x.ToFloat() / LockStepAction.MOVE_SCALE;
        float dz = d.y.ToFloat() / LockStepAction.MOVE_SCALE;
        if (Transform != null)
        {
            Transform.Position += new Vector3(dx, 0f, dz);
        }
        if (m_BeginHit)
        {
            // The swing has begun: the run still carries the model but no longer turns it.
            return;
        }
        float target = MathF.Atan2(dx, dz) * RadToDeg;
        float maxTurn = 5f;
        if (m_MoveState == E_MoveState.Accelerating)
        {
            maxTurn = m_Timer < 50f ? 0f : 3f;
        }
        else if (m_MoveState == E_MoveState.Turnback)
        {
            target = MathF.Atan2(m_TargetDir.x.ToFloat(), m_TargetDir.y.ToFloat()) * RadToDeg;
            maxTurn = dt * FixedVector2.Angle(ForwardXZ, m_TargetDir).ToFloat() / m_MoveGdsData.turnback_brake_time;
        }
        TurnTowards(target, maxTurn);
    }

    /// <summary>Advances the shown animation time by one game turn: at the swing's rate, or through the slow stretch.</summary>
    private void Drive(float dt)
    {
        if (m_SpeedUp)
        {
            m_NormalizedTime += dt * m_Speed;
            return;
        }
        ShotAnimItem row = m_ShotAnimGDSData;
        float slowBegin = m_AnimStartTime + (row.slow_begin_time - m_AnimStartNormalizedTime);
        float slowEnd = m_HitTime - (m_AnimHitTime - row.slow_end_time);
        if (slowBegin < m_Timer && m_Timer <= slowEnd)
        {
            float realSpan = slowEnd - MathF.Max(slowBegin, m_AnimStartTime);
            float animSpan = row.slow_end_time - MathF.Max(m_AnimStartNormalizedTime, row.slow_begin_time);
            m_NormalizedTime += realSpan > 0f ? dt * animSpan / realSpan : dt;
        }
        else
        {
            m_NormalizedTime += dt;
        }
    }

    /// <summary>
    /// The struck ball to the ball view: its flight from the hit is advanced by the time this game turn is
    /// late, and the ball view takes it through the same routine the match uses for a shot.
    /// </summary>
    private void HandOver()
    {
        if (MatchBall is not { } ball)
        {
            return;
        }
        ball.Accelerate = m_ShotAccelerate;
        FixedVector3 pos = ToFixed(m_ShotPosition);
        FixedVector3 vel = ToFixed(m_ShotVelocity);
        var g = new FixedPoint(Table<PhysicsSettingGDSData>().GetGravity());
        MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, m_ShotAccelerate, g,
            new FixedPoint(m_Timer - m_HitTime) / GlobalDefine.MillisecPerSecond);
        ball.MakeShot(m_ShotPosition, ToVector(pos), ToVector(vel));
    }

    public override bool HandleGameTurnAction(IGameTurnAction? action)
    {
        switch (action)
        {
            case CharacterActionHit:
                return true;
            case CharacterActionCloseup { IsMatchOver: true }:
                // Once the match is decided only close-ups reach the queue, so the swing's own finish never
                // comes: a running swing would hold this player in it for the rest of the match and swallow
                // the closing pose. The decided match ends the swing here.
                Owner.ControlType = E_CharacterControlType.CCT_Input;
                Release();
                return false;
            case CharacterActionHitFinish:
                AnimEngine.Play(Owner.m_StandStateId, 0, 0f);
                Owner.ApplyRootMotion(new Vector3(m_AnimMoveX, 0f, m_AnimMoveZ));
                Owner.ControlType = E_CharacterControlType.CCT_Input;
                Release();
                return true;
            default:
                return !IsFinished();
        }
    }

    private static FixedVector3 ToFixed(Vector3 v) => new(new FixedPoint(v.X), new FixedPoint(v.Y), new FixedPoint(v.Z));

    private static Vector3 ToVector(FixedVector3 v) => new(v.x.ToFloat(), v.y.ToFloat(), v.z.ToFloat());
}
