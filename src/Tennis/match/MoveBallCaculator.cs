using Engine;

namespace Tennis;

/// <summary>
/// The stateless fixed-point ball kernel: step integration, ground bounce, net stop and the
/// launch solvers. Formulas are evaluated in the written order because fixed-point rounding
/// depends on it. Allocation-free apart from the log lines.
/// </summary>
public static class MoveBallCaculator
{
    private static readonly FixedPoint Two = new(2);
    private static readonly FixedPoint MaxBounceAngle = new(85);
    private static readonly FixedPoint NetFactorAlong = new(-0.2f);
    private static readonly FixedPoint NetFactorAcross = new(0.2f);
    private static readonly FixedPoint NetFactorVertical = new(0.5f);
    private static readonly FixedPoint HalfFromFloat = new(0.5f);
    private static readonly FixedPoint AcclThreshold = new(0.001f);

    /// <summary>
    /// Most ground contacts counted in one step. Near-flat hops shrink toward zero length without
    /// reaching it in fixed point, so an unbounded count could run for hundreds of millions of
    /// passes; real flights make a handful.
    /// </summary>
    public const int MaxContactsPerStep = 32;

    /// <summary>Kick, drift, kick over dt with gravity on y and the extra acceleration on all axes.</summary>
    public static void UpdateBallMovement(ref FixedVector3 position, ref FixedVector3 velocity, FixedVector3 acceleration,
        FixedPoint gravityNegative, FixedPoint dt)
    {
        // Both kicks add the same half-step terms, so each is worked out once; adding a zero term (no extra
        // acceleration, the usual case) leaves the velocity as it is, so that addition is skipped.
        FixedPoint gravityKick = gravityNegative * dt / Two;
        bool accelerated = acceleration != FixedVector3.Zero;
        FixedVector3 kick = accelerated ? acceleration * dt / Two : FixedVector3.Zero;
        velocity.y = velocity.y + gravityKick;
        if (accelerated)
        {
            velocity = velocity + kick;
        }
        position = position + velocity * dt;
        velocity.y = velocity.y + gravityKick;
        if (accelerated)
        {
            velocity = velocity + kick;
        }
    }

    /// <summary>
    /// Ground contacts of a ball that ends a step at or below the ground, recomputed from the state
    /// before the step. hitGroundPos gets the first contact; newBallPos and newBallVelocity the
    /// state at the end of dt.
    /// </summary>
    public static int CalculateBounce(FixedVector3 position, FixedVector3 velocity, FixedVector3 acceleration,
        FixedPoint bounceAngle, FixedPoint bounceAtten, FixedPoint gravityNegative, FixedPoint dt,
        ref FixedVector3 hitGroundPos, ref FixedVector3 newBallPos, ref FixedVector3 newBallVelocity)
    {
        // Each further contact within dt is one more pass of this loop from the previous contact,
        // with no extra acceleration; only the first contact point is reported.
        int contacts = 0;
        FixedVector3 p = position;
        FixedVector3 v = velocity;
        FixedVector3 a = acceleration;
        FixedPoint remaining = dt;
        while (true)
        {
            if (v.Magnitude < PhysicsDefine.SLEEP_THRESHOLD)
            {
                // Asleep where it lies, on the ground: left below it, gravity would pull it down every step.
                newBallVelocity = FixedVector3.Zero;
                newBallPos = new FixedVector3(p.x, FixedPoint.Zero, p.z);
                return contacts;
            }
            FixedPoint t = FixedPoint.Zero;
            if (p.y > FixedPoint.Zero || v.y > FixedPoint.Zero)
            {
                FixedPoint accY = gravityNegative + a.y;
                FixedPoint disc = v.y * v.y - Two * accY * p.y;
                if (disc < FixedPoint.Zero)
                {
                    Log.Error("CalculateBounce: no ground contact, height " + p.y + ", vertical speed " + v.y);
                }
                else
                {
                    t = (-FixedPoint.Sqrt(disc) - v.y) / accY;
                }
            }
            // A further hop that takes no time would repeat itself for ever; the ball is left where
            // the previous contact put it.
            if (contacts > 0 && t <= FixedPoint.Zero)
            {
                return contacts;
            }
            FixedVector3 contact = p + v * t + a * (HalfFromFloat * t * t);
            contact.y = FixedPoint.Zero;
            if (contacts == 0)
            {
                hitGroundPos = contact;
            }
            FixedPoint rem = remaining - t;
            FixedVector3 w = v + (new FixedVector3(FixedPoint.Zero, gravityNegative, FixedPoint.Zero) + a) * t;
            var horizontal = new FixedVector3(w.x, FixedPoint.Zero, w.z);
            FixedPoint incidence = FixedVector3.Angle(w, horizontal);
            FixedPoint theta = FixedPoint.ToRadians(FixedPoint.Clamp(incidence + bounceAngle, FixedPoint.Zero, MaxBounceAngle));
            FixedPoint h = horizontal.Magnitude;
            FixedVector3 u = new FixedVector3(w.x, h * FixedPoint.Tan(theta), w.z).Normalized;
            FixedVector3 b = u * w.Magnitude * bounceAtten;
            FixedPoint gRem = gravityNegative * rem;
            newBallVelocity = new FixedVector3(b.x, b.y + gRem, b.z);
            newBallPos = contact + newBallVelocity * rem;
            newBallPos.y = (b.y + b.y + gRem) / Two * rem;
            contacts++;
            // Another contact needs time left: with rem = 0 the end height is exactly 0 and the
            // test alone would keep hopping with negative time.
            if (newBallPos.y <= FixedPoint.Zero && b.y > FixedPoint.Zero && rem > FixedPoint.Zero && contacts < MaxContactsPerStep)
            {
                p = contact;
                v = b;
                a = FixedVector3.Zero;
                remaining = rem;
                continue;
            }
            return contacts;
        }
    }

    /// <summary>
    /// Stops a ball at the net plane and lets it drop back. On return position and velocity are the
    /// end-of-step state, bouncePos and bounceVel the state just after the net, dt the time left after it.
    /// </summary>
    public static void CalculateStoppedByNet(ref FixedVector3 position, ref FixedVector3 velocity, FixedVector3 acceleration,
        FixedPoint gravityNegative, ref FixedPoint dt, out FixedVector3 bouncePos, out FixedVector3 bounceVel)
    {
        // Without speed along z the ball meets the net where it is now (a division by zero gives -1 s).
        FixedPoint tNet = velocity.z == FixedPoint.Zero ? FixedPoint.Zero : -position.z / velocity.z;
        dt = dt - tNet;
        UpdateBallMovement(ref position, ref velocity, acceleration, gravityNegative, tNet);
        position.z = FixedPoint.Zero;
        velocity.z = velocity.z * NetFactorAlong;
        velocity.x = velocity.x * NetFactorAcross;
        velocity.y = velocity.y * NetFactorVertical;
        bouncePos = position;
        bounceVel = velocity;
        UpdateBallMovement(ref position, ref velocity, acceleration, gravityNegative, dt);
    }

    /// <summary>
    /// The roll's deceleration for the next step, along the ball's way. A step whose deceleration has
    /// turned the ball round (or found it still) ends with the ball at rest where it stopped, its
    /// stopping distance along its way from the step's start: pushed back and forth instead, it would
    /// creep about a centimetre a step for ever.
    /// </summary>
    public static FixedVector3 RollDeceleration(FixedVector3 startPos, FixedVector3 before, FixedPoint scrollAccl, ref FixedVector3 position, ref FixedVector3 velocity)
    {
        if (velocity.x * before.x + velocity.z * before.z > FixedPoint.Zero)
        {
            return velocity.Normalized * scrollAccl;
        }
        var way = new FixedVector3(before.x, FixedPoint.Zero, before.z);
        FixedPoint speed = way.Magnitude;
        FixedPoint decel = FixedPoint.Abs(scrollAccl);
        FixedPoint stop = decel > FixedPoint.Zero ? speed * speed / (Two * decel) : FixedPoint.Zero;
        position = new FixedVector3(startPos.x, FixedPoint.Zero, startPos.z) + way.Normalized * stop;
        velocity = FixedVector3.Zero;
        return FixedVector3.Zero;
    }

    /// <summary>Whether a flight from startPos clears the net; straight-line time to the net plane, one net height across.</summary>
    public static bool IsBallPassingNet(FixedVector3 startPos, FixedVector3 velocity, FixedVector3 acceleration,
        FixedPoint gravityNegative, CourtSettingGDSData court)
    {
        FixedPoint t = -startPos.z / velocity.z;
        FixedPoint y = startPos.y + velocity.y * t + HalfFromFloat * (gravityNegative + acceleration.y) * t * t;
        return y >= new FixedPoint(court.net_height);
    }

    /// <summary>Time to cover length along one axis from speed vel under constant accl; the largest value when never reached.</summary>
    public static FixedPoint GetTimeForMove(FixedPoint length, FixedPoint vel, FixedPoint accl)
    {
        FixedPoint d = vel * vel + Two * accl * length;
        if (FixedPoint.Abs(accl) > AcclThreshold)
        {
            if (d >= FixedPoint.Zero)
            {
                FixedPoint root = FixedPoint.Sqrt(d);
                return FixedPoint.Min((root - vel) / accl, (-root - vel) / accl);
            }
            return FixedPoint.MaxValue;
        }
        return length / vel;
    }

    /// <summary>Vertical launch speed that brings a ball from startPosY to the ground after flyTime.</summary>
    public static FixedPoint CaculateSpeedYToHitTargetAtTime(FixedPoint startPosY, FixedPoint flyTime, FixedPoint gravityNegative) =>
        -startPosY / flyTime - gravityNegative * flyTime / Two;

    /// <summary>Vertical speed with which a ball from height 0 is at net height when it reaches the net.</summary>
    public static FixedPoint CalculateSpeedYToPassNet(FixedPoint startPosZ, FixedPoint velZ, FixedPoint acclZ,
        FixedPoint gravityNegative, CourtSettingGDSData court)
    {
        FixedPoint t = GetTimeForMove(startPosZ, velZ, acclZ);
        if (Log.Enabled)
        {
            Log.Info("CalculateSpeedYToPassNet time " + t);
        }
        return (new FixedPoint(court.net_height) - gravityNegative * t * t / Two) / t;
    }

    /// <summary>Extra vertical acceleration that grounds a ball launched at startPosY with velY after flyTime.</summary>
    public static FixedPoint CaculateAccelerateForAngle(FixedPoint startPosY, FixedPoint flyTime, FixedPoint gravityNegative, FixedPoint velY) =>
        Two * (-startPosY - velY * flyTime) / flyTime / flyTime - gravityNegative;

    /// <summary>Launch velocity that reaches targetPosition after timeToTargetPosition.</summary>
    public static FixedVector3 CaculateVelocityToHitTargetAtTime(FixedVector3 startPosition, FixedVector3 targetPosition,
        FixedPoint gravityNegative, FixedPoint timeToTargetPosition)
    {
        if (timeToTargetPosition <= FixedPoint.Zero)
        {
            Log.Error("CaculateStartVelocity called with invalid timeToTargetPosition");
        }
        FixedVector3 d = targetPosition - startPosition;
        var dH = new FixedVector3(d.x, FixedPoint.Zero, d.z);
        FixedPoint s = dH.Magnitude / timeToTargetPosition;
        FixedPoint vy = (targetPosition.y - startPosition.y - HalfFromFloat * gravityNegative * timeToTargetPosition * timeToTargetPosition)
            / timeToTargetPosition;
        FixedVector3 n = dH.Normalized;
        return new FixedVector3(n.x * s, vy, n.z * s);
    }
}
