namespace Tennis;

/// <summary>
/// The deterministic ball, advanced once per lockstep turn: flight, net stop, bounces and roll.
/// Launches write its flight fields directly.
/// </summary>
public class BallSnap
{
    public FixedPoint gravityY;
    public uint lockStepTurn;
    public FixedVector3 pos;
    public FixedVector3 vel;
    public FixedVector3 accl;
    public FixedPoint bounceAtten;
    public FixedPoint bounceAngle;
    public int bounceTimes;
    public int hitPlayerId;
    public FixedVector3 targetPlacement;
    public int hitGroundTimes;
    public FixedVector3 hitGroundPos;
    public E_CharacterShotType lastShotType;
    public E_BallReboundState reboundState;
    public FixedPoint spin;
    public bool isPassingNet;

    private readonly PhysicsSettingGDSData _physics;
    private readonly LockStepMgr _turnClock;

    /// <summary>A ball at the origin with the table gravity; the turn length is read from turnClock at every step.</summary>
    public BallSnap(PhysicsSettingGDSData physics, LockStepMgr turnClock, FixedVector3 viewVelocity = default)
    {
        _physics = physics;
        _turnClock = turnClock;
        spin = FixedPoint.Zero;
        isPassingNet = true;
        lockStepTurn = 0;
        hitPlayerId = -1;
        pos = FixedVector3.Zero;
        vel = viewVelocity;
        gravityY = new FixedPoint(physics.gravity);
        hitGroundTimes = 0;
        hitGroundPos = FixedVector3.Zero;
        reboundState = E_BallReboundState.BRS_NONE;
    }

    /// <summary>Puts the ball at rest on a character's ground position.</summary>
    /// <summary>Takes the ball object's velocity as the simulated one.</summary>
    public void TakeSnap(Ball ball) => vel = ball.velocity;

    public void Reset(FixedVector3 characterGroundPos)
    {
        pos = characterGroundPos;
        reboundState = E_BallReboundState.BRS_NONE;
        vel = FixedVector3.Zero;
    }

    /// <summary>Advances the ball by one lockstep turn.</summary>
    public void DoLockStepTurnAction()
    {
        lockStepTurn += 1;
        FixedPoint dt = new FixedPoint(_turnClock.LockStepTurnInterval) / GlobalDefine.MillisecPerSecond;
        FixedVector3 pStart = pos;
        FixedVector3 vStart = vel;
        MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, accl, gravityY, dt);
        hitGroundTimes = 0;
        // A product of zero (a step that starts or ends on the net plane) is no crossing.
        if (FixedPoint.Sign(pStart.z * pos.z) == -1 && !isPassingNet)
        {
            pos = pStart;
            vel = vStart;
            MoveBallCaculator.CalculateStoppedByNet(ref pos, ref vel, accl, new FixedPoint(_physics.gravity), ref dt, out pStart, out vStart);
        }
        if (pos.y > FixedPoint.Zero)
        {
            return;
        }
        if (bounceTimes >= 2)
        {
            pos.y = FixedPoint.Zero;
            vel.y = FixedPoint.Zero;
            accl = MoveBallCaculator.RollDeceleration(pStart, vStart, new FixedPoint(_physics.scroll_accl), ref pos, ref vel);
            return;
        }
        int n = MoveBallCaculator.CalculateBounce(pStart, vStart, accl, bounceAngle, bounceAtten, gravityY, dt,
            ref hitGroundPos, ref pos, ref vel);
        hitGroundTimes = n;
        accl = FixedVector3.Zero;
        reboundState = E_BallReboundState.BRS_ByGround;
        bounceTimes += n;
    }
}
