/*
 * Run reads four floats from the shot animation and character shot tables, converts each through
 * FixedPoint.FromFloat and compares the raw values with Expected. The outcome goes only to the
 * log, so a mismatch doesn't stop the caller.
 */
using Engine;

/// <summary>A start-up diagnostic: four table floats converted to fixed point must give their known raw values.</summary>
public static class FixedPointSelfTest
{
    /// <summary>
    /// Matched by position with a, b, c and d in Run, so both orders must change together.
    /// </summary>
    public static readonly long[] Expected = { 60129544, -47244640, -1954210176, 46385647616 };

    /// <summary>Logs the outcome; nothing depends on it.</summary>
    public static void Run(GDSKit.GDSMgr gds)
    {
        ShotAnimGDSData? anim = gds.GetGDSObj<ShotAnimGDSData>();
        CharacterShotGDSData? shots = gds.GetGDSObj<CharacterShotGDSData>();
        // A missing table or row gives 0 instead of throwing; no expected value is 0, so the check
        // then logs a failure.
        float a = anim?.GetData(E_CharacterShotAnim.NormalHitRightHigh)?.move_x ?? 0f;
        float b = anim?.GetData(E_CharacterShotAnim.NormalHitRightHigh)?.move_z ?? 0f;
        float c = anim?.GetData(E_CharacterShotAnim.VolleyLeftHigh)?.move_x ?? 0f;
        float d = shots?.GetData(E_CharacterShotType.DeferssiveLab)?.max_z ?? 0f;
        long[] raw = { ToRaw(a), ToRaw(b), ToRaw(c), ToRaw(d) };
        bool ok = raw[0] == Expected[0] && raw[1] == Expected[1] && raw[2] == Expected[2] && raw[3] == Expected[3];
        Log.Info(ok ? "TEST SUCCESS~~~" : "TEST FAIL!!!!!");
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TEST IMPORTANT: {0},{1},{2},{3}", raw[0], raw[1], raw[2], raw[3]));
    }

    private static long ToRaw(float v) => FixedPoint.FromFloat(v).RawValue;
}
