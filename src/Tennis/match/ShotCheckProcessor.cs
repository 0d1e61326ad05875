/*
 * Decides whether a character can reach the ball with one of several shot types, and writes the
 * chosen swing, run and contact into the calculator's result. CheckShot takes the types in order
 * and asks GetNearestLockStepForHit for the contact time of each, then checks that the character
 * can get there and prepare in time. That prediction runs CheckNearest on the present arc and,
 * where the bounce condition allows, on the arc after a computed bounce. CheckNearest finds the
 * times at which the ball is within reach in height and picks one close to the owner. Times are
 * seconds inside the prediction and whole milliseconds once it returns.
 */
namespace Tennis;

/// <summary>
/// One candidate set of shot types with its bounce condition and the largest distance of the
/// standing spot from the net, and the closed-form prediction of when a swing can meet the ball.
/// The prediction makes no random draws and allocates nothing.
/// </summary>
public class ShotCheckProcessor
{
    public List<E_CharacterShotType> m_ShotTypes;
    public E_ShotBounceType m_BounceType;
    /// <summary>
    /// Compared with the absolute z of the standing spot, so one limit serves both halves of the
    /// court.
    /// </summary>
    public FixedPoint m_ZLimit;

    private readonly PhysicsSettingGDSData _physics;
    private readonly CourtSettingGDSData _court;

    private static readonly FixedPoint Two = new(2);
    private static readonly FixedPoint Half = new(0.5f);
    /// <summary>
    /// Horizontal acceleration up to this size counts as none, because the braking formula divides
    /// by it.
    /// </summary>
    private static readonly FixedPoint BrakeThreshold = new(0.001f);
    /// <summary>
    /// In degrees; staying below 90 keeps the tangent used for the rebound direction finite.
    /// </summary>
    private static readonly FixedPoint MaxBounceAngle = new(85);

    public ShotCheckProcessor(E_CharacterShotType[] types, E_ShotBounceType bounceType, float zLimit)
        : this(types, bounceType, zLimit, App.GDSMgr!.GetGDSObj<PhysicsSettingGDSData>(), App.GDSMgr!.GetGDSObj<CourtSettingGDSData>())
    {
    }

    /// <summary>
    /// Takes the physics and court tables directly, which is enough for the prediction; CheckShot
    /// still reads the hit range and character tables through App.GDSMgr.
    /// </summary>
    public ShotCheckProcessor(E_CharacterShotType[] types, E_ShotBounceType bounceType, float zLimit,
        PhysicsSettingGDSData physics, CourtSettingGDSData court)
    {
        m_ShotTypes = new List<E_CharacterShotType>(types);
        m_BounceType = bounceType;
        m_ZLimit = new FixedPoint(zLimit);
        _physics = physics;
        _court = court;
    }

    /// <summary>
    /// Tries the set's types against the ball in order. A type met with a step wins at once; among
    /// types that need a run the strictly shortest run wins, the earlier type on a tie.
    /// </summary>
    public bool CheckShot(int hitDir, CharacterSnap snap, HitResultCalculator calculator)
    {
        // Written only when a type is accepted, so its fields stay as they were if the method
        // returns false.
        HitResultParam r = calculator.GetHitResultParam();
        BallSnap s = Match.Current!.TennisBall!.Snap;
        GDSKit.GDSMgr gds = App.GDSMgr!;
        HitRangeGDSData hitRange = gds.GetGDSObj<HitRangeGDSData>();
        CharacterAttributeGDSData character = gds.GetGDSObj<CharacterAttributeGDSData>();
        var range0 = new FixedPoint(hitRange.range0);
        var swingSide2 = new FixedVector2(new FixedPoint(hitDir), FixedPoint.Zero);
        var swingSide3 = new FixedVector3(new FixedPoint(hitDir), FixedPoint.Zero, FixedPoint.Zero);
        // Signed, so a negative estimate (a zero divisor's -1) still counts as shorter than none.
        long best = uint.MaxValue;
        bool accepted = false;
        foreach (E_CharacterShotType type in m_ShotTypes)
        {
            E_CharacterShotAnim anim = ShotUtils.GetShotAnim(type, hitDir);
            ShotAnimItem a = calculator.AnimRow(anim);
            // Fresh copies for each type, because the prediction moves them to the contact point
            // and the next type must start again from the real ball.
            FixedVector3 ballPos = s.pos;
            FixedVector3 ballVel = s.vel;
            E_BallReboundState rebound = s.reboundState;
            FixedVector3 o = snap.TransformPosFP;
            int sign = snap.sign;
            FixedPoint minPrepare = new FixedPoint(a.min_prepare_time) / GlobalDefine.MillisecPerSecond;
            // The offset from the character to the point where this swing meets the ball; sign
            // mirrors it for the player facing the other way.
            var k = new FixedVector3(new FixedPoint((float)sign * a.offset_x), FixedPoint.Zero, new FixedPoint((float)sign * a.offset_z));
            FixedVector3 c = o + k;
            int h = GetNearestLockStepForHit(ref ballPos, ref ballVel, s.accl, sign, s.bounceAngle, s.bounceAtten, minPrepare, c,
                new FixedPoint(a.min_height), new FixedPoint(a.max_height), ref rebound, m_BounceType);
            if (h < 0)
            {
                continue;
            }
            // Taking the offset off the contact point gives the spot to stand on: contact at x 3.0
            // with an offset of 0.8 means standing at 2.2.
            FixedVector3 u = ballPos - k;
            if (FixedPoint.Abs(u.z) > m_ZLimit)
            {
                continue;
            }
            FixedVector3 m = u - o;
            // Height is dropped because the character only has ground to cover.
            m.y = FixedPoint.Zero;
            FixedPoint runSide = FixedVector2.Dot(snap.moveDir, swingSide2);
            FixedPoint targetSide = FixedVector3.Dot(m, swingSide3);
            if (m.Magnitude < range0)
            {
                int needed = runSide > FixedPoint.Zero ? a.run_min_prepare_time : a.min_prepare_time;
                if (h < needed)
                {
                    continue;
                }
                // Overwrites whatever run an earlier type left in the result, since a step is
                // preferred even when it is found later.
                r.IsRunCrossfade = runSide > FixedPoint.Zero;
                r.MoveType = 0;
                r.MoveTime = 0;
                Accept(r, type, anim, h, ballPos);
                return true;
            }
            FixedPoint seconds = MoveCharacterCalculator.GetTimeNeededForMove(snap.Owner.Property.GetSpeed(), snap.speedFactor, snap.moveDir,
                new FixedVector2(m.x, m.z), character);
            int moveTime = (seconds * new FixedPoint(1000)).ToInt();
            // The swing may begin up to 150 ms before the run ends. A run of 400 ms gives a lead
            // of 250 ms, so with 300 ms of preparation the ball must be at least 550 ms away. Runs
            // shorter than the overlap give a lead of 0, not a negative one.
            FixedPoint lead = FixedPoint.Max(FixedPoint.Zero, new FixedPoint(moveTime) - ShotAnimParam.CrossFadeTime);
            bool crossfade = targetSide > FixedPoint.Zero;
            FixedPoint neededRun = lead + new FixedPoint(crossfade ? a.min_prepare_time : a.run_min_prepare_time);
            if (new FixedPoint(h) < neededRun || moveTime >= best)
            {
                continue;
            }
            best = moveTime;
            r.IsRunCrossfade = crossfade;
            r.MoveType = 1;
            r.MoveTime = unchecked((uint)moveTime);
            Accept(r, type, anim, h, ballPos);
            accepted = true;
        }
        return accepted;
    }

    private static void Accept(HitResultParam r, E_CharacterShotType type, E_CharacterShotAnim anim, int hitTime, FixedVector3 hitPosition)
    {
        r.ShotType = type;
        r.ShotAnimType = anim;
        r.HitTime = (uint)hitTime;
        r.HitPosition = hitPosition;
    }

    /// <summary>
    /// Whole milliseconds until the swing can meet the ball in [minHeight, maxHeight], or -1. On
    /// success ballPos, ballVel and reboundState describe the ball at contact; on -1 the position and
    /// velocity are unchanged (the rebound state may already say a bounce was predicted).
    /// </summary>
    public int GetNearestLockStepForHit(ref FixedVector3 ballPos, ref FixedVector3 ballVel, FixedVector3 accelerate, int sign,
        FixedPoint bounceAngle, FixedPoint bounceAtten, FixedPoint minPrepareTime, FixedVector3 ownerPos, FixedPoint minHeight,
        FixedPoint maxHeight, ref E_BallReboundState reboundState, E_ShotBounceType bounceType)
    {
        // Two measures of the way to the nearest approach: the first serves an arc that has not
        // bounced, the horizontal one an arc after the bounce.
        FixedPoint nearest = ShotUtils.GetNearestBallMoveLength(ballPos, ballVel, ownerPos);
        FixedPoint nearestH = ShotUtils.GetNearestBallMoveLengthHorizontal(ballPos, ballVel, ownerPos);
        var g = new FixedPoint(_physics.gravity);
        var gravity = new FixedVector3(FixedPoint.Zero, g, FixedPoint.Zero);
        FixedPoint minTime = FixedPoint.MaxValue;
        bool isNearestOK = false;
        if (reboundState == E_BallReboundState.BRS_ByGround)
        {
            if (bounceType == E_ShotBounceType.BeforeBounce)
            {
                return -1;
            }
            if (!CheckNearest(ballPos, ballVel, accelerate, sign, ownerPos, minHeight, maxHeight, true, nearestH, ref minTime, ref isNearestOK))
            {
                return -1;
            }
            Advance(ref ballPos, ref ballVel, gravity + accelerate, minTime);
            return ToMilliseconds(minTime);
        }
        // Contact before the bounce is tried first and wins if found. With minHeight at or above
        // the ground, each time accepted here comes before the ball lands.
        if (bounceType != E_ShotBounceType.AfterBounce
            && CheckNearest(ballPos, ballVel, accelerate, sign, ownerPos, minHeight, maxHeight, false, nearest, ref minTime, ref isNearestOK))
        {
            Advance(ref ballPos, ref ballVel, gravity + accelerate, minTime);
            return ToMilliseconds(minTime);
        }
        if (bounceType == E_ShotBounceType.BeforeBounce)
        {
            return -1;
        }
        FixedVector3 p = ballPos;
        FixedVector3 v = ballVel;
        FixedPoint gy = g + accelerate.y;
        // Never negative for a ball at or above the ground under downward gravity; an upward extra
        // acceleration stronger than gravity takes the kernels' fallback root of 0.
        FixedPoint tb = (-FixedPoint.SqrtOrZero(v.y * v.y - Two * gy * p.y) - v.y) / gy;
        // Gravity is left out because it changes only y, which is set to ground level next.
        FixedVector3 p0 = p + v * tb + accelerate * (Half * tb * tb);
        p0.y = FixedPoint.Zero;
        FixedVector3 w = v + (gravity + accelerate) * tb;
        var wFlat = new FixedVector3(w.x, FixedPoint.Zero, w.z);
        // The angle between the falling velocity and the ground is unsigned, so bounceAngle adds
        // to it directly: a ball coming in at 30 degrees with a bounceAngle of 5 leaves at 35.
        FixedPoint theta = FixedPoint.ToRadians(FixedPoint.Clamp(FixedVector3.Angle(w, wFlat) + bounceAngle, FixedPoint.Zero, MaxBounceAngle));
        // Keeps the horizontal heading, turns the ball upward by theta and scales the impact
        // speed: 20 with a bounceAtten of 0.7 leaves at 14.
        FixedVector3 u = new FixedVector3(w.x, wFlat.Magnitude * FixedPoint.Tan(theta), w.z).Normalized * w.Magnitude * bounceAtten;
        reboundState = E_BallReboundState.BRS_ByGround;
        FixedVector3 run = p0 - p;
        run.y = FixedPoint.Zero;
        // The part of the way to the nearest approach that remains after the bounce; negative when
        // the ball lands beyond that point.
        FixedPoint nearestAfter = nearestH - run.Magnitude;
        if (!CheckNearest(p0, u, FixedVector3.Zero, sign, ownerPos, minHeight, maxHeight, true, nearestAfter, ref minTime, ref isNearestOK))
        {
            return -1;
        }
        // Must use minTime while it still counts from the bounce; adding tb afterwards makes it
        // count from now. A bounce after 0.5 s and contact 0.25 s later return 750 ms.
        ballPos = p0 + (u + gravity * (minTime / Two)) * minTime;
        ballVel = u + minTime * gravity;
        minTime = minTime + tb;
        return ToMilliseconds(minTime);
    }

    /// <summary>
    /// Searches one arc without a bounce for the contact time: the nearest approach when it lies in
    /// the height band and the hitter's span, otherwise the nearest remaining window end.
    /// </summary>
    public bool CheckNearest(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 accelerate, int sign, FixedVector3 ownerPos,
        FixedPoint minHeight, FixedPoint maxHeight, bool bounced, FixedPoint nearestLength, ref FixedPoint minTime, ref bool isNearestOK)
    {
        FixedPoint s = new FixedVector3(ballVel.x, FixedPoint.Zero, ballVel.z).Magnitude;
        // Horizontal acceleration is taken as braking whatever its direction, hence the minus
        // sign.
        FixedPoint k = -new FixedVector3(accelerate.x, FixedPoint.Zero, accelerate.z).Magnitude;
        FixedPoint tNear;
        if (FixedPoint.Abs(k) > BrakeThreshold)
        {
            // Solves s * t + k * t * t / 2 = nearestLength. With speed 20, k -2 and length 36, d
            // is 256 and the time is (16 - 20) / -2 = 2 seconds. A negative d means the ball would
            // stop before that point, and the time falls back to 0.
            FixedPoint d = s * s + Two * k * nearestLength;
            tNear = d >= FixedPoint.Zero ? (FixedPoint.Sqrt(d) - s) / k : FixedPoint.Zero;
        }
        else
        {
            tNear = nearestLength / s;
        }

        FixedPoint gy = new FixedPoint(_physics.gravity) + accelerate.y;
        FixedPoint dMin = Discriminant(ballPos.y, ballVel.y, gy, minHeight);
        // The arc never comes up to minHeight, so no time can fit.
        if (dMin < FixedPoint.Zero)
        {
            return false;
        }
        FixedPoint rootMin = FixedPoint.Sqrt(dMin);
        // With gy negative, a1 is when the ball rises through minHeight and a2 when it falls
        // through it. From height 1 with vertical speed 7, gy -10 and minHeight 1, they are 0 and
        // 1.4 seconds.
        FixedPoint a1 = (-ballVel.y + rootMin) / gy;
        FixedPoint a2 = (-ballVel.y - rootMin) / gy;
        FixedPoint dMax = Discriminant(ballPos.y, ballVel.y, gy, maxHeight);
        // An arc that passes above maxHeight is out of reach in the middle, which leaves a rising
        // window a1 to b1 and a falling one b2 to a2. With maxHeight 2.2 the example above gives 0
        // to 0.2 and 1.2 to 1.4. Otherwise the single window is a1 to a2.
        bool twoWindows = dMax >= FixedPoint.Zero;
        FixedPoint b1 = FixedPoint.Zero;
        FixedPoint b2 = FixedPoint.Zero;
        if (twoWindows)
        {
            FixedPoint rootMax = FixedPoint.Sqrt(dMax);
            b1 = (-ballVel.y + rootMax) / gy;
            b2 = (-ballVel.y - rootMax) / gy;
        }

        FixedPoint n = GetNetTime(ballPos, ballVel, accelerate, sign);
        FixedPoint b = GetBorderTime(ballPos, ballVel, accelerate, sign);
        // Holds the nearest approach between the net line and the back edge; the net time has the
        // last word if the two conflict.
        FixedPoint t = FixedPoint.Max(FixedPoint.Min(tNear, b), n);
        if (t > FixedPoint.Zero
            && (Within(t, a1, b1) || (twoWindows ? Within(t, b2, a2) : Within(t, a1, a2))))
        {
            minTime = t;
            isNearestOK = true;
            return true;
        }

        bool risingDropped = false;
        bool fallingDropped = false;
        if (twoWindows)
        {
            // Cuts off what happens before the ball has crossed to the hitter's side. In the
            // example, a net time of 0.5 lies between the windows and drops the rising one, while
            // a net time before a1 changes nothing.
            if (a1 <= n && n < b1)
            {
                a1 = n;
            }
            else if (b2 <= n && n < a2)
            {
                b2 = n;
                risingDropped = true;
            }
            else if (b1 < n && n < b2)
            {
                risingDropped = true;
            }
            else if (n > a2)
            {
                risingDropped = true;
                fallingDropped = true;
            }

            // Cuts off what happens after the ball has left the playing space: a border time of
            // 1.3 shortens the falling window to 1.2 to 1.3, and one between the windows drops it.
            if (a1 <= b && b < b1)
            {
                b1 = b;
                fallingDropped = true;
            }
            else if (b2 <= b && b < a2)
            {
                a2 = b;
            }
            else if (b1 < b && b < b2)
            {
                fallingDropped = true;
            }
            else if (b < a1)
            {
                risingDropped = true;
                fallingDropped = true;
            }
        }
        else if (n > a2 || b < a1)
        {
            risingDropped = true;
            fallingDropped = true;
        }
        else if (a1 <= n && n <= a2)
        {
            a1 = n;
        }
        else if (a1 <= b && b <= a2)
        {
            a2 = b;
        }

        // Starts at the maximum so that the first end lying in the future is kept. In the example
        // with a nearest approach at 0.8 s, the ends 1.2 and 1.3 are left to compare.
        FixedPoint minDistance = FixedPoint.MaxValue;
        bool accepted = false;
        if (!risingDropped)
        {
            // The compound assignment evaluates its right side even when accepted is already true,
            // which is needed because each call may replace minTime with a closer end.
            accepted |= CheckEnd(ballPos, ballVel, ownerPos, a1, bounced, ref minTime, ref minDistance);
            if (twoWindows)
            {
                accepted |= CheckEnd(ballPos, ballVel, ownerPos, b1, bounced, ref minTime, ref minDistance);
            }
        }
        if (!fallingDropped)
        {
            accepted |= CheckEnd(ballPos, ballVel, ownerPos, a2, bounced, ref minTime, ref minDistance);
            if (twoWindows)
            {
                accepted |= CheckEnd(ballPos, ballVel, ownerPos, b2, bounced, ref minTime, ref minDistance);
            }
        }
        return accepted;
    }

    /// <summary>Time until the ball is shot_distance_to_net past the net on the hitter's half.</summary>
    public FixedPoint GetNetTime(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 accl, int sign)
    {
        // The hitter's half lies on the side of z opposite to sign: for sign 1 and a distance of
        // 0.5 the target is z -0.5, for sign -1 it is 0.5.
        float zN = -((float)sign * _court.shot_distance_to_net);
        return MoveBallCaculator.GetTimeForMove(new FixedPoint(zN) - ballPos.z, ballVel.z, accl.z);
    }

    /// <summary>Time until the ball reaches the back edge of the hitter's playing space.</summary>
    public FixedPoint GetBorderTime(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 accl, int sign)
    {
        float zB = -((float)sign * _court.clear_space_half_length);
        return MoveBallCaculator.GetTimeForMove(new FixedPoint(zB) - ballPos.z, ballVel.z, accl.z);
    }

    /// <summary>Ground distance from the owner to the ball's straight path at the time (gravity ignored).</summary>
    public FixedPoint GetDistanceToOwner(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos, FixedPoint time)
    {
        FixedVector3 d = ownerPos - (ballPos + ballVel * time);
        d.y = FixedPoint.Zero;
        return d.Magnitude;
    }

    /// <summary>Distance along the court from the owner to the ball's straight path at the time.</summary>
    public FixedPoint GetDistanceHorizontalToOwner(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos, FixedPoint time)
    {
        FixedVector3 q = ballPos + ballVel * time;
        return FixedPoint.Abs(q.z - ownerPos.z);
    }

    public bool CheckDistance(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos, FixedPoint time,
        ref FixedPoint minTime, ref FixedPoint minDistance)
    {
        // A window end at or before the present moment can no longer be used for a swing.
        if (time <= FixedPoint.Zero)
        {
            return false;
        }
        return Keep(GetDistanceToOwner(ballPos, ballVel, ownerPos, time), time, ref minTime, ref minDistance);
    }

    public bool CheckDistanceHorizontal(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos, FixedPoint time,
        ref FixedPoint minTime, ref FixedPoint minDistance)
    {
        if (time <= FixedPoint.Zero)
        {
            return false;
        }
        return Keep(GetDistanceHorizontalToOwner(ballPos, ballVel, ownerPos, time), time, ref minTime, ref minDistance);
    }

    /// <summary>
    /// Before a bounce the ends are ranked by full ground distance; after it only the distance
    /// along z counts, so a sideways gap does not affect the choice.
    /// </summary>
    private bool CheckEnd(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos, FixedPoint time, bool bounced,
        ref FixedPoint minTime, ref FixedPoint minDistance) => bounced
        ? CheckDistanceHorizontal(ballPos, ballVel, ownerPos, time, ref minTime, ref minDistance)
        : CheckDistance(ballPos, ballVel, ownerPos, time, ref minTime, ref minDistance);

    private static bool Keep(FixedPoint distance, FixedPoint time, ref FixedPoint minTime, ref FixedPoint minDistance)
    {
        // Strictly smaller, so on equal distances the end tested first stays. The two ref values
        // change together and always describe the same end.
        if (distance < minDistance)
        {
            minTime = time;
            minDistance = distance;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The squared vertical speed at height h, from the constant acceleration formula; negative
    /// when the ball never gets to h.
    /// </summary>
    private static FixedPoint Discriminant(FixedPoint py, FixedPoint vy, FixedPoint gy, FixedPoint h) => vy * vy + Two * gy * (h - py);

    private static bool Within(FixedPoint t, FixedPoint lo, FixedPoint hi) => lo <= t && t <= hi;

    /// <summary>
    /// Exact for constant acceleration: the starting velocity plus half the change, times the
    /// duration. Speed 10 with acceleration -10 over 0.5 s moves 3.75 and ends at speed 5.
    /// </summary>
    private static void Advance(ref FixedVector3 p, ref FixedVector3 v, FixedVector3 a, FixedPoint time)
    {
        FixedVector3 v0 = v;
        p = p + (v0 + a * (time / Two)) * time;
        v = v0 + time * a;
    }

    private static int ToMilliseconds(FixedPoint seconds) => (seconds * GlobalDefine.MillisecPerSecond).ToInt();
}
