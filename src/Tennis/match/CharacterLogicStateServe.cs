/*
 * Runs one player's serve as a small machine held in m_SubState: SS_NONE before the toss, SS_TOUCH
 * while the power meter runs, SS_HIT once the power is fixed. In each lockstep turn
 * HandleLockStepAction takes the player's input first and Update then advances the timers, so a
 * touch already counts in the same turn's Update. ServeBall turns the fixed power into a flight
 * and writes it to the ball and its snapshot. Changes of phase and side-steps are also queued on
 * the character as game-turn actions. GetSnapData, ApplySnapData and Hash carry the state for
 * saved copies and comparison, so a new field that steers the serve has to be added to them as
 * well.
 */
using EventKit;

namespace Tennis;

/// <summary>
/// The serve: the server waits and may side-step along the baseline; the first touch tosses the
/// ball and starts the power meter; the second touch (or the meter's full cycle) fixes the power,
/// and at the contact moment the ball leaves toward the serve shot's spot. Faults are the
/// referee's: the state only asks whether the serve has failed and then hands the player back.
/// </summary>
public class CharacterLogicStateServe : CharacterLogicState
{
    private static readonly FixedPoint SideStepFactor = new(0.6f);
    private static readonly FixedPoint FlatAccelThreshold = new(0.01f);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);

    public E_ServeState m_SubState;
    public InputCommand.E_TYPE m_InputType;
    public int m_ServeDirection;
    public bool m_Throwed;
    public int m_ThrowTime;
    public int m_HitTime;
    /// <summary>
    /// Counts milliseconds from the first touch, which sets it to zero, and runs on through the
    /// hit: the automatic hit, the contact and the release are all measured on it.
    /// </summary>
    public int m_Timer;
    public int m_PowerTimer;
    public FixedPoint m_ServePower;
    public ServeConfigGDSData m_GdsData;
    public bool m_HitFinish;
    public bool m_StateFinish;

    public CharacterLogicStateServe(CharacterSnap owner) : base(owner)
    {
        m_ServeDirection = 1;
        m_ServePower = FixedPoint.Zero;
        m_State = E_CharacterState.STATE_SERVE;
        m_GdsData = App.GDSMgr!.GetGDSObj<ServeConfigGDSData>();
        // GetSnapData casts the base's record to this type, so the record has to be put in place
        // here.
        SnapData = new CharacterServeStateSnapData();
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        Engine.Log.Warning("CharacterLogicStateServe.OnActivate");
        base.OnActivate(actions);
        m_Timer = 0;
        m_ThrowTime = 0;
        m_HitFinish = false;
        m_StateFinish = false;
        if (Match.Current?.Snap is { } recorder)
        {
            recorder.ForceClear = true;
            recorder.RetrievePreSnapData();
        }
    }

    public override void Initialize(IReadOnlyList<ILockStepAction> actions)
    {
        base.Initialize(actions);
        m_SubState = E_ServeState.SS_NONE;
        m_ServeDirection = Match.Current?.MatchReferee?.GetServeDirection() ?? 1;
        // The opening says nothing yet; a pooled record still holds its last use's toss or hit, which a view still serving
        // would act on.
        AddServeAction(E_ServeState.SS_NONE, 0f, 0f);
        if (Match.Current?.TennisBall is { } ball)
        {
            // The ball and its snapshot each hold an acceleration, so both are cleared; otherwise
            // one would keep the value of an earlier flight.
            ball.accelerate = FixedVector3.Zero;
            ball.Snap.accl = FixedVector3.Zero;
        }
    }

    public override void OnDeactivate() => Engine.Log.Warning("CharacterLogicStateServe.OnDeactivate");

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        if (IsFinished())
        {
            return false;
        }
        MatchReferee? referee = Match.Current?.MatchReferee;
        // This comes before the input is read, so a touch in the turn of a failed serve cannot
        // toss the ball. Here the referee is asked in every phase, whereas Update asks only before
        // the toss.
        if (referee != null && referee.IsServeFail())
        {
            OnServeFail();
            return false;
        }
        // Only the first action is read, so the list must hold at least one.
        var a = (LockStepAction)actions[0];
        if (a.TouchType == (uint)InputCommand.E_TYPE.E_JOYSTICK)
        {
            // After the toss the server's feet are fixed: the stick is accepted but moves nothing.
            if (m_SubState != E_ServeState.SS_NONE)
            {
                return true;
            }
            SideStep(a);
            return true;
        }
        // Swallowed here so that this input type does not reach the switch below and count as a
        // touch.
        if (a.TouchType == (uint)InputCommand.E_TYPE.E_SERVE)
        {
            return true;
        }
        switch (m_SubState)
        {
            case E_ServeState.SS_NONE:
                m_Timer = 0;
                m_PowerTimer = 0;
                m_SubState = E_ServeState.SS_TOUCH;
                m_Throwed = false;
                App.EventMgr?.Post(EventId.FteThrowBallUp);
                referee?.StopServeTimer();
                m_ThrowTime = m_GdsData.throw_up_anim_time;
                // Both parts are counted from m_Timer's reset above, so contact is tied to the
                // toss and not to the second touch. With 600 ms for the throw and 400 ms for the
                // swing, m_HitTime is 1000.
                m_HitTime = m_GdsData.throw_up_anim_time + m_GdsData.anim_time;
                // This action alone carries the contact time; the ones Update queues during the
                // toss pass 0 there and the current meter value instead.
                AddServeAction(E_ServeState.SS_TOUCH, (float)m_HitTime, 0f);
                return true;
            case E_ServeState.SS_TOUCH:
                m_InputType = (InputCommand.E_TYPE)a.TouchType;
                // With a grow duration of 1000 ms, a touch at 250 gives 0.25, at 1000 gives 1 and
                // at 1500 gives 0.5. Update leaves SS_TOUCH at twice the duration, so a touch
                // never reads the meter past its fall to 0.
                m_ServePower = Meter(m_PowerTimer);
                // A touch close enough to the peak counts as perfect: with timer_max_range at
                // 0.95, a reading of 0.97 becomes 1 while 0.94 stays as it is.
                if (m_ServePower > new FixedPoint(m_GdsData.timer_max_range))
                {
                    m_ServePower = FixedPoint.One;
                }
                m_SubState = E_ServeState.SS_HIT;
                AddServeAction(E_ServeState.SS_HIT, 0f, m_ServePower.ToFloat());
                return true;
            default:
                return true;
        }
    }

    private void SideStep(LockStepAction a)
    {
        uint turn = TurnClock.LockStepTurnInterval;
        int x0 = Owner.x;
        // Metres covered in this turn at 0.6 of the run speed. At 5 m/s and a 100 ms turn that is
        // 0.3.
        FixedPoint step = Owner.Owner.Property.GetSpeed() * SideStepFactor * new FixedPoint(turn) / GlobalDefine.MillisecPerSecond;
        // Owner.x is in 1/10000 m, so the stick value has to bring that scale with it: 10000 times
        // a step of 0.3 gives 3000 units. The sign turns the stick's direction round for the
        // player at the other end.
        int dx = (new FixedPoint(a.JoyStickX) * step * new FixedPoint(Owner.sign)).ToInt();
        int x = BoundaryChecker.CheckCharacterServeX(Owner.sign, m_ServeDirection, x0 + dx,
            App.GDSMgr!.GetGDSObj<CourtSettingGDSData>());
        Owner.x = x;
        uint g = TurnClock.GameTurnCountPerLockStepTurn;
        // Uses the distance really covered after the boundary check, not dx, so the queued moves
        // add up to the change in Owner.x. A shift of 3000 units over 4 game turns gives 0.075 m
        // each.
        float moveX = (float)(x - x0) / 10000.0f / (float)g;
        for (uint i = 0; i < g; i++)
        {
            var move = (CharacterActionServeMove)CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE_MOVE)!;
            move.moveX = moveX;
            Owner.Owner.AddGameTurnAction(move);
        }
    }

    public override void Update()
    {
        uint turn = TurnClock.LockStepTurnInterval;
        m_Timer += (int)turn;
        switch (m_SubState)
        {
            case E_ServeState.SS_NONE:
                if (Match.Current?.MatchReferee is { } referee && referee.IsServeFail())
                {
                    OnServeFail();
                }
                break;
            case E_ServeState.SS_TOUCH:
                m_PowerTimer += (int)turn;
                AddServeAction(E_ServeState.SS_TOUCH, 0f, Meter(m_PowerTimer).ToFloat());
                // m_PowerTimer was zeroed together with m_Timer and grows in step with it, so this
                // is the moment the meter has fallen back to 0.
                if (m_Timer >= 2 * m_GdsData.timer_grow_duration)
                {
                    OnServeAutoHit();
                }
                if (m_Timer >= m_GdsData.timer_grow_duration)
                {
                    App.EventMgr?.Post(EventId.FteBestServePoint);
                }
                break;
            case E_ServeState.SS_HIT:
                // The comparison is strict: with m_HitTime at 1000 and 100 ms turns, the ball
                // leaves at 1100. A second touch later than that, say at 1400, strikes in the same
                // turn's Update. m_HitFinish keeps the ball from being struck twice.
                if (m_Timer > m_HitTime && !m_HitFinish)
                {
                    ServeBall();
                }
                else if (new FixedPoint(m_Timer) > new FixedPoint(m_HitTime) + new FixedPoint(m_GdsData.anim_finish_time) && !m_StateFinish)
                {
                    // Reached only in an update after the contact, because the strike takes the
                    // branch above. The wait is counted from m_HitTime, so a late strike shortens
                    // it. The offset is applied before the release, so the position is final when
                    // the state ends.
                    SetAnimEndPos();
                    Release();
                }
                break;
        }
    }

    /// <summary>The meter rises from 0 to 1 over timer_grow_duration and falls back to 0 at twice that.</summary>
    private FixedPoint Meter(int powerTimer) =>
        FixedPoint.One - FixedPoint.Abs(FixedPoint.One - new FixedPoint(powerTimer) / new FixedPoint(m_GdsData.timer_grow_duration));

    private void AddServeAction(E_ServeState sub, float hitTime, float power)
    {
        var act = (CharacterActionServe)CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE)!;
        act.SubState = sub;
        act.HitTime = hitTime;
        act.ServePower = power;
        Owner.Owner.AddGameTurnAction(act);
    }

    public void OnServeFail()
    {
        Owner.Owner.AddGameTurnAction(CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE_FAIL)!);
        Release();
    }

    public void OnServeAutoHit()
    {
        m_SubState = E_ServeState.SS_HIT;
        // Zero power still gives a ball: ServeBall then uses the timer_serve_min share of the
        // speed. m_InputType is left as it was, so the shot is picked by whatever value it already
        // holds.
        m_ServePower = FixedPoint.Zero;
        AddServeAction(E_ServeState.SS_HIT, 0f, 0.0f);
    }

    private void ServeBall()
    {
        Match match = Match.Current!;
        Ball ball = match.TennisBall!;
        BallSnap b = ball.Snap;
        ServeConfigGDSData c = m_GdsData;
        GDSKit.GDSMgr gds = App.GDSMgr!;
        int sign = Owner.sign;
        Character server = Owner.Owner;

        BaseShot shot = ShotFactory.GetShot(server, E_CharacterShotType.Serve, m_InputType);
        m_HitFinish = true;
        // The contact point below is read from b.pos, so the reset at the server's position must
        // come first. The hit offsets are multiplied by the sign to mirror them for the other end
        // of the court.
        b.Reset(Owner.TransformPosFP);
        FixedVector3 p0 = b.pos + new FixedVector3(new FixedPoint(c.hit_x * sign), new FixedPoint(c.hit_y), new FixedPoint(c.hit_z * sign));
        b.pos = p0;
        match.DeattachBall();
        b.hitPlayerId = (int)Owner.peerId;

        // Power fills the range between the minimum share and full speed: with timer_serve_min at
        // 0.6 and power 0.5, the factor is 0.6 + 0.4 * 0.5 = 0.8.
        FixedPoint v = shot.GetSpeed(FixedPoint.One)
            * (new FixedPoint(c.timer_serve_min) + new FixedPoint(1f - c.timer_serve_min) * m_ServePower);
        ball.UpdateTrail(E_CharacterShotType.Serve);
        FixedVector3 target = shot.GetPlacement(FixedPoint.Zero);
        FixedVector3 d = target - p0;
        // Height is dropped so that l is the distance along the ground, which v and a also refer
        // to.
        d.y = FixedPoint.Zero;
        FixedPoint l = d.Magnitude;
        var g = new FixedPoint(gds.GetGDSObj<PhysicsSettingGDSData>().gravity);
        FixedPoint a = v * shot.GetHorizontalAccel();
        FixedPoint limit = shot.GetVerticalAccelLimit();
        // Time to cover l under constant acceleration, solved from l = v*t + a*t*t/2. With v = 30,
        // a = -10 and l = 25, the root is 20 and t = (20 - 30) / -10 = 1. A nearly zero a would
        // make the division meaningless, so plain l / v is used there.
        FixedPoint t = FixedPoint.Abs(a) < FlatAccelThreshold
            ? l / v
            : (FixedPoint.SqrtOrZero(v * v + new FixedPoint(2) * a * l) - v) / a;
        shot.GetShotAngle(out FixedPoint minAngle, out FixedPoint maxAngle);
        FixedVector3 horizontal = d.Normalized * v;
        FixedPoint ay = FixedPoint.Zero;
        FixedPoint vy = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(p0.y, t, g);
        FixedPoint theta = FixedPoint.ToDegrees(FixedPoint.Atan(vy / v));
        // A launch angle outside the shot's range is clamped, and an extra vertical acceleration
        // is sought that still brings the ball down at time t. That extra is capped at the limit,
        // so vy is worked out again with what was granted: target and time are kept, and the final
        // angle may lie outside the range.
        if (theta < minAngle || theta > maxAngle)
        {
            FixedPoint clamped = FixedPoint.Clamp(theta, minAngle, maxAngle);
            FixedPoint vy2 = v * FixedPoint.Tan(FixedPoint.ToRadians(clamped));
            ay = FixedPoint.Clamp(MoveBallCaculator.CaculateAccelerateForAngle(p0.y, t, g, vy2), -limit, limit);
            vy = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(p0.y, t, g + ay);
        }
        var velocity = new FixedVector3(horizontal.x, vy, horizontal.z);
        FixedVector3 n = new FixedVector3(horizontal.x, FixedPoint.Zero, horizontal.z).Normalized;
        // The horizontal part acts along the line of flight, so it changes the speed but not the
        // direction seen from above, as the flight time t assumes.
        var acceleration = new FixedVector3(a * n.x, ay, a * n.z);

        ball.velocity = velocity;
        ball.m_BounceAtten = shot.GetBounceAttenuation(match.CourtType);
        ball.m_BounceAngle = shot.GetBounceAngle(match.CourtType);
        ball.accelerate = acceleration;
        ball.ReboundState = E_BallReboundState.BRS_ByPlayer;
        ball.BounceTimes = 0;

        b.bounceTimes = 0;
        // The snapshot gets the same flight and bounce values as the ball above; a change to one
        // side must be made on the other.
        b.vel = velocity;
        b.accl = acceleration;
        b.bounceAtten = ball.m_BounceAtten;
        b.bounceAngle = ball.m_BounceAngle;
        b.targetPlacement = target;
        b.reboundState = E_BallReboundState.BRS_ByPlayer;
        b.spin = server.Property.m_Spin;
        b.isPassingNet = MoveBallCaculator.IsBallPassingNet(p0, velocity, acceleration, g, gds.GetGDSObj<CourtSettingGDSData>());
        b.lastShotType = E_CharacterShotType.Serve;

        server.OnHitBall(shot.GetEnergyCost());
        App.EventMgr?.Post(EventId.ServeHit, server);
        App.GateManager.SendNotification(MsgId.MSG_SERVE_HIT);
    }

    /// <summary>Moves the server by the serve's end offset.</summary>
    public void SetAnimEndPos()
    {
        var s = new FixedPoint(Owner.sign);
        // Offsets are in metres and Scale turns them into court units: 0.5 with sign -1 moves the
        // server by -5000.
        Owner.x += (new FixedPoint(m_GdsData.offset_x) * s * Scale).ToInt();
        Owner.z += (new FixedPoint(m_GdsData.offset_z) * s * Scale).ToInt();
    }

    public override CharacterStateSnapData GetSnapData()
    {
        var d = (CharacterServeStateSnapData)base.GetSnapData();
        d.SubState = m_SubState;
        d.InputType = m_InputType;
        d.ServeDirection = m_ServeDirection;
        d.Throwed = m_Throwed;
        d.ThrowTime = m_ThrowTime;
        d.HitTime = m_HitTime;
        d.Timer = m_Timer;
        d.PowerTimer = m_PowerTimer;
        d.ServePower = m_ServePower;
        d.HitFinish = m_HitFinish;
        d.StateFinish = m_StateFinish;
        return d;
    }

    public override void ApplySnapData(CharacterStateSnapData? data)
    {
        // A missing record or one of another state leaves everything as it is.
        if (data is not CharacterServeStateSnapData d)
        {
            return;
        }
        m_Finished = d.Finished;
        m_SubState = d.SubState;
        m_InputType = d.InputType;
        m_ServeDirection = d.ServeDirection;
        m_Throwed = d.Throwed;
        m_ThrowTime = d.ThrowTime;
        m_HitTime = d.HitTime;
        m_Timer = d.Timer;
        m_PowerTimer = d.PowerTimer;
        m_ServePower = d.ServePower;
        m_HitFinish = d.HitFinish;
        m_StateFinish = d.StateFinish;
    }

    public override void Hash(ref StateHasher h)
    {
        h.Add("serve.sub", (int)m_SubState);
        h.Add("serve.input", (int)m_InputType);
        h.Add("serve.direction", m_ServeDirection);
        h.Add("serve.timer", m_Timer);
        h.Add("serve.powerTimer", m_PowerTimer);
        h.Add("serve.power", m_ServePower);
        h.Add("serve.hitTime", m_HitTime);
        h.Add("serve.hit", m_HitFinish);
    }
}
