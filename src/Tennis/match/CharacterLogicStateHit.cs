/*
 * Plays one swing turn by turn. Initialize runs the calculator and turns its decision into a
 * duration and a starting run mode. Update then queues the view's action once, moves the player,
 * launches the ball once the timer passes the hit time, and ends through SetAnimEndPos and
 * Release. m_Timer counts up while m_HitStateDuration counts down, both in milliseconds. The
 * decision itself stays in the calculator, where Update, the snapshot and the hash read it, so it
 * has to be made before they are of use.
 */
using EventKit;

namespace Tennis;

/// <summary>
/// The swing: asks shot choice what the input does, tells the view which swing to play, runs the
/// player to the standing spot, launches the ball at the decided moment (catching up the part of
/// the turn past it) and holds the player, swallowing input, until the swing animation ends.
/// </summary>
public class CharacterLogicStateHit : CharacterLogicState
{
    /// <summary>
    /// Above this angle between the present and the wanted direction the run starts by turning back
    /// instead of carrying on.
    /// </summary>
    private static readonly FixedPoint TurnbackAngle = new(120);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);

    public bool m_IsHitting;
    public HitResultCalculator m_HitResultCalculator;
    /// <summary>
    /// Time since the swing began, raised by a whole turn at the top of Update, so the first turn
    /// already compares with one interval.
    /// </summary>
    public uint m_Timer;
    /// <summary>
    /// Guards the single view action of a swing, as m_IsHitting guards the single launch.
    /// </summary>
    public bool m_BeginHit;
    /// <summary>
    /// Time left; the swing ends in the turn that brings it to zero or below.
    /// </summary>
    public int m_HitStateDuration;
    public uint m_Type;
    public int m_SpinType;
    public CharacterAttributeGDSData m_MoveGdsData;
    public E_MoveState m_MoveState;
    public FixedVector2 m_MoveDir;
    /// <summary>
    /// Time already spent in the current run mode, not time left; the movement integrator advances
    /// it by ref.
    /// </summary>
    public int m_MoveTimer;
    public FixedVector2 m_TargetPos;
    // A copy of the last inputs this state handled: the caller's list is refilled every turn, and the
    // swing's end marks the actions of the turn this state last saw, even from a swing before.
    public readonly List<ILockStepAction> m_Actions = new(1);

    public CharacterLogicStateHit(CharacterSnap owner) : base(owner)
    {
        m_State = E_CharacterState.STATE_HIT;
        m_MoveGdsData = App.GDSMgr!.GetGDSObj<CharacterAttributeGDSData>();
        m_HitResultCalculator = new HitResultCalculator(owner);
        // Replaces the base class's plain record, which is what makes the cast in GetSnapData
        // hold.
        SnapData = new CharacterHitStateSnapData();
    }

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        // The counters are cleared before base.OnActivate, and the result is read only after it.
        m_IsHitting = false;
        m_Timer = 0;
        m_BeginHit = false;
        base.OnActivate(actions);
        E_HitResult result = m_HitResultCalculator.GetHitResult();
        if (result == E_HitResult.Success && Match.Current?.Snap is { } recorder)
        {
            // A point replay starts with the last successful hit decision.
            recorder.ForceClear = true;
            recorder.RetrievePreSnapData();
        }
        else if (result == E_HitResult.Fail)
        {
            App.EventMgr?.Post(EventId.ShotFail);
        }
    }

    public override void OnDeactivate() => Engine.Log.Warning("CharacterLogicStateHit OnDeactivate");

    public override void Initialize(IReadOnlyList<ILockStepAction> actions)
    {
        base.Initialize(actions);
        var trigger = (LockStepAction)actions[0];
        m_Type = trigger.TouchType;
        m_SpinType = trigger.SpinType;
        HitResultCalculator calc = m_HitResultCalculator;
        calc.SetParam(m_Type, m_SpinType);
        calc.Run();
        E_HitResult result = calc.GetHitResult();
        // Any other result means there is no swing, so the state is released before a duration or
        // run mode is set.
        if (result != E_HitResult.Success && result != E_HitResult.Fail)
        {
            Release();
            return;
        }
        HitResultParam r = calc.GetHitResultParam();
        ShotAnimItem a = calc.AnimRow(r.ShotAnimType);
        if (result == E_HitResult.Success)
        {
            // The wait until the hit plus the rest of the clip after its own hit moment. With
            // HitTime 500, length 900 and hit_time 300 the swing lasts 900 + 500 - 300 = 1100.
            m_HitStateDuration = a.length + (int)r.HitTime - a.hit_time;
            // Only the direction of the run is kept here; its end is set by MoveTime and the
            // target position in Update.
            m_MoveDir = new FixedVector2(new FixedPoint(r.MoveX) / Scale, new FixedPoint(r.MoveZ) / Scale).Normalized;
            // The snap's direction is in the player's own frame after a run and in court coordinates
            // after a swing; it is compared as it stands.
            if (FixedVector2.IsAngleAbove(Owner.moveDir, m_MoveDir, TurnbackAngle))
            {
                m_MoveState = E_MoveState.Turnback;
                // Braking starts partway for a slow player: with a brake time of 200, speed factor
                // 0.25 gives 150 and full speed gives 0.
                m_MoveTimer = ((FixedPoint.One - Owner.speedFactor) * new FixedPoint(m_MoveGdsData.turnback_brake_time)).ToInt();
            }
            else if (Owner.speedFactor == FixedPoint.One)
            {
                m_MoveState = E_MoveState.Running;
                m_MoveTimer = 0;
            }
            else
            {
                m_MoveState = E_MoveState.Accelerating;
                // The timer is set to match the present speed: with an accelerate time of 400 and
                // factor 0.25 it starts at 100.
                m_MoveTimer = (new FixedPoint(m_MoveGdsData.run_accelerate_time) * Owner.speedFactor).ToInt();
            }
            if (Engine.Log.Enabled)
            {
                BallSnap b = Match.Current!.TennisBall!.Snap;
                LogUtil.Log("当前操作:" + m_Type + "\n击球类型:" + r.ShotAnimType + "\n玩家距离球网的距离:" + Math.Abs(Owner.z) / 10000
                    + "\n玩家击球后落点的坐标:" + r.TargetPlacement + "\n球速" + r.ShotVelocity + "\n当前人物位置:" + Owner.Owner.m_Position
                    + "\n击中时人物位置:(" + r.TargetX / 10000 + ", 0, " + r.TargetZ / 10000 + ")\n当前球位置:" + b.pos + "\n击中时球位置:" + r.HitPosition);
            }
        }
        else
        {
            // A failed swing has no ball to wait for, so it lasts exactly one clip.
            m_HitStateDuration = a.length;
            if (Engine.Log.Enabled)
            {
                BallSnap b = Match.Current!.TennisBall!.Snap;
                LogUtil.Log("球速" + b.vel + "\n当前人物位置:" + Owner.Owner.m_Position + "\n当前球位置:" + b.pos);
            }
        }
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        m_Actions.Clear();
        for (int i = 0; i < actions.Count; i++)
        {
            m_Actions.Add(actions[i]);
        }
        // Returning false lets the machine choose the next state from this same action, unless it
        // is already marked as swallowed.
        if (IsFinished())
        {
            return false;
        }
        // The machine looks only at the first action; here the whole list is marked, so input
        // given during a swing is consumed and not kept for later.
        for (int i = 0; i < actions.Count; i++)
        {
            ((LockStepAction)actions[i]).Swallowed = true;
        }
        return true;
    }

    public override void Update()
    {
        HitResultCalculator calc = m_HitResultCalculator;
        E_HitResult result = calc.GetHitResult();
        if (result != E_HitResult.Success && result != E_HitResult.Fail)
        {
            Release();
            return;
        }
        HitResultParam r = calc.GetHitResultParam();
        BaseShot shot = calc.GetResultShot()!;
        Character view = Owner.Owner;
        uint turn = TurnClock.LockStepTurnInterval;
        // Time moves on first, so the comparisons below are about the end of this turn, not its
        // start.
        m_Timer += turn;
        if (!m_BeginHit)
        {
            m_BeginHit = true;
            // Queued before the player moves and before the duration is reduced, so the view gets
            // the full duration and the run's starting mode, timer and speed factor.
            view.AddGameTurnAction(CreateHitAction(r, shot, result == E_HitResult.Success));
        }

        int x0 = Owner.x;
        int z0 = Owner.z;
        // With MoveTime 250 and turns of 100, the timer values 100 and 200 run; at 300 the branch
        // below takes over.
        if (m_Timer < r.MoveTime)
        {
            // Court coordinates: the run is not multiplied by the side sign.
            FixedVector2 d = MoveCharacterCalculator.CalculateCharacterMove(ref m_MoveState, ref Owner.moveDir, ref Owner.speedFactor,
                m_MoveDir, view.Property.GetSpeed(), ref m_MoveTimer, (int)turn, m_MoveGdsData);
            Owner.x += d.x.ToInt();
            Owner.z += d.y.ToInt();
        }
        else if (result == E_HitResult.Success && (Owner.x != r.TargetX || Owner.z != r.TargetZ))
        {
            // Turn-sized steps need not end on the decided spot, so the remainder is made up at
            // once and the hit happens from the exact target.
            Owner.x = r.TargetX;
            Owner.z = r.TargetZ;
        }
        // Measured from the change in position, so the jump onto the target counts as distance
        // covered too.
        FixedVector3 moved = new(new FixedPoint(Owner.x - x0), FixedPoint.Zero, new FixedPoint(Owner.z - z0));
        view.OnMoveLength(moved.Magnitude / Scale);

        // The launch waits until the timer is strictly past the hit. With HitTime 250 and turns of
        // 100 it comes at 300, leaving 50 ms of flight to catch up, passed on in seconds; the
        // comparison also keeps the unsigned subtraction from wrapping.
        if (result == E_HitResult.Success && m_Timer > r.HitTime && !m_IsHitting)
        {
            m_IsHitting = true;
            Launch(r, shot, new FixedPoint(m_Timer - r.HitTime) / GlobalDefine.MillisecPerSecond);
        }

        m_HitStateDuration -= (int)turn;
        // The finished check keeps the ending from running twice, which would add the animation's
        // offset to the position again.
        if (m_HitStateDuration > 0 || IsFinished())
        {
            return;
        }
        // A failed swing never reaches Launch, where a successful one pays its energy, so the cost
        // is charged here.
        if (result == E_HitResult.Fail)
        {
            view.OnHitBall(shot.GetEnergyCost());
        }
        SetAnimEndPos();
        Release();
    }

    /// <summary>
    /// Starts the ball's flight at the decided hit point and moves it on by dt, the seconds of this
    /// turn after the hit. Ball and its snap each hold the acceleration, rebound and bounce values,
    /// so a change to one set has to be made to the other.
    /// </summary>
    private void Launch(HitResultParam r, BaseShot shot, FixedPoint dt)
    {
        Match match = Match.Current!;
        Ball ball = match.TennisBall!;
        BallSnap b = ball.Snap;
        var g = new FixedPoint(App.GDSMgr!.GetGDSObj<PhysicsSettingGDSData>().gravity);
        FixedVector3 pos = r.HitPosition;
        FixedVector3 vel = r.ShotVelocity;
        MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, r.ShotAccelerate, g, dt);

        ball.accelerate = r.ShotAccelerate;
        ball.ReboundState = E_BallReboundState.BRS_ByPlayer;
        ball.m_BounceAtten = r.BounceAtten;
        ball.m_BounceAngle = r.BounceAngle;
        ball.BounceTimes = 0;
        // The ball is already at the end of this turn; its own step of this turn is skipped.
        ball.m_SkipLerp = true;

        // Asked with the values at the hit itself, not the advanced ones, so the stretch already
        // flown in this turn is included.
        b.isPassingNet = MoveBallCaculator.IsBallPassingNet(r.HitPosition, r.ShotVelocity, r.ShotAccelerate, g,
            App.GDSMgr!.GetGDSObj<CourtSettingGDSData>());
        b.pos = pos;
        b.vel = vel;
        b.accl = r.ShotAccelerate;
        b.spin = Owner.Owner.Property.m_Spin;
        b.targetPlacement = r.TargetPlacement;
        b.hitPlayerId = (int)Owner.peerId;
        b.reboundState = E_BallReboundState.BRS_ByPlayer;
        b.bounceAtten = r.BounceAtten;
        b.bounceAngle = r.BounceAngle;
        b.bounceTimes = 0;
        b.lastShotType = r.ShotType;

        ball.UpdateTrail(shot.shotType);
        Owner.Owner.OnHitBall(shot.GetEnergyCost());
        // Ground contacts counted before this hit must not count against the new shot.
        match.MatchReferee?.ResetGroundTimes();
        // Posted last, so listeners find the ball, the energy and the referee already updated.
        App.EventMgr?.Post(EventId.ShotBall, shot);
    }

    /// <summary>
    /// Joins the calculator's decision with the player's present run state; called from Update
    /// before the first step, while both still describe the start.
    /// </summary>
    private CharacterActionHit CreateHitAction(HitResultParam r, BaseShot shot, bool success)
    {
        var act = (CharacterActionHit)CharacterActionFactory.Create(CharacterAction.E_TYPE.E_HIT)!;
        ShotAnimItem a = m_HitResultCalculator.AnimRow(r.ShotAnimType);
        act.hitDir = r.HitDir;
        act.isRunCrossfade = r.IsRunCrossfade;
        act.moveTime = (int)r.MoveTime;
        // Without a successful hit there is no decided moment to use, so the clip's own hit moment
        // is taken.
        act.hitTime = success ? (int)r.HitTime : a.hit_time;
        act.animLength = a.length;
        act.duration = m_HitStateDuration;
        act.animHitTime = a.hit_time;
        // Turns scaled integers into court units: 15000 becomes 1.5.
        act.animMoveX = r.MoveAnimEndX / 10000f;
        act.animMoveZ = r.MoveAnimEndZ / 10000f;
        act.hitResult = success;
        act.shotPos = Utils.ConvertVecFPToVec3(r.HitPosition);
        act.shotVel = Utils.ConvertVecFPToVec3(r.ShotVelocity);
        act.shotAccl = r.ShotAccelerate;
        act.shotType = shot.shotType;
        act.shotAnimType = r.ShotAnimType;
        act.MoveState = m_MoveState;
        act.MoveTimer = m_MoveTimer;
        act.SpeedFactor = Owner.speedFactor;
        // The direction the player is moving in now; TargetDir is the one the run turns towards.
        act.MoveDir = Owner.moveDir;
        act.TargetDir = m_MoveDir;
        act.MoveTarget = new FixedVector2(new FixedPoint(r.TargetX) / Scale, new FixedPoint(r.TargetZ) / Scale);
        return act;
    }

    /// <summary>Leaves the player where the swing animation ends and marks the turn's actions for playback.</summary>
    public void SetAnimEndPos()
    {
        HitResultParam r = m_HitResultCalculator.GetHitResultParam();
        // Live and in a replay alike: the replay runs this same swing to its end at the same turn.
        Owner.x += r.MoveAnimEndX;
        Owner.z += r.MoveAnimEndZ;
        for (int i = 0; i < m_Actions.Count; i++)
        {
            var a = (LockStepAction)m_Actions[i];
            // Records on each action the same offset just added to the position.
            a.ForceMove = true;
            a.ForceMoveX = r.MoveAnimEndX;
            a.ForceMoveZ = r.MoveAnimEndZ;
        }
        Owner.Owner.AddGameTurnAction(CharacterActionFactory.Create(CharacterAction.E_TYPE.E_HIT_FINISH)!);
    }

    public override CharacterStateSnapData GetSnapData()
    {
        var d = (CharacterHitStateSnapData)base.GetSnapData();
        HitResultCalculator calc = m_HitResultCalculator;
        d.IsHitting = m_IsHitting;
        d.Timer = m_Timer;
        d.BeginHit = m_BeginHit;
        d.HitStateDuration = m_HitStateDuration;
        d.Type = m_Type;
        d.SpinType = m_SpinType;
        d.MoveState = m_MoveState;
        d.MoveDir = m_MoveDir;
        d.MoveTimer = m_MoveTimer;
        d.TargetPos = m_TargetPos;
        d.CalculatorTouchType = calc.m_TouchType;
        d.CalculatorSpinType = calc.m_SpinType;
        d.Result = calc.m_HitResult;
        d.Shot = calc.m_Shot;
        // The live record: a saved copy takes its values (CopyInto), not this object.
        d.Param = calc.m_HitResultParam;
        return d;
    }

    public override void ApplySnapData(CharacterStateSnapData? data)
    {
        if (data is not CharacterHitStateSnapData d)
        {
            return;
        }
        HitResultCalculator calc = m_HitResultCalculator;
        m_Finished = d.Finished;
        m_IsHitting = d.IsHitting;
        m_Timer = d.Timer;
        m_BeginHit = d.BeginHit;
        m_HitStateDuration = d.HitStateDuration;
        m_Type = d.Type;
        m_SpinType = d.SpinType;
        m_MoveState = d.MoveState;
        m_MoveDir = d.MoveDir;
        m_MoveTimer = d.MoveTimer;
        m_TargetPos = d.TargetPos;
        calc.m_TouchType = d.CalculatorTouchType;
        calc.m_SpinType = d.CalculatorSpinType;
        calc.m_HitResult = d.Result;
        calc.m_Shot = d.Shot;
        // Cloned so that the calculator and the saved record do not share one object; otherwise a
        // later change to the decision would alter the saved state.
        calc.m_HitResultParam = d.Param.Clone();
    }

    public override void Hash(ref StateHasher h)
    {
        // The decision is hashed along with the progress, since two swings with equal timers but
        // different shots would otherwise look alike.
        HitResultParam r = m_HitResultCalculator.GetHitResultParam();
        h.Add("hit.result", (int)m_HitResultCalculator.GetHitResult());
        h.Add("hit.timer", m_Timer);
        h.Add("hit.duration", m_HitStateDuration);
        h.Add("hit.hitting", m_IsHitting);
        h.Add("hit.moveState", (int)m_MoveState);
        h.Add("hit.moveTimer", m_MoveTimer);
        h.Add("hit.moveDir", m_MoveDir);
        h.Add("hit.shotType", (int)r.ShotType);
        h.Add("hit.hitTime", r.HitTime);
        h.Add("hit.moveTime", r.MoveTime);
        h.Add("hit.target", r.TargetPlacement);
        h.Add("hit.velocity", r.ShotVelocity);
    }
}
