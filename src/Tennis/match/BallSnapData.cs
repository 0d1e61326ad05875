namespace Tennis;

/// <summary>
/// A saved copy of the simulated ball for point replays. The bounce count is part of it: a replay that starts with
/// the ball in flight must bounce it as the live point did, not roll it on from the count the point ended with.
/// </summary>
public class BallSnapData
{
    public FixedPoint gravityY;
    public uint lockStepTurn;
    public FixedVector3 pos;
    public FixedVector3 vel;
    public FixedVector3 accl;
    public int hitPlayerId;
    public FixedPoint bounceAtten;
    public FixedPoint bounceAngle;
    public FixedVector3 targetPlacement;
    public int hitGroundTimes;
    public FixedVector3 hitGroundPos;
    public bool isPassingNet;
    public E_CharacterShotType lastShotType;
    public E_BallReboundState reboundState;
    public int bounceTimes;
    // Never written or read; the ball has no such fields.
    public FixedPoint acclHorizontal;
    public FixedPoint accVertical;
    public FixedPoint spin;

    public void CopyDataFrom(BallSnap s)
    {
        gravityY = s.gravityY;
        lockStepTurn = s.lockStepTurn;
        pos = s.pos;
        vel = s.vel;
        accl = s.accl;
        hitPlayerId = s.hitPlayerId;
        bounceAtten = s.bounceAtten;
        bounceAngle = s.bounceAngle;
        targetPlacement = s.targetPlacement;
        hitGroundTimes = s.hitGroundTimes;
        hitGroundPos = s.hitGroundPos;
        isPassingNet = s.isPassingNet;
        lastShotType = s.lastShotType;
        reboundState = s.reboundState;
        bounceTimes = s.bounceTimes;
        spin = s.spin;
    }

    public void CopyDataFrom(BallSnapData d)
    {
        gravityY = d.gravityY;
        lockStepTurn = d.lockStepTurn;
        pos = d.pos;
        vel = d.vel;
        accl = d.accl;
        hitPlayerId = d.hitPlayerId;
        bounceAtten = d.bounceAtten;
        bounceAngle = d.bounceAngle;
        targetPlacement = d.targetPlacement;
        hitGroundTimes = d.hitGroundTimes;
        hitGroundPos = d.hitGroundPos;
        isPassingNet = d.isPassingNet;
        lastShotType = d.lastShotType;
        reboundState = d.reboundState;
        bounceTimes = d.bounceTimes;
        spin = d.spin;
    }

    /// <summary>Restores the ball from this copy.</summary>
    public void CopyDataTo(BallSnap s)
    {
        s.gravityY = gravityY;
        s.lockStepTurn = lockStepTurn;
        s.pos = pos;
        s.vel = vel;
        s.accl = accl;
        s.hitPlayerId = hitPlayerId;
        s.bounceAtten = bounceAtten;
        s.bounceAngle = bounceAngle;
        s.targetPlacement = targetPlacement;
        s.hitGroundTimes = hitGroundTimes;
        s.hitGroundPos = hitGroundPos;
        s.isPassingNet = isPassingNet;
        s.lastShotType = lastShotType;
        s.reboundState = reboundState;
        s.bounceTimes = bounceTimes;
        s.spin = spin;
    }
}
