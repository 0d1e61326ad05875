/*
 * Keeps two balls together: m_nextSnap, simulated in fixed point, and a drawn copy held in
 * m_ViewPosition and velocity. In an ordinary lockstep turn DoLockStepTurnAction copies the snap
 * to the drawn ball and then advances the snap, while DoGameTurnAction flies the drawn ball onward
 * between turns and SyncView hands the result to the scene object. MakeShot interrupts that flight
 * to show a hit. The scene fields stay null until InitView finds its template, and the code runs
 * without them. SaveFlight and RestoreFlight carry the drawn ball's flight, and Hash covers the
 * simulated side.
 */
using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// The match ball: the simulated <see cref="BallSnap"/>, stepped once per lockstep turn, and the
/// visible ball that follows it a turn late and flies between turns with the same kernel. Whether
/// the ball is shown and who controls it are simulation fields: the turns set them, never the view.
/// </summary>
public class Ball : ILockStepObject
{
    public BallSnap m_nextSnap;
    public GameObject? m_SceneObject;
    public Vector3 m_ViewPosition;
    public E_BallReboundState m_ReboundState;
    public Vector4 m_TrailColor = new(1f, 1f, 0f, 1f);
    public bool m_TrailOn;
    public FixedVector3 velocity;
    public FixedVector3 accelerate;
    public FixedPoint m_BounceAtten;
    public FixedPoint m_BounceAngle;
    public int BounceTimes;
    /// <summary>
    /// BCT_Animation hands the ball to the animator: turns stop stepping the snap, and SyncView
    /// stops placing the scene object.
    /// </summary>
    public E_BallControlType m_ControlType;
    public bool ForceStopUpdate;
    public int m_StepCount;
    public List<Vector3> m_PredictionPoints;
    public bool m_SkipLerp;
    /// <summary>
    /// MakeShot raises this; the next game turn swaps it for m_AfterShotFrame and the one after
    /// clears that, so a shot takes two game turns to show.
    /// </summary>
    public bool m_ShotFrame;
    public bool m_AfterShotFrame;
    public Vector3 m_ShotPosition;
    public Vector3 m_ShotVelocity;
    /// <summary>
    /// Where the drawn ball resumes on the second game turn of a shot, from which it flies on at
    /// m_ShotVelocity; the landing spot is the snap's targetPlacement.
    /// </summary>
    public Vector3 m_TargetPosition;

    /// <summary>The ball is shown; a hidden ball is not stepped.</summary>
    public bool m_Active;

    /// <summary>Ground-contact sounds asked of the audio player, for the presentation.</summary>
    public int HitGroundSoundCount;

    public const string BallResource = "Prefab/Ball";

    public Transform? m_Transform;
    public TrailRenderer? m_Trail;
    public Animator? m_Animator;
    public TurnSmoother? m_Smoother;

    private readonly PhysicsSettingGDSData _physics;
    private readonly LockStepMgr _turnClock;

    public Ball() : this(App.GDSMgr!.GetGDSObj<PhysicsSettingGDSData>(), App.LockStepMgr!)
    {
    }

    /// <summary>
    /// Takes settings and clock from the caller, so a ball can be built without App. It starts
    /// hidden, since m_Active is left false.
    /// </summary>
    public Ball(PhysicsSettingGDSData physics, LockStepMgr turnClock)
    {
        _physics = physics;
        _turnClock = turnClock;
        velocity = FixedVector3.Zero;
        accelerate = FixedVector3.Zero;
        m_StepCount = 50;
        m_PredictionPoints = new List<Vector3>();
        m_nextSnap = new BallSnap(physics, turnClock);
        m_ControlType = E_BallControlType.BCT_Physics;
    }

    public BallSnap Snap => m_nextSnap;

    public GameObject? SceneObject => m_SceneObject;

    public Transform? Transform => m_Transform;

    public TrailRenderer? Trail => m_Trail;

    public E_BallReboundState ReboundState { get => m_ReboundState; set => m_ReboundState = value; }

    public FixedVector3 Velocity { get => velocity; set => velocity = value; }

    public FixedVector3 Accelerate { get => accelerate; set => accelerate = value; }

    public FixedPoint BounceAtten { get => m_BounceAtten; set => m_BounceAtten = value; }

    public FixedPoint BounceAngle { get => m_BounceAngle; set => m_BounceAngle = value; }

    public E_BallControlType ControlType { get => m_ControlType; set => m_ControlType = value; }

    public bool IsActive => m_Active;

    /// <summary>Where the visible ball is drawn, in metres.</summary>
    public Vector3 Position => m_ViewPosition;

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        // Tested before m_SkipLerp, so a stop leaves that flag pending for the first turn after
        // the stop ends.
        if (ForceStopUpdate)
        {
            return;
        }
        // Stepping now would advance the snap twice for one turn, and copying it would pull the
        // drawn ball to the turn's end at once.
        if (m_SkipLerp)
        {
            // Launched during this turn and already advanced to its end by the hit.
            m_SkipLerp = false;
            m_nextSnap.hitGroundTimes = 0;
            return;
        }
        if (m_ControlType == E_BallControlType.BCT_Animation)
        {
            return;
        }
        // Copy first, step second: this order is what keeps the drawn ball one turn behind the
        // snap, with a known state to fly toward.
        LerpToSnap();
        if (m_Active)
        {
            m_nextSnap.DoLockStepTurnAction();
        }
    }

    /// <summary>
    /// Copies without blending; any smoothing is left to TurnSmoother. Overwriting position and
    /// velocity also drops the drift that the drawn ball gathered while flying on its own between
    /// turns.
    /// </summary>
    public void LerpToSnap()
    {
        m_ViewPosition = ToVector(m_nextSnap.pos);
        velocity = m_nextSnap.vel;
        SyncView(false);
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        StepGameTurn();
        SyncView(false);
    }

    private void StepGameTurn()
    {
        if (ForceStopUpdate)
        {
            return;
        }
        // The first game turn of a shot holds the ball at the contact point and flies nowhere, so
        // the hit is seen where it was made.
        if (m_ShotFrame)
        {
            m_ShotFrame = false;
            m_AfterShotFrame = true;
            m_ViewPosition = m_ShotPosition;
            return;
        }
        // No return here: the ball is put at the resume position and then flies a full game turn
        // from it in the same call.
        if (m_AfterShotFrame)
        {
            m_ViewPosition = m_TargetPosition;
            velocity = ToFixed(m_ShotVelocity);
            m_AfterShotFrame = false;
        }
        if (!m_Active || m_ControlType == E_BallControlType.BCT_Animation)
        {
            return;
        }
        // The interval is in milliseconds and the kernel takes seconds: an interval of 50 gives a
        // step of 0.05.
        FixedPoint dt = new FixedPoint(_turnClock.GameTurnInterval) / GlobalDefine.MillisecPerSecond;
        var g = new FixedPoint(_physics.gravity);
        FixedVector3 pos = ToFixed(m_ViewPosition);
        FixedVector3 pStart = pos;
        FixedVector3 vStart = velocity;
        MoveBallCaculator.UpdateBallMovement(ref pos, ref velocity, accelerate, g, dt);
        // The net stands at z = 0, so a sign change means the step crossed it: from 0.3 to -0.2
        // the product is -0.06. The simulated ball decides whether the crossing is allowed, which
        // keeps the drawn ball from passing a net that stopped the real one.
        if (FixedPoint.Sign(pStart.z * pos.z) == -1 && !m_nextSnap.isPassingNet)
        {
            pos = pStart;
            velocity = vStart;
            // The step is undone and run again against the net. The call also replaces pStart and
            // vStart and may change dt, and the ground handling below works from those new values.
            MoveBallCaculator.CalculateStoppedByNet(ref pos, ref velocity, accelerate, g, ref dt, out pStart, out vStart);
        }
        m_ViewPosition = ToVector(pos);
        // Two counted bounces end the bouncing: once BounceTimes is 2, a ball at or below the
        // ground is pinned to height 0 and rolls, slowed by scroll_accl.
        if (m_ViewPosition.Y <= 0f && BounceTimes > 1)
        {
            m_ViewPosition = new Vector3(m_ViewPosition.X, 0f, m_ViewPosition.Z);
            velocity.y = FixedPoint.Zero;
            FixedVector3 rolled = ToFixed(m_ViewPosition);
            accelerate = MoveBallCaculator.RollDeceleration(pStart, vStart, new FixedPoint(_physics.scroll_accl), ref rolled, ref velocity);
            m_ViewPosition = ToVector(rolled);
        }
        else if (m_ViewPosition.Y <= 0f)
        {
            // Kept before the state is overwritten below, because the sound depends on what the
            // ball touched last.
            E_BallReboundState r = m_ReboundState;
            FixedVector3 contact = FixedVector3.Zero;
            int n = MoveBallCaculator.CalculateBounce(pStart, vStart, accelerate, m_BounceAngle, m_BounceAtten, g, dt, ref contact, ref pos, ref velocity);
            accelerate = FixedVector3.Zero;
            m_ViewPosition = ToVector(pos);
            m_ReboundState = E_BallReboundState.BRS_ByGround;
            BounceTimes += n;
            // Sounds only when the last rebound was not already off the ground and a bounce was
            // really counted, so later bounces of the same flight stay silent here.
            if (r != E_BallReboundState.BRS_ByGround && n > 0)
            {
                PlayHitGroundSound();
            }
        }
    }

    /// <summary>Puts the simulated and the visible ball on the character's ground position, at rest.</summary>
    public void Reset(Character character)
    {
        m_nextSnap.Reset(character.Snap.TransformPosFP);
        m_ViewPosition = ToVector(m_nextSnap.pos);
        velocity = FixedVector3.Zero;
        m_Trail?.Clear();
        SyncView(true);
    }

    /// <summary>
    /// m_Active is set even without a scene object, so a headless ball is still simulated, and
    /// InitView later applies the value to the new object.
    /// </summary>
    public void Show(bool show)
    {
        m_Active = show;
        if (GameObject.IsAlive(m_SceneObject))
        {
            m_SceneObject!.SetActive(show);
        }
    }

    /// <summary>Makes the visible ball from its template; without the template the ball stays headless.</summary>
    public void InitView()
    {
        GameObject? obj = App.ResMgr?.InstantiateResource(BallResource, "Ball", typeof(GameObject));
        if (obj == null)
        {
            return;
        }
        m_SceneObject = obj;
        m_Transform = obj.Transform;
        m_Trail = obj.GetComponent<TrailRenderer>();
        m_Animator = obj.GetComponent<Animator>();
        // Left enabled, the animator could move the ball during normal flight; PlayAnimation turns
        // it on only for a clip.
        if (m_Animator != null)
        {
            m_Animator.Enabled = false;
        }
        m_Smoother = obj.AddComponent<TurnSmoother>();
        SetTrailColor(m_TrailColor);
        obj.SetActive(m_Active);
        SyncView(true);
    }

    /// <summary>
    /// Moves only the drawn ball. The snap is untouched, so the next LerpToSnap replaces this
    /// position.
    /// </summary>
    public void UpdateBallPosition(Vector3 pos)
    {
        m_ViewPosition = pos;
        SyncView(false);
    }

    /// <summary>Switches the trail on or off at once (the serve's hand-held ball has none).</summary>
    public void EnableTrail(bool on)
    {
        if (m_Trail != null)
        {
            // Sets the renderer but not m_TrailOn, so the next SyncView that reaches its trail
            // step decides again. Under BCT_Animation that step is not reached and this setting
            // holds.
            m_Trail.Emitting = on;
            if (!on)
            {
                m_Trail.Clear();
            }
        }
    }

    // The drawn ball follows the view copy; it never writes anything the simulation reads.
    private void SyncView(bool jump)
    {
        if (!GameObject.IsAlive(m_SceneObject) || m_Transform == null)
        {
            return;
        }
        // The smoother is switched off so that it does not pull against the clip or the hand that
        // now moves the ball.
        if (m_ControlType == E_BallControlType.BCT_Animation)
        {
            if (m_Smoother != null)
            {
                m_Smoother.Enabled = false;
            }
            return;
        }
        // Runs on the first sync after control leaves BCT_Animation. The forced jump stops the
        // smoother from gliding the ball from the hand to its simulated place.
        if (m_Transform.Parent != null)
        {
            // Released from the hand: back to the world, where the simulation places it.
            StopAnimation();
            m_Transform.SetParent(null, true);
            jump = true;
        }
        if (m_Smoother != null)
        {
            m_Smoother.Enabled = true;
            m_Smoother.Place(m_ViewPosition, Quaternion.Identity, _turnClock.GameTurnInterval / 1000f, jump);
        }
        else
        {
            m_Transform.Position = m_ViewPosition;
        }
        if (m_Trail != null)
        {
            m_Trail.Emitting = m_TrailOn && m_Active;
        }
    }

    /// <summary>The ball object's own flight and control values, beside the simulated ball's.</summary>
    public readonly record struct FlightMark(Vector3 ViewPosition, FixedVector3 Velocity, FixedVector3 Accelerate,
        E_BallReboundState Rebound, int BounceTimes, FixedPoint BounceAtten, FixedPoint BounceAngle, E_BallControlType Control,
        bool SkipLerp, bool ShotFrame, bool AfterShotFrame, Vector3 ShotPosition, Vector3 ShotVelocity, Vector3 TargetPosition);

    /// <summary>
    /// Arguments go by position and several neighbours share a type, so swapping two of them would
    /// still compile; keep the order of FlightMark. The snap and m_Active are not part of the mark.
    /// </summary>
    public FlightMark SaveFlight() => new(m_ViewPosition, velocity, accelerate, m_ReboundState, BounceTimes, m_BounceAtten,
        m_BounceAngle, m_ControlType, m_SkipLerp, m_ShotFrame, m_AfterShotFrame, m_ShotPosition, m_ShotVelocity, m_TargetPosition);

    /// <summary>Back to a saved flight: a replay flies and bounces the visible ball as the live point did.</summary>
    public void RestoreFlight(in FlightMark m)
    {
        m_ViewPosition = m.ViewPosition;
        velocity = m.Velocity;
        accelerate = m.Accelerate;
        m_ReboundState = m.Rebound;
        BounceTimes = m.BounceTimes;
        m_BounceAtten = m.BounceAtten;
        m_BounceAngle = m.BounceAngle;
        m_ControlType = m.Control;
        m_SkipLerp = m.SkipLerp;
        m_ShotFrame = m.ShotFrame;
        m_AfterShotFrame = m.AfterShotFrame;
        m_ShotPosition = m.ShotPosition;
        m_ShotVelocity = m.ShotVelocity;
        m_TargetPosition = m.TargetPosition;
        // Must come last: SyncView reads the control type and position restored above, and the
        // jump avoids a glide from the old place.
        SyncView(true);
    }

    /// <summary>
    /// The flag lasts until the next DoLockStepTurnAction that is not force-stopped, which clears
    /// it.
    /// </summary>
    public void SkipLerp() => m_SkipLerp = true;

    public void OnMatchPause()
    {
    }

    public void OnMatchResume()
    {
    }

    public void PlayBounceAnimation() => PlayAnimation("Bounce");

    public void PlayThrowAnimation() => PlayAnimation("Throw");

    public void StopAnimation()
    {
        if (m_Animator == null)
        {
            return;
        }
        m_Animator.Enabled = false;
        // The clips move the ball's mesh below its object; the next flight starts from the object itself.
        if (m_Transform?.Find("BallMesh") is { } mesh)
        {
            mesh.LocalPosition = Vector3.Zero;
        }
    }

    private void PlayAnimation(string state)
    {
        if (m_Animator == null)
        {
            return;
        }
        m_Animator.Enabled = true;
        m_Animator.Play(state, 0, 0f);
    }

    public void SetTrailColor(Vector4 color)
    {
        m_TrailColor = color;
        // The colour is stored above even without a trail, so InitView can apply it later. The
        // given alpha is ignored: the trail fades from 0.85 to 0.
        if (m_Trail != null)
        {
            m_Trail.StartColor = new Vector4(color.X, color.Y, color.Z, 0.85f);
            m_Trail.EndColor = new Vector4(color.X, color.Y, color.Z, 0f);
        }
    }

    public void UpdateTrail(E_CharacterShotType shotType)
    {
        Vector4? color = shotType switch
        {
            E_CharacterShotType.Flat or E_CharacterShotType.FlatLow or E_CharacterShotType.FlatHigh or E_CharacterShotType.ForcedShot
                or E_CharacterShotType.FlatClose or E_CharacterShotType.FlatForward or E_CharacterShotType.Serve => new Vector4(1f, 0.92f, 0.016f, 1f),
            E_CharacterShotType.Drop or E_CharacterShotType.DropLow or E_CharacterShotType.Volley or E_CharacterShotType.VolleyLow
                or E_CharacterShotType.VolleyHigh or E_CharacterShotType.BodyShot => new Vector4(0f, 0f, 1f, 1f),
            E_CharacterShotType.DeferssiveLab or E_CharacterShotType.DeferssiveLabLow => new Vector4(0f, 1f, 0f, 1f),
            E_CharacterShotType.Smash => new Vector4(1f, 0f, 0f, 1f),
            _ => null,
        };
        // Shot types outside the table give null and keep the previous colour.
        if (color is { } c)
        {
            SetTrailColor(c);
        }
    }

    public void PlayHitGroundSound()
    {
        // Counted before the audio call, so the count is right even with no match or audio player.
        HitGroundSoundCount++;
        Match.Current?.AudioPlayer?.PlayBallHitGround();
    }

    /// <summary>
    /// Only records the shot for the drawn ball; the snap is not changed here.
    /// </summary>
    public void MakeShot(Vector3 shotPosition, Vector3 targetPosition, Vector3 newVelocity)
    {
        m_ShotPosition = shotPosition;
        m_TargetPosition = targetPosition;
        m_ShotVelocity = newVelocity;
        m_ShotFrame = true;
    }

    /// <summary>
    /// Walks local copies of the snap's position and velocity, so predicting does not disturb the
    /// simulation. Each pass adds the point before its step, and a pass that reaches the ground
    /// adds the contact too: 50 steps with two contacts give 52 points.
    /// </summary>
    public void PerformPrediction()
    {
        m_PredictionPoints.Clear();
        FixedPoint dt = new FixedPoint(_turnClock.LockStepTurnInterval) / GlobalDefine.MillisecPerSecond;
        var g = new FixedPoint(_physics.gravity);
        FixedVector3 pos = m_nextSnap.pos;
        FixedVector3 vel = m_nextSnap.vel;
        for (int i = 0; i < m_StepCount; i++)
        {
            m_PredictionPoints.Add(ToVector(pos));
            FixedVector3 p0 = pos;
            FixedVector3 v0 = vel;
            MoveBallCaculator.UpdateBallMovement(ref pos, ref vel, accelerate, g, dt);
            if (pos.y <= FixedPoint.Zero)
            {
                FixedVector3 contact = FixedVector3.Zero;
                MoveBallCaculator.CalculateBounce(p0, v0, accelerate, m_BounceAngle, m_BounceAtten, g, dt, ref contact, ref pos, ref vel);
                m_PredictionPoints.Add(ToVector(contact));
            }
        }
    }

    public void DrawMovementLine() => PerformPrediction();

    /// <summary>
    /// Covers the snap and the three flags the turns branch on. The drawn ball's position and
    /// velocity are left out, as they pass through floats and only follow the simulation.
    /// </summary>
    public void Hash(ref StateHasher h)
    {
        BallSnap b = m_nextSnap;
        h.Add("ball.active", m_Active);
        h.Add("ball.control", (int)m_ControlType);
        h.Add("ball.skipLerp", m_SkipLerp);
        h.Add("ball.turn", b.lockStepTurn);
        h.Add("ball.pos", b.pos);
        h.Add("ball.vel", b.vel);
        h.Add("ball.accl", b.accl);
        h.Add("ball.bounceAtten", b.bounceAtten);
        h.Add("ball.bounceAngle", b.bounceAngle);
        h.Add("ball.bounceTimes", b.bounceTimes);
        h.Add("ball.hitter", b.hitPlayerId);
        h.Add("ball.target", b.targetPlacement);
        h.Add("ball.hitGroundTimes", b.hitGroundTimes);
        h.Add("ball.hitGroundPos", b.hitGroundPos);
        h.Add("ball.shotType", (int)b.lastShotType);
        h.Add("ball.rebound", (int)b.reboundState);
        h.Add("ball.spin", b.spin);
        h.Add("ball.passingNet", b.isPassingNet);
    }

    private static Vector3 ToVector(FixedVector3 v) => new(v.x.ToFloat(), v.y.ToFloat(), v.z.ToFloat());

    private static FixedVector3 ToFixed(Vector3 v) => new(new FixedPoint(v.X), new FixedPoint(v.Y), new FixedPoint(v.Z));
}
