/*
 * Builds small game tables and fixed-point values from literals, so numeric code can be tested
 * without a rig or the shipped tables. Each table call returns a new object, which a test can
 * alter without affecting another.
 */
namespace Tennis.Tests.match;

/// <summary>Table rows with real-court values for the kernels' tests.</summary>
internal static class TestTables
{
    public static CourtSettingGDSData Court() => new()
    {
        half_length = 11.885f,
        half_width = 4.115f,
        service_line = 6.40f,
        net_height = 0.914f,
        min_distance_to_net = 0.5f,
        shot_distance_to_net = 1.0f,
        clear_space_half_length = 18.285f,
        clear_space_half_width = 7.775f,
        ball_radius = 0.033f,
    };

    public static PhysicsSettingGDSData Physics() => new() { gravity = -9.8f, scroll_accl = -2.0f };

    /// <summary>
    /// The four ramp times are parameters so that a test can vary one alone; both speeds stay
    /// fixed.
    /// </summary>
    public static CharacterAttributeGDSData Character(int accelerate = 300, int brake = 200, int turnbackBrake = 200, int turnbackAccelerate = 300) => new()
    {
        move_speed = 5f,
        move_speed_max = 8f,
        run_accelerate_time = accelerate,
        run_brake_time = brake,
        turnback_brake_time = turnbackBrake,
        turnback_accelerate_time = turnbackAccelerate,
    };

    /// <summary>A turn clock with the given game-turn length and 4 game turns per lockstep turn.</summary>
    public static LockStepMgr Clock(uint gameTurnInterval) => new() { gameTurnInterval = gameTurnInterval, gameTurnCountPerLockStepTurn = 4 };

    public static FixedPoint Raw(long raw) => FixedPoint.FromRaw(raw);

    /// <summary>
    /// Components are raw fixed-point units: V(1, 0, 0) is one raw step along x, not one metre.
    /// </summary>
    public static FixedVector3 V(long x, long y, long z) => new(Raw(x), Raw(y), Raw(z));
}
