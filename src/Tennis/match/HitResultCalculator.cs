/*
 * Turns one player's stored touch into a hit decision against the ball's current flight. SetParam
 * stores the input, then Run filters out balls that cannot be played, offers the rest to candidate
 * sets in priority order and takes the first that accepts. An accepted stroke gets a standing spot
 * and, through GetShotSpeed, a landing spot and launch values; a miss gets only an animation and a
 * shot type. Results stay in m_HitResult, m_HitResultParam and m_Shot until the next decision, so
 * callers read them after Run.
 */
namespace Tennis;

/// <summary>
/// One player's shot choice: what a touch or swipe does with the ball as it flies now, and the
/// trajectory of a successful stroke. Deterministic; the only draws are the stroke's landing spot.
/// </summary>
public class HitResultCalculator
{
    public CharacterSnap Owner;
    public BaseShot? m_Shot;
    public uint m_TouchType;
    public int m_SpinType;
    public E_HitResult m_HitResult;
    /// <summary>
    /// One record reused for every decision of this player; a reader that must keep the values past
    /// the next Run needs a Clone.
    /// </summary>
    public HitResultParam m_HitResultParam;
    public List<ShotCheckProcessor> m_ShotProcessors;
    public ShotAnimGDSData m_ShotAnimData;

    /// <summary>
    /// Depth limit handed to the sets that have none of their own; only the volley set takes its
    /// limit from the hit range table.
    /// </summary>
    private const float NoLimit = 9999.0f;
    private static readonly FixedPoint FlatAccelThreshold = new(0.01f);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);
    private static readonly FixedPoint Two = new(2);
    private static readonly FixedPoint MinHitBackFactor = new(0.1f);

    // The candidate sets never change, so they are made once and the list is refilled per decision.
    private readonly ShotCheckProcessor _smash;
    private readonly ShotCheckProcessor _volley;
    private readonly ShotCheckProcessor _flat;
    private readonly ShotCheckProcessor _lob;
    private readonly ShotCheckProcessor _drop;
    private readonly ShotCheckProcessor _backward;
    private readonly ShotCheckProcessor _body;
    private readonly ShotCheckProcessor _forced;
    private readonly ShotCheckProcessor _close;
    private readonly HitRangeGDSData _hitRange;
    private readonly PhysicsSettingGDSData _physics;
    private readonly CourtSettingGDSData _court;

    /// <summary>
    /// Needs App.GDSMgr with its tables ready. The volley distance is read once here, so a later
    /// change to that table value does not reach the existing set.
    /// </summary>
    public HitResultCalculator(CharacterSnap owner)
    {
        Owner = owner;
        GDSKit.GDSMgr gds = App.GDSMgr!;
        m_ShotAnimData = gds.GetGDSObj<ShotAnimGDSData>();
        m_HitResultParam = new HitResultParam();
        // Room for the most Run lines up (eight with a special touch): with less, a player's first shot of every
        // match grew the list in its turn.
        m_ShotProcessors = new List<ShotCheckProcessor>(8);
        _hitRange = gds.GetGDSObj<HitRangeGDSData>();
        _physics = gds.GetGDSObj<PhysicsSettingGDSData>();
        _court = gds.GetGDSObj<CourtSettingGDSData>();
        _smash = Set([E_CharacterShotType.Smash], E_ShotBounceType.Both, NoLimit);
        _volley = Set([E_CharacterShotType.Volley, E_CharacterShotType.VolleyLow, E_CharacterShotType.VolleyHigh],
            E_ShotBounceType.BeforeBounce, _hitRange.volley_distance);
        _flat = Set(ShotUtils.flatTypes, E_ShotBounceType.AfterBounce, NoLimit);
        _lob = Set(ShotUtils.lobTypes, E_ShotBounceType.AfterBounce, NoLimit);
        _drop = Set(ShotUtils.dropTypes, E_ShotBounceType.AfterBounce, NoLimit);
        _backward = Set(ShotUtils.GetBackwardShot(), E_ShotBounceType.AfterBounce, NoLimit);
        _body = Set(ShotUtils.GetForcedVolley(), E_ShotBounceType.BeforeBounce, NoLimit);
        _forced = Set(ShotUtils.GetForcedShot(), E_ShotBounceType.AfterBounce, NoLimit);
        _close = Set(ShotUtils.GetCloseShot(), E_ShotBounceType.AfterBounce, NoLimit);
    }

    private ShotCheckProcessor Set(E_CharacterShotType[] types, E_ShotBounceType bounce, float zLimit) =>
        new(types, bounce, zLimit, _physics, _court);

    /// <summary>
    /// Must come before Run, which picks the input's candidate sets from the stored touch type.
    /// </summary>
    public void SetParam(uint touchType, int spinType)
    {
        m_TouchType = touchType;
        m_SpinType = spinType;
    }

    public E_HitResult GetHitResult() => m_HitResult;

    public HitResultParam GetHitResultParam() => m_HitResultParam;

    public BaseShot? GetResultShot() => m_Shot;

    /// <summary>
    /// Changes only the result; the record and the shot keep the values of the previous decision.
    /// </summary>
    public void OnHitIgnore() => m_HitResult = E_HitResult.Ignore;

    public static bool IsNormalShot(uint inputType) => inputType is 1 or 2 or 3;

    /// <summary>Folds a direction swipe onto its flat counterpart.</summary>
    public static uint ToNormalShot(uint inputType) => inputType switch
    {
        6 or 9 => 3,
        5 or 8 => 2,
        7 or 4 => 1,
        _ => inputType,
    };

    internal ShotCheckProcessor ProcessorFor(uint inputType)
    {
        // Arrays compare by reference, so this works only while GetShotTypeByInput returns the
        // same array objects that ShotUtils exposes. An equal copy, like any other set, would end
        // up as _drop.
        E_CharacterShotType[] set = ShotUtils.GetShotTypeByInput((InputCommand.E_TYPE)inputType);
        return set == ShotUtils.flatTypes ? _flat : set == ShotUtils.lobTypes ? _lob : _drop;
    }

    /// <summary>Decides what the stored input does; afterwards the result, the record and the shot are read.</summary>
    public void Run()
    {
        // Fail is the starting value, so the early return for a miss further down needs no
        // assignment of its own.
        m_HitResult = E_HitResult.Fail;
        // Without a match ball nobody has hit anything yet.
        if (Match.Current is not { TennisBall: { } ball } match)
        {
            m_HitResult = E_HitResult.Ignore;
            return;
        }
        BallSnap s = ball.Snap;
        MatchReferee? referee = match.MatchReferee;
        // Ignored are a ball nobody has hit, the player's own ball, a ball before the serve, and
        // one whose isPassingNet flag is off. A missing referee does not block the hit.
        if (s.hitPlayerId < 0 || s.hitPlayerId == (int)Owner.peerId
            || referee?.State == E_RefereeState.WAITING_FOR_SERVE || !s.isPassingNet)
        {
            m_HitResult = E_HitResult.Ignore;
            return;
        }
        HitResultParam r = m_HitResultParam;
        FixedVector3 p = s.pos;
        FixedVector3 v = s.vel;
        FixedVector3 o = Owner.TransformPosFP;
        int hitDir = CaculateHitDir(p, v, o, Owner.sign);
        r.HitDir = hitDir;

        // The order is the priority: smash and volley are tried before the set the player asked
        // for, and the fallback sets come last. A swipe adds its own set ahead of its flat
        // counterpart: type 6 tries ProcessorFor(6), then ProcessorFor(3).
        m_ShotProcessors.Clear();
        m_ShotProcessors.Add(_smash);
        m_ShotProcessors.Add(_volley);
        if (!IsNormalShot(m_TouchType))
        {
            m_ShotProcessors.Add(ProcessorFor(m_TouchType));
        }
        m_ShotProcessors.Add(ProcessorFor(ToNormalShot(m_TouchType)));
        m_ShotProcessors.Add(_backward);
        m_ShotProcessors.Add(_body);
        m_ShotProcessors.Add(_forced);
        m_ShotProcessors.Add(_close);

        bool accepted = false;
        foreach (ShotCheckProcessor set in m_ShotProcessors)
        {
            // The code below reads ShotType, ShotAnimType and HitPosition without setting them for
            // an accepted stroke, so the accepting set must have left them in the record.
            if (set.CheckShot(hitDir, Owner, this))
            {
                accepted = true;
                break;
            }
        }
        if (!accepted)
        {
            // For a miss, q is the point on the ball's straight path nearest the player. Its
            // horizontal distance picks the animation: beyond fail_shot_distance a failed-shot
            // one, otherwise a normal swing that does not connect.
            FixedPoint n = ShotUtils.GetNearestBallMoveLength(p, v, o);
            FixedVector3 q = p + v.Normalized * n;
            FixedVector3 d = q - o;
            d.y = FixedPoint.Zero;
            bool right = hitDir >= 1;
            if (d.Magnitude > new FixedPoint(_hitRange.fail_shot_distance))
            {
                r.ShotType = E_CharacterShotType.ForcedShot;
                r.ShotAnimType = right ? E_CharacterShotAnim.FailedShotRight : E_CharacterShotAnim.FailedShotLeft;
            }
            else
            {
                r.ShotType = E_CharacterShotType.Flat;
                r.ShotAnimType = right ? E_CharacterShotAnim.NormalHitRight : E_CharacterShotAnim.NormalHitLeft;
            }
            r.MoveTime = 0;
            r.HitTime = 0;
            r.BeginHitTime = 0;
            r.MoveType = 1;
        }
        m_Shot = ShotFactory.GetShot(Owner.Owner, r.ShotType, (InputCommand.E_TYPE)m_TouchType);

        ShotAnimItem a = AnimRow(r.ShotAnimType);
        int sign = Owner.sign;
        // Table metres become 1/10000 m and are mirrored by the player's side: move_x 0.5 with
        // sign -1 gives -5000. The cast drops any fraction.
        r.MoveAnimEndX = (int)((float)sign * a.move_x * 10000.0f);
        r.MoveAnimEndZ = (int)((float)sign * a.move_z * 10000.0f);
        // A miss ends here, after its animation end is known; no target, move or launch values are
        // computed for it.
        if (!accepted)
        {
            return;
        }
        var fs = new FixedPoint(sign);
        // Steps back from the contact point by the animation's offset, so that the stroke meets
        // the ball. With contact x 3, offset_x 0.5 and sign +1 the player must stand at 2.5,
        // TargetX 25000; from Owner.x 20000 that makes MoveX 5000. With sign -1 the spot is 3.5.
        FixedVector3 t = r.HitPosition - new FixedVector3(new FixedPoint(a.offset_x) * fs, FixedPoint.Zero, new FixedPoint(a.offset_z) * fs);
        r.TargetX = (t.x * Scale).ToInt();
        r.TargetZ = (t.z * Scale).ToInt();
        r.MoveX = r.TargetX - Owner.x;
        r.MoveZ = r.TargetZ - Owner.z;
        m_HitResult = E_HitResult.Success;
        // Must follow the choice of m_Shot and HitPosition, both of which it reads.
        GetShotSpeed();
    }

    internal ShotAnimItem AnimRow(E_CharacterShotAnim anim) =>
        m_ShotAnimData.GetData(anim) ?? throw new InvalidOperationException("The shotanim table has no row " + (int)anim + ".");

    /// <summary>+1 when the ball's straight path crosses the player's z on the right of the player (in its own frame), else -1.</summary>
    public static int CaculateHitDir(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 playerPos, int sign)
    {
        // Time until the ball reaches the player's z; vel.z must not be zero. Ball at x 0, z 10
        // with velocity x 1, z -20 and a player at x 0, z -10 give t = 1 and x = 1, so sign +1
        // yields +1. A path straight through the player also counts as +1.
        FixedPoint t = (playerPos.z - ballPos.z) / ballVel.z;
        FixedPoint x = ballPos.x + ballVel.x * t;
        return (playerPos.x - x) * new FixedPoint(sign) <= FixedPoint.Zero ? 1 : -1;
    }

    /// <summary>Fills the record's landing spot, launch velocity, extra acceleration and bounce values.</summary>
    public void GetShotSpeed()
    {
        var g = new FixedPoint(_physics.gravity);
        HitResultParam r = m_HitResultParam;
        BaseShot shot = m_Shot!;
        Match match = Match.Current!;
        BallSnap b = match.TennisBall!.Snap;
        FixedVector3 h = r.HitPosition;

        // Call this once per stroke: a placement may draw from the shared lockstep random
        // generator, as ForcedShot's does twice, and an extra draw would shift all later ones.
        FixedVector3 target = shot.GetPlacement(b.spin);
        r.TargetPlacement = target;
        FixedVector3 d = target - h;
        d.y = FixedPoint.Zero;
        FixedPoint dist = d.Magnitude;
        FixedPoint speed = shot.GetSpeed(FixedPoint.One);
        // A fast serve or smash takes speed off the return: at 40 m/s a coefficient of 0.01 leaves
        // a factor of 0.6, while 0.03 would give -0.2 and is raised to 0.1.
        if (b.lastShotType is E_CharacterShotType.Serve or E_CharacterShotType.Smash)
        {
            // A table whose factor reaches 0 or below would stop or reverse the return; it keeps a tenth.
            speed = speed * FixedPoint.Max(FixedPoint.One - b.vel.Magnitude * shot.GetHitBackCo(), MinHitBackFactor);
        }
        // The table value is a share of the launch speed, so a faster shot also gains or loses
        // speed faster.
        FixedPoint a = speed * shot.GetHorizontalAccel();
        FixedPoint limit = shot.GetVerticalAccelLimit();
        FixedPoint flight = FlightTime(speed, a, dist);
        shot.GetShotAngle(out FixedPoint minAngle, out FixedPoint maxAngle);

        FixedVector3 dir = d.Normalized;
        FixedVector3 v = dir * speed;
        v.y = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(h.y, flight, g);
        // speed is the horizontal part alone, so v.y / speed is the tangent of the launch angle: 5
        // over 20 is about 14 degrees.
        FixedPoint elevation = FixedPoint.ToDegrees(FixedPoint.Atan(v.y / speed));
        // The net stands at z = 0, hence -h.z as the distance to it. This uses v before the angle
        // band can change it, and matters only if the net check below fails.
        FixedPoint netVy = MoveBallCaculator.CalculateSpeedYToPassNet(-h.z, v.z, v.Normalized.z * a, g, _court);
        FixedPoint netElevation = FixedPoint.ToDegrees(FixedPoint.Atan(netVy / speed));
        FixedPoint ay = FixedPoint.Zero;
        if (elevation < minAngle || elevation > maxAngle)
        {
            // Outside the band, the angle is clamped and an extra vertical acceleration makes up
            // the difference, so the flight time and landing spot stay. At speed 20, an angle of
            // 25 degrees with a maximum of 20 gives v.y of about 7.28.
            FixedPoint e = FixedPoint.Clamp(elevation, minAngle, maxAngle);
            v.y = FixedPoint.Tan(FixedPoint.ToRadians(e)) * speed;
            ay = FixedPoint.Clamp(MoveBallCaculator.CaculateAccelerateForAngle(h.y, flight, g, v.y), -limit, limit);
            // Solved again because the limit may have cut ay. The landing spot is kept, at the
            // price that the final angle can leave the band.
            v.y = MoveBallCaculator.CaculateSpeedYToHitTargetAtTime(h.y, flight, g + ay);
        }
        var accel = new FixedVector3(dir.x * a, ay, dir.z * a);
        // Clearing the net wins over the elevation band and its limit.
        if (!MoveBallCaculator.IsBallPassingNet(h, v, accel, g, _court))
        {
            v.y = FixedPoint.Tan(FixedPoint.ToRadians(netElevation)) * speed;
            // The steeper launch needs a new vertical acceleration to come down at the same
            // moment; here it is not clamped to the limit.
            accel.y = MoveBallCaculator.CaculateAccelerateForAngle(h.y, flight, g, v.y);
        }
        r.ShotVelocity = v;
        r.ShotAccelerate = accel;
        r.BounceAtten = shot.GetBounceAttenuation(match.CourtType);
        r.BounceAngle = shot.GetBounceAngle(match.CourtType);
    }

    /// <summary>
    /// Flight time over dist at launch speed speed with the along-flight acceleration a. A brake that
    /// cannot reach the spot (negative root argument) takes the kernels' root fallback of 0.
    /// </summary>
    internal static FixedPoint FlightTime(FixedPoint speed, FixedPoint a, FixedPoint dist)
    {
        // Close to zero acceleration the formula below would divide by almost nothing, so plain
        // distance over speed is used.
        if (FixedPoint.Abs(a) < FlatAccelThreshold)
        {
            return dist / speed;
        }
        // Solves dist = speed * t + a * t * t / 2 for t. Speed 20, a -2 and dist 36 give a root of
        // 16 and t = 2. With dist 150 the root argument is -200, the root becomes 0 and t = 10,
        // the moment the ball would have braked to a stop.
        return (FixedPoint.SqrtOrZero(speed * speed + Two * a * dist) - speed) / a;
    }
}
