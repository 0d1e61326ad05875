namespace Tennis;

/// <summary>
/// The ball machine's aimed launch: a landing spot on the player's half (two synchronised draws), a flight time
/// under the braking horizontal acceleration, and a launch elevation held within the parameters' angles by an
/// extra vertical acceleration, so the ball still lands on the spot after that time. All in fixed point.
/// </summary>
public static class BallMachineLaunch
{
    private static readonly FixedPoint SmallAccel = new(0.01f);

    /// <summary>What one launch wrote into the ball, for the view and for checks.</summary>
    public readonly struct Result
    {
        public Result(FixedVector3 target, FixedVector3 velocity, FixedVector3 acceleration, FixedPoint flightTime, FixedPoint elevation)
        {
            Target = target;
            Velocity = velocity;
            Acceleration = acceleration;
            FlightTime = flightTime;
            Elevation = elevation;
        }

        public FixedVector3 Target { get; }
        public FixedVector3 Velocity { get; }
        public FixedVector3 Acceleration { get; }
        public FixedPoint FlightTime { get; }

        /// <summary>The natural (unclamped) launch elevation in degrees.</summary>
        public FixedPoint Elevation { get; }
    }

    /// <summary>Launches the ball snapshot from the machine at (machineX, height, machineZ) as the parameters say.</summary>
    public static Result Launch(BallSnap snap, FixedPoint machineX, FixedPoint machineZ, BallMoveParam p, FixedPoint gravity,
        RandomMgr random, EquipPropertyGDSData equip)
    {
        var s = new FixedVector3(machineX, new FixedPoint(p.height), machineZ);
        snap.pos = s;
        snap.hitPlayerId = 2;
        FixedVector3 target = PlacementCaculator.GetCommonPlacement(FixedPoint.One, new FixedPoint(4), new FixedPoint(p.offset_x),
            new FixedPoint(p.min_z), new FixedPoint(p.max_z), -1, (ShotDirection)p.direction, FixedPoint.One, random, equip);
        snap.targetPlacement = target;

        var v = new FixedPoint(p.speed);
        FixedPoint a = v * new FixedPoint(p.accl_horizontal);
        FixedVector3 d = target - s;
        d.y = FixedPoint.Zero;
        FixedPoint length = d.Magnitude;
        FixedVector3 n = d.Normalized;
        FixedPoint t;
        if (FixedPoint.Abs(a) < SmallAccel)
        {
            t = length / v;
        }
        else
        {
            // A braking so strong that the ball would stop short gives a negative root; the stopping time stands in.
            t = (FixedPoint.SqrtOrZero(v * v + new FixedPoint(2) * a * length) - v) / a;
        }
        FixedPoint vy = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(s.y, t, gravity);
        FixedPoint ay = FixedPoint.Zero;
        FixedPoint e = FixedPoint.ToDegrees(FixedPoint.Atan(vy / v));
        var minAngle = new FixedPoint(p.min_angle);
        var maxAngle = new FixedPoint(p.max_angle);
        if (e < minAngle || e > maxAngle)
        {
            FixedPoint clamped = FixedPoint.Clamp(e, minAngle, maxAngle);
            FixedPoint vyClamped = v * FixedPoint.Tan(FixedPoint.ToRadians(clamped));
            var limit = new FixedPoint(p.accl_vertical_limit);
            ay = FixedPoint.Clamp(MoveBallCaculator.CaculateAccelerateForAngle(s.y, t, gravity, vyClamped), -limit, limit);
            vy = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(s.y, t, gravity + ay);
        }
        var velocity = new FixedVector3(n.x * v, vy, n.z * v);
        var acceleration = new FixedVector3(a * n.x, ay, a * n.z);
        snap.vel = velocity;
        snap.accl = acceleration;
        snap.bounceAngle = new FixedPoint(p.bounce_angle);
        snap.bounceAtten = new FixedPoint(p.bounce_atten);
        return new Result(target, velocity, acceleration, t, e);
    }
}
