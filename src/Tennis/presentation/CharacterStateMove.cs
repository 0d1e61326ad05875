using System.Numerics;

namespace Tennis;

/// <summary>
/// Running about: re-runs the logic's movement integration on the view's side in game-turn steps, from the
/// start-of-turn values of each move action, turning the model with the run and choosing the run clips.
/// The next lockstep snap puts x and z back on the logic's result, so no drift carries over.
/// </summary>
public class CharacterStateMove : CharacterState
{
    public CharacterAttributeGDSData m_GdsData;

    // The court's limits, found once as the attribute table is: a table look-up every game turn found the same one.
    private readonly CourtSettingGDSData _court;
    public E_MoveState m_MoveState = E_MoveState.Stand;
    public int m_Timer;
    public FixedVector2 m_MovingDir = FixedVector2.Zero;
    public FixedVector2 m_TargetDir = FixedVector2.Zero;

    /// <summary>The integrator's speed factor; the view's own, never taken from an action.</summary>
    public FixedPoint m_SpeedFactor = FixedPoint.Zero;

    public FixedPoint m_Speed = FixedPoint.Zero;
    public Vector3 m_Position;

    private bool _stepKnown;
    private FixedVector2 _step;
    private float _stepX, _stepZ, _stepHeading;

    public CharacterStateMove(Character owner, CharacterAnimEngine animEngine) : base(owner, animEngine, E_CharacterState.STATE_MOVE)
    {
        m_GdsData = Table<CharacterAttributeGDSData>();
        _court = Table<CourtSettingGDSData>();
    }

    public override void OnActivate(IGameTurnAction? action)
    {
        m_MoveState = E_MoveState.Stand;
        m_Timer = 0;
        m_MovingDir = FixedVector2.Zero;
        m_TargetDir = FixedVector2.Zero;
        base.OnActivate(action);
    }

    public override void Initialize(IGameTurnAction? action) => AnimEngine.Play(Owner.m_StandStateId, 0, 0f);

    public override bool HandleGameTurnAction(IGameTurnAction? action)
    {
        if (action is not CharacterActionMove move)
        {
            return false;
        }
        m_Speed = move.Speed;
        m_Timer = move.CurrentTime;
        m_MovingDir = move.MoveDir;
        m_TargetDir = move.TargetDir;
        if (move.MoveState != m_MoveState)
        {
            E_MoveState old = m_MoveState;
            m_MoveState = move.MoveState;
            PlayRunAnimation(old, m_MoveState, m_Timer, m_GdsData);
        }
        SetFinished(false);
        return true;
    }

    public override void Update()
    {
        if (m_MoveState == E_MoveState.Stand)
        {
            TurnTowards(FacingNetYaw, 3f);
            return;
        }
        int dt = (int)GameTurnMs;
        E_MoveState before = m_MoveState;
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref m_MoveState, ref m_MovingDir, ref m_SpeedFactor,
            m_TargetDir, m_Speed, ref m_Timer, dt, m_GdsData);
        PlayRunAnimation(before, m_MoveState, m_Timer, m_GdsData);
        // A run at a steady speed and heading moves by the same step turn after turn: its metres and heading are
        // functions of the step alone, kept with the step they came from.
        if (!_stepKnown || d != _step)
        {
            _step = d;
            _stepX = d.x.ToFloat() / LockStepAction.MOVE_SCALE;
            _stepZ = d.y.ToFloat() / LockStepAction.MOVE_SCALE;
            _stepHeading = MathF.Atan2(_stepX, _stepZ) * RadToDeg;
            _stepKnown = true;
        }
        float vx = _stepX;
        float vy = _stepZ;
        float a = _stepHeading;
        int sign = Owner.Sign;
        Vector3 current = Transform?.Position ?? Owner.m_Position;
        float x = current.X + sign * vx;
        float z = current.Z + sign * vy;

        float target = sign == -1 ? a + 180f : a;
        float maxTurn;
        switch (m_MoveState)
        {
            case E_MoveState.Accelerating:
                maxTurn = m_Timer <= 49 ? 0f : 3f;
                break;
            case E_MoveState.Turnback:
                target = MathF.Atan2(m_TargetDir.x.ToFloat(), m_TargetDir.y.ToFloat()) * RadToDeg;
                maxTurn = dt * FixedVector2.Angle(ForwardXZ, m_TargetDir).ToFloat() / m_GdsData.turnback_brake_time;
                break;
            case E_MoveState.Braking:
                target = FacingNetYaw;
                maxTurn = dt * FixedVector2.Angle(ForwardXZ, new FixedVector2(FixedPoint.Zero, FixedPoint.One)).ToFloat() / m_GdsData.run_brake_time;
                break;
            case E_MoveState.Running:
                maxTurn = 5f;
                break;
            default:
                // Braked to a stop within this step: the next step turns towards the net.
                maxTurn = 0f;
                break;
        }
        TurnTowards(target, maxTurn);

        CourtSettingGDSData court = _court;
        MatchReferee? referee = Match.Current?.MatchReferee;
        if (referee != null && referee.State == E_RefereeState.WAITING_FOR_SERVE)
        {
            int dir = referee.GetServeDirection();
            x = BoundaryChecker.CheckCharacterReturnServeXGame(sign, dir, x, court);
            z = BoundaryChecker.CheckCharacterReturnServeZGame(sign, dir, z, court);
        }
        else
        {
            x = BoundaryChecker.CheckCharacterXGame(sign, x, court);
            z = BoundaryChecker.CheckCharacterZGame(sign, z, court);
        }
        // Stored whole once it is limited: the model reads it back at once, and a read over parts just stored one
        // at a time waits for them.
        var position = new Vector3(x, current.Y, z);
        m_Position = position;
        if (Transform != null)
        {
            Transform.Position = position;
        }
    }
}
