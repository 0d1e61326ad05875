/*
 * Moves a player by joystick. HandleLockStepAction turns the stick into a unit direction and picks
 * the run mode and its timer; Update passes these to MoveCharacterCalculator, adds the resulting
 * step to the position and clamps it to the court. The mode, direction and speed factor live in
 * the shared CharacterSnap, where a following swing reads the direction and speed, while the timer
 * and wanted direction belong to this state. Directions are in the player's own frame, and the
 * snap's sign turns a step into court coordinates.
 */
using EventKit;

namespace Tennis;

/// <summary>The run: the joystick asks for a direction, the integrator moves the player within the court limits.</summary>
public class CharacterLogicStateMove : CharacterLogicState
{
    private static readonly FixedPoint TurnbackAngle = new(120);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);

    public CharacterAttributeGDSData m_GdsData;
    /// <summary>
    /// Holds the raw stick value only while input is being handled; afterwards it is the unit
    /// direction times MOVE_SCALE.
    /// </summary>
    public int m_MoveX;
    public int m_MoveZ;
    public FixedVector2 m_TargetDir;
    /// <summary>
    /// Time already spent in the current run mode, so it has to be set together with each change of
    /// mode.
    /// </summary>
    public int m_Timer;

    // The last stick input and its unit direction: a function of the two numbers alone, so no turn state.
    private bool _joystickKnown;
    private int _joystickX;
    private int _joystickZ;
    private FixedVector2 _joystickDir;

    public CharacterLogicStateMove(CharacterSnap owner) : base(owner)
    {
        m_TargetDir = FixedVector2.Zero;
        m_State = E_CharacterState.STATE_MOVE;
        m_GdsData = App.GDSMgr!.GetGDSObj<CharacterAttributeGDSData>();
        SnapData = new CharacterMoveStateSnapData();
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        // Each entry starts from standing, and this comes before base.OnActivate so that the reset
        // cannot wipe out anything done there.
        m_Timer = 0;
        Owner.moveState = E_MoveState.Stand;
        Owner.moveDir = FixedVector2.Zero;
        m_TargetDir = FixedVector2.Zero;
        base.OnActivate(actions);
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        var a = (LockStepAction)actions[0];
        // Other touch types are left unhandled, which makes the machine pick the state that fits
        // them.
        if (a.TouchType != 0)
        {
            return false;
        }
        m_MoveX = a.JoyStickX;
        m_MoveZ = a.JoyStickY;
        if (!_joystickKnown || m_MoveX != _joystickX || m_MoveZ != _joystickZ)
        {
            // A stick held still sends the same numbers turn after turn; their direction is kept with them.
            _joystickX = m_MoveX;
            _joystickZ = m_MoveZ;
            // Only the stick's angle counts, not how far it is pushed: (30, 40) and (60, 80) both
            // give (0.6, 0.8).
            _joystickDir = new FixedVector2(new FixedPoint(m_MoveX), new FixedPoint(m_MoveZ)).Normalized;
            _joystickKnown = true;
        }
        m_TargetDir = _joystickDir;
        m_MoveX = (m_TargetDir.x * Scale).ToInt();
        m_MoveZ = (m_TargetDir.y * Scale).ToInt();
        if (m_MoveX != 0 || m_MoveZ != 0)
        {
            App.EventMgr?.Post(EventId.FtePlayerMoved);
            // The angle is never negative, and a run already turning back needs none.
            if (Owner.moveState != E_MoveState.Turnback && FixedVector2.IsAngleAbove(m_TargetDir, Owner.moveDir, TurnbackAngle))
            {
                Owner.moveState = E_MoveState.Turnback;
                // A slower player has less left to brake: with a brake time of 300, factor 0.4
                // starts the timer at 180 and full speed at 0.
                m_Timer = ((FixedPoint.One - Owner.speedFactor) * new FixedPoint(m_GdsData.turnback_brake_time)).ToInt();
            }
            else if (Owner.moveState == E_MoveState.Braking)
            {
                Owner.moveState = E_MoveState.Accelerating;
                // Picks the run up at its present speed instead of from standstill: factor 0.5
                // with an accelerate time of 400 starts at 200.
                m_Timer = (Owner.speedFactor * new FixedPoint(m_GdsData.run_accelerate_time)).ToInt();
            }
            else if (Owner.moveState == E_MoveState.Stand)
            {
                Owner.moveState = E_MoveState.Accelerating;
                m_Timer = 0;
            }
        }
        else if (Owner.moveState is E_MoveState.Accelerating or E_MoveState.Turnback)
        {
            Owner.moveState = E_MoveState.Braking;
            // These modes may be below full speed, so braking starts partway; the Running case
            // starts it from 0.
            m_Timer = ((FixedPoint.One - Owner.speedFactor) * new FixedPoint(m_GdsData.run_brake_time)).ToInt();
        }
        else if (Owner.moveState == E_MoveState.Running)
        {
            Owner.moveState = E_MoveState.Braking;
            m_Timer = 0;
        }
        SetFinished(false);
        return true;
    }

    public override void Update()
    {
        // Standing needs no integration; the view still gets an action for the turn, and the
        // leftover direction and speed are cleared.
        if (Owner.moveState == E_MoveState.Stand)
        {
            var stand = CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE);
            stand.MoveState = E_MoveState.Stand;
            Owner.Owner.AddGameTurnAction(stand);
            Owner.moveDir = FixedVector2.Zero;
            Owner.speedFactor = FixedPoint.Zero;
            return;
        }
        int x0 = Owner.x;
        int z0 = Owner.z;
        int dt = (int)TurnClock.LockStepTurnInterval;
        FixedPoint speed = Owner.Owner.Property.GetSpeed();
        var record = CharacterActionFactory.Create<CharacterActionMove>(CharacterAction.E_TYPE.E_MOVE);
        // Filled before the integrator runs, because that changes the mode, direction and timer by
        // ref and the view needs the turn's starting values.
        record.MoveState = Owner.moveState;
        record.CurrentTime = m_Timer;
        record.MoveDir = Owner.moveDir;
        record.TargetDir = m_TargetDir;
        // The trip through float affects only the record; the step below uses the speed as read.
        record.Speed = new FixedPoint(speed.ToFloat());
        FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref Owner.moveState, ref Owner.moveDir, ref Owner.speedFactor,
            m_TargetDir, speed, ref m_Timer, dt, m_GdsData);
        Owner.Owner.AddGameTurnAction(record);
        // With a sign of -1, a step of (20, 30) in the player's frame becomes (-20, -30) on the
        // court.
        Owner.x += d.x.ToInt() * Owner.sign;
        Owner.z += d.y.ToInt() * Owner.sign;
        ClampToCourt(Owner);
        // Measured after the clamp, so pushing against a court limit adds no distance.
        FixedPoint length = new FixedVector3(new FixedPoint(Owner.x - x0), FixedPoint.Zero, new FixedPoint(Owner.z - z0)).Magnitude / Scale;
        Owner.Owner.OnMoveLength(length);
    }

    /// <summary>The return-of-serve area while the serve is awaited, the general court limits otherwise.</summary>
    public static void ClampToCourt(CharacterSnap snap)
    {
        CourtSettingGDSData court = App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();
        MatchReferee? referee = Match.Current?.MatchReferee;
        // Without a match or a referee the general limits apply as well.
        if (referee == null || referee.State != E_RefereeState.WAITING_FOR_SERVE)
        {
            snap.x = BoundaryChecker.CheckCharacterXLockStep(snap.sign, snap.x, court);
            snap.z = BoundaryChecker.CheckCharacterZLockStep(snap.sign, snap.z, court);
            return;
        }
        int dir = referee.GetServeDirection();
        snap.x = BoundaryChecker.CheckCharacterReturnServeX(snap.sign, dir, snap.x, court);
        snap.z = BoundaryChecker.CheckCharacterReturnServeZ(snap.sign, dir, snap.z, court);
    }

    public override CharacterStateSnapData GetSnapData()
    {
        // The run mode, direction and speed factor are not in this record, since they belong to
        // the CharacterSnap.
        var d = (CharacterMoveStateSnapData)base.GetSnapData();
        d.MoveTimer = m_Timer;
        d.TargetDir = m_TargetDir;
        d.MoveX = m_MoveX;
        d.MoveZ = m_MoveZ;
        return d;
    }

    public override void ApplySnapData(CharacterStateSnapData? data)
    {
        if (data is CharacterMoveStateSnapData move)
        {
            m_Timer = move.MoveTimer;
            m_TargetDir = move.TargetDir;
            m_MoveX = move.MoveX;
            m_MoveZ = move.MoveZ;
            m_Finished = move.Finished;
        }
    }

    public override void Hash(ref StateHasher h)
    {
        h.Add("move.timer", m_Timer);
        h.Add("move.targetDir", m_TargetDir);
    }
}
