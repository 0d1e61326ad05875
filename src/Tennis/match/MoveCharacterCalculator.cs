/// <summary>
/// The one movement model of a player: a fixed-point integrator over the run phases and a
/// closed-form estimate of the time a run takes. Displacements are whole 1/10000 m.
/// </summary>
public static class MoveCharacterCalculator
{
    private static readonly FixedPoint Two = new(2);
    private static readonly FixedPoint Scale = new(LockStepAction.MOVE_SCALE);
    /// <summary>
    /// A wanted move more than this many degrees off the moving direction is timed as a brake
    /// followed by a fresh start; at 120 or less the current speed factor carries over.
    /// </summary>
    private static readonly FixedPoint TurnbackAngle = new(120);

    private static FixedPoint Sec(int ms) => new FixedPoint(ms) / GlobalDefine.MillisecPerSecond;

    /// <summary>
    /// Both operands become fixed point before the division, so 150 over 200 gives 0.75 where an
    /// int division would give 0.
    /// </summary>
    private static FixedPoint Ratio(int a, int b) => new FixedPoint(a) / new FixedPoint(b);

    /// <summary>The step displacement along d at speed k for t seconds, floored per axis.</summary>
    private static FixedVector2 Displacement(FixedVector2 d, FixedPoint k, FixedPoint t) => new(
        new FixedPoint((d.x * Scale * k * t).ToInt()),
        new FixedPoint((d.y * Scale * k * t).ToInt()));

    /// <summary>Advances a run by deltaTime ms and returns the displacement in 1/10000 m.</summary>
    public static FixedVector2 CalculateCharacterMove(ref E_MoveState state, ref FixedVector2 movingDir, ref FixedPoint speedFactor,
        FixedVector2 targetDir, FixedPoint speed, ref int currentTime, int deltaTime, CharacterAttributeGDSData table)
    {
        int dt = deltaTime;
        FixedPoint v = speed;
        switch (state)
        {
            // Full speed along the wanted direction at once; the phase clock and the speed factor
            // are left as they are.
            case E_MoveState.Running:
                movingDir = targetDir;
                return Displacement(targetDir, v, Sec(dt));

            case E_MoveState.Accelerating:
            {
                int a = table.run_accelerate_time;
                movingDir = targetDir;
                // The factor at the step's start is worked out again from the phase clock, so
                // whatever the caller passed in is overwritten.
                speedFactor = Ratio(currentTime, a);
                currentTime = currentTime + dt;
                // A step that outlasts the ramp is split. With a = 200, a clock of 150 and dt =
                // 100, the clock reaches 250 and over is 50: 50 ms run at the mean factor (0.75 +
                // 1) / 2 = 0.875, the other 50 ms at full speed. Landing exactly on a stays in
                // this phase with factor 1.
                if (currentTime > a)
                {
                    state = E_MoveState.Running;
                    FixedPoint over = new FixedPoint(currentTime) - new FixedPoint(a);
                    FixedPoint t1 = (new FixedPoint(dt) - over) / GlobalDefine.MillisecPerSecond;
                    FixedPoint t2 = over / GlobalDefine.MillisecPerSecond;
                    return Displacement(movingDir, (speedFactor + 1) / Two * v, t1) + Displacement(movingDir, v, t2);
                }
                FixedPoint g = Ratio(currentTime, a);
                // Speed rises linearly, so the mean of the start and end factors gives the
                // distance of the whole step.
                FixedPoint k = (g + speedFactor) / Two * v;
                speedFactor = g;
                return Displacement(movingDir, k, Sec(dt));
            }

            case E_MoveState.Braking:
            {
                int b = table.run_brake_time;
                // Braking mirrors the ramp, falling from 1 to 0 over b; the ball of the foot stays
                // on movingDir and targetDir is not read.
                speedFactor = 1 - Ratio(currentTime, b);
                currentTime = currentTime + dt;
                if (currentTime > b)
                {
                    // Only the part of the step before standstill moves the player: with b = 200,
                    // a clock of 150 and dt = 100 that is 50 ms at half of factor 0.25.
                    FixedPoint t = (new FixedPoint(dt) - (new FixedPoint(currentTime) - new FixedPoint(b))) / GlobalDefine.MillisecPerSecond;
                    // Taken before movingDir is cleared below, since the last stretch still needs
                    // the old direction.
                    FixedVector2 result = Displacement(movingDir, speedFactor / Two * v, t);
                    state = E_MoveState.Stand;
                    movingDir = FixedVector2.Zero;
                    currentTime = 0;
                    return result;
                }
                FixedPoint g = 1 - Ratio(currentTime, b);
                FixedPoint k = (g + speedFactor) / Two * v;
                speedFactor = g;
                return Displacement(movingDir, k, Sec(dt));
            }

            case E_MoveState.Turnback:
                return Turnback(ref state, ref movingDir, ref speedFactor, targetDir, v, ref currentTime, dt, table);

            default:
                return FixedVector2.Zero;
        }
    }

    /// <summary>
    /// One clock runs through both halves of the turn: up to tb the player slows along the old
    /// movingDir, then for ta speeds up along targetDir. Past tb + ta the state becomes Running.
    /// </summary>
    private static FixedVector2 Turnback(ref E_MoveState state, ref FixedVector2 movingDir, ref FixedPoint speedFactor,
        FixedVector2 targetDir, FixedPoint v, ref int currentTime, int dt, CharacterAttributeGDSData table)
    {
        int tb = table.turnback_brake_time;
        int ta = table.turnback_accelerate_time;
        bool startedBraking;
        if (currentTime > tb)
        {
            speedFactor = FixedPoint.Clamp((new FixedPoint(currentTime) - new FixedPoint(tb)) / new FixedPoint(ta), FixedPoint.Zero, FixedPoint.One);
            startedBraking = false;
        }
        else
        {
            speedFactor = 1 - Ratio(currentTime, tb);
            startedBraking = true;
        }
        currentTime = currentTime + dt;
        int ct = currentTime;
        // The time past the end of the turn is run at full speed. With tb = 100, ta = 200, a clock
        // of 250 and dt = 100, t1 and t2 are 50 ms each.
        if (ct > tb + ta)
        {
            state = E_MoveState.Running;
            movingDir = targetDir;
            FixedPoint t1 = (new FixedPoint(dt) - (new FixedPoint(ct) - new FixedPoint(ta) - new FixedPoint(tb))) / GlobalDefine.MillisecPerSecond;
            FixedPoint t2 = Sec(dt) - t1;
            return Displacement(targetDir, (speedFactor + 1) / Two * v, t1) + Displacement(targetDir, v, t2);
        }
        // The step crosses from braking to accelerating, so each part gets its own direction. With
        // tb = 100, ta = 200, a clock of 60 and dt = 100, 40 ms go the old way at mean factor 0.2,
        // then 60 ms the new way at 0.15.
        if (ct > tb && startedBraking)
        {
            FixedVector2 p1 = Displacement(movingDir, speedFactor / Two * v, Sec(tb + dt - ct));
            movingDir = targetDir;
            speedFactor = Ratio(ct - tb, ta);
            FixedVector2 p2 = Displacement(targetDir, speedFactor / Two * v, Sec(ct - tb));
            return p1 + p2;
        }
        // The step lies wholly in one half, so a single mean factor and direction cover it.
        FixedPoint g;
        if (startedBraking)
        {
            g = 1 - Ratio(ct, tb);
        }
        else
        {
            movingDir = targetDir;
            g = Ratio(ct - tb, ta);
        }
        FixedPoint k = (g + speedFactor) / Two * v;
        speedFactor = g;
        return Displacement(movingDir, k, Sec(dt));
    }

    /// <summary>Estimated seconds for a player at speed v, factor f and moving direction to cover moveVector (m).</summary>
    public static FixedPoint GetTimeNeededForMove(FixedPoint speed, FixedPoint speedFactor, FixedVector2 movingDir, FixedVector2 moveVector,
        CharacterAttributeGDSData table)
    {
        FixedPoint v = speed;
        FixedPoint f = speedFactor;
        FixedPoint dist = moveVector.Magnitude;
        if (FixedVector2.IsAngleAbove(movingDir, moveVector, TurnbackAngle))
        {
            FixedPoint tB = Sec(table.turnback_accelerate_time) * f;
            FixedPoint brakeDist = v * f * tB / Two;
            // Braking carries the player on along the old direction, which adds to the way left:
            // moving along +x with 0.5 m of braking, a move of -5 m leaves 5.5 m.
            FixedVector2 rest = moveVector - movingDir.Normalized * brakeDist;
            FixedPoint restDist = rest.Magnitude;
            FixedPoint tA = Sec(table.turnback_accelerate_time);
            FixedPoint accDist = v * tA / Two;
            // From standstill the ramp covers v * tA / 2. With v = 6 and tA = 0.2 that is 0.6 m,
            // so 3.6 m take 3 / 6 + 0.2 = 0.7 s; a shorter way ends within the ramp and solves s =
            // a * t * t / 2 for t.
            FixedPoint t = restDist > accDist
                ? (restDist - accDist) / v + tA
                : FixedPoint.SqrtOrZero(Two * restDist / (v / tA));
            return t + tB;
        }
        // Only the unfinished share of the ramp is still to run: a 400 ms ramp at factor 0.5
        // leaves 0.2 s, and at v = 6 the mean speed of 4.5 covers 0.9 m in it.
        FixedPoint tRem = Sec(table.run_accelerate_time) * (1 - f);
        FixedPoint accDistance = (v * f + v) * tRem / Two;
        if (dist > accDistance)
        {
            return (dist - accDistance) / v + tRem;
        }
        FixedPoint acc = v / tRem;
        FixedPoint u = v * f;
        return (FixedPoint.SqrtOrZero(u * u + Two * acc * dist) - u) / acc;
    }
}
