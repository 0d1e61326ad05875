namespace Tennis;

/// <summary>Holds once targetTime seconds of simulated turns have passed since the last serve step.</summary>
public sealed class IsTimeEnough : AIConditionTask
{
    public float targetTime;

    protected override bool OnCheck()
    {
        LockStepMgr clock = Mgr.Clock;
        // Unsigned 32-bit arithmetic throughout, then seconds in fixed point.
        uint elapsedMs = unchecked((clock.LockStepTurnID - Player.lastServeTurnId) * clock.GameTurnInterval * clock.GameTurnCountPerLockStepTurn);
        FixedPoint elapsed = new FixedPoint(elapsedMs) / GlobalDefine.MillisecPerSecond;
        return elapsed >= new FixedPoint(targetTime);
    }
}
