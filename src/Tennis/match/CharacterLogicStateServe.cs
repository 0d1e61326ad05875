using EventKit;

namespace Tennis;

/// <summary>
/// The serve slot. Until the strokes land it is a stand-in: the server holds the ball until its
/// first touch or swipe, then strikes at once: the serve clock stops, <see cref="EventId.ServeHit"/>
/// is posted and the ball is launched from the hit height toward a spot in or near the receiver's
/// service box, drawn with two shared draws (the sideways fraction first). A fault reported while
/// the ball is still held ends the state.
/// </summary>
public class CharacterLogicStateServe : CharacterLogicState
{
    /// <summary>Flight time of the stand-in serve to its landing spot.</summary>
    public static readonly FixedPoint FlightTime = new(0.9f);

    private static readonly FixedPoint SideBase = new(0.3f);
    private static readonly FixedPoint SideStep = new(0.045f);
    private static readonly FixedPoint DepthBase = new(3.0f);
    private static readonly FixedPoint DepthStep = new(0.04f);

    public bool m_Served;

    public CharacterLogicStateServe(CharacterSnap owner) : base(owner) => m_State = E_CharacterState.STATE_SERVE;

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        m_Served = false;
        base.OnActivate(actions);
        Owner.moveState = E_MoveState.Stand;
        Owner.moveDir = FixedVector2.Zero;
        Owner.speedFactor = FixedPoint.Zero;
        Owner.Owner.AddGameTurnAction(CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE)!);
        if (Match.Current?.TennisBall is { } ball)
        {
            ball.ControlType = E_BallControlType.BCT_Animation;
        }
        // A replay of this point starts at this serve.
        if (Match.Current?.Snap is { } snap)
        {
            snap.ForceClear = true;
            snap.RetrievePreSnapData();
        }
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        if (IsFinished())
        {
            return false;
        }
        var a = (LockStepAction)actions[0];
        if (a.TouchType != (uint)InputCommand.E_TYPE.E_JOYSTICK && a.TouchType != (uint)InputCommand.E_TYPE.E_SERVE && !m_Served)
        {
            Strike();
        }
        return true;
    }

    public override void Update()
    {
        if (m_Served)
        {
            Release();
            return;
        }
        if (Match.Current?.MatchReferee is { } referee && referee.IsServeFail())
        {
            Owner.Owner.AddGameTurnAction(CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE_FAIL)!);
            Release();
        }
    }

    private void Strike()
    {
        Match? match = Match.Current;
        if (match?.TennisBall is not { } ball || match.MatchReferee is not { } referee)
        {
            return;
        }
        m_Served = true;
        referee.StopServeTimer();
        GDSKit.GDSMgr gds = App.GDSMgr!;
        ServeConfigGDSData serve = gds.GetGDSObj<ServeConfigGDSData>();
        CourtSettingGDSData court = gds.GetGDSObj<CourtSettingGDSData>();
        CharacterShotGDSItem? row = gds.GetGDSObj<CharacterShotGDSData>().GetData(E_CharacterShotType.Serve);
        RandomMgr random = App.LockStepRandom!;
        int sideways = random.Next(0, 100, true);
        int depth = random.Next(0, 100, true);

        var s = new FixedPoint(Owner.sign);
        var d = new FixedPoint(referee.GetServeDirection());
        BallSnap b = ball.Snap;
        b.Reset(Owner.TransformPosFP);
        b.pos = new FixedVector3(b.pos.x, new FixedPoint(serve.hit_y), b.pos.z);
        // The receiver's box lies diagonally across the net: x on the other side of the centre line.
        var target = new FixedVector3(
            -d * s * (SideBase + new FixedPoint(sideways) * SideStep),
            FixedPoint.Zero,
            s * (DepthBase + new FixedPoint(depth) * DepthStep));
        b.vel = MoveBallCaculator.CaculateVelocityToHitTargetAtTime(b.pos, target, b.gravityY, FlightTime);
        b.accl = FixedVector3.Zero;
        b.targetPlacement = target;
        b.bounceTimes = 0;
        b.hitGroundTimes = 0;
        b.hitPlayerId = (int)Owner.peerId;
        b.lastShotType = E_CharacterShotType.Serve;
        b.reboundState = E_BallReboundState.BRS_ByPlayer;
        (float angle, float atten) = BounceOf(row, match.CourtType);
        b.bounceAngle = new FixedPoint(angle);
        b.bounceAtten = new FixedPoint(atten);
        b.isPassingNet = MoveBallCaculator.IsBallPassingNet(b.pos, b.vel, b.accl, b.gravityY, court);
        match.DeattachBall();
        App.EventMgr?.Post(EventId.ServeHit, Owner.Owner);
    }

    private static (float Angle, float Atten) BounceOf(CharacterShotGDSItem? row, E_CourtType court) => row == null
        ? (0f, 0.7f)
        : court switch
        {
            E_CourtType.Clay => (row.clay_angle, row.clay_attenuation),
            E_CourtType.Grass => (row.grass_angle, row.grass_attenuation),
            _ => (row.hard_angle, row.hard_attenuation),
        };

    public override void Hash(ref StateHasher h) => h.Add("serve.served", m_Served);
}
