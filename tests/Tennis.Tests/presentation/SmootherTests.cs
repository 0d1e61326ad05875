/*
 * Checks that what is drawn follows game-turn placements smoothly at several frame rates, and that
 * the rotation blend matches Quaternion.Slerp bit for bit. Placer makes the placements during
 * frame updates, and Lags runs the frames and records the distance between newest placement and
 * drawing. Lags takes its host from EngineHost.Current, so a test has to create the host and the
 * smoother before calling it. The manual clock fixes the frame length, which makes the lags
 * repeatable.
 */
using System.Numerics;
using Engine;

namespace Tennis.Tests.presentation;

/// <summary>The drawn ball and player follow their game-turn placements at any frame rate, at most two steps behind.</summary>
public class SmootherTests
{
    private const float GameTurn = 0.025f;
    private const float Step = 0.1f;

    // Places as the match does: during the frame's updates, one placement per game turn due, each Step further
    // along x.
    private sealed class Placer : Component
    {
        public Action<Vector3>? PlaceAt;
        public int Turns;
        /// <summary>
        /// Time passed but not yet turned into game turns, carried from frame to frame.
        /// </summary>
        private double _due;

        public override void Update()
        {
            // At 1/30 s a frame, the first leaves 0.0083 s after one turn, the second 0.0167 s
            // after one more, and the third reaches 0.05 s and makes two. The 1e-6 keeps a turn
            // from slipping a frame when rounding leaves the sum just under 0.025, as with three
            // frames of 1/120 s.
            for (_due += Time.DeltaTime; _due >= GameTurn - 1e-6; _due -= GameTurn)
            {
                Turns++;
                PlaceAt?.Invoke(new Vector3(Turns * Step, 0f, 0f));
            }
        }
    }

    // Runs frames and answers how far the drawing is behind the newest placement at each frame's end.
    private static List<float> Lags(Action<Vector3> place, Func<float> drawnX)
    {
        EngineHost host = EngineHost.Current!;
        Placer placer = new GameObject("match").AddComponent<Placer>();
        placer.PlaceAt = place;
        var lags = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            host.RunFrames(1);
            // Turns * Step is the x of the newest placement, so a positive lag means the drawing
            // is behind and a negative one that it ran ahead.
            lags.Add(placer.Turns * Step - drawnX());
        }
        return lags;
    }

    // Frames longer than a game turn (one or two placements in every frame) and shorter (a placement in every
    // second or third frame).
    public static TheoryData<double> Rates => new() { 1.0 / 20.0, 1.0 / 30.0, 1.0 / 60.0, 1.0 / 120.0 };

    /// <summary>
    /// Two steps are 0.2; the extra 1e-4 only absorbs float rounding.
    /// </summary>
    private const float MaxLag = 2 * Step + 1e-4f;

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_ball_is_drawn_at_most_two_steps_behind_its_placements(double frameSeconds)
    {
        _ = new EngineHost(new ManualClock(frameSeconds));
        TurnSmoother smoother = new GameObject("ball").AddComponent<TurnSmoother>();
        List<float> lags = Lags(p => smoother.Place(p, Quaternion.Identity, GameTurn), () => smoother.Transform.Position.X);
        // The first ten frames are left out, as the smoother has few placements to work from then.
        // The lower bound of 0 also forbids drawing ahead of the newest placement.
        Assert.All(lags.Skip(10), lag => Assert.InRange(lag, 0f, MaxLag));
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_player_is_drawn_at_most_two_steps_behind_its_placements(double frameSeconds)
    {
        _ = new EngineHost(new ManualClock(frameSeconds));
        var model = new GameObject("player");
        var root = new GameObject("Root");
        root.Transform.SetParent(model.Transform, false);
        CharacterSmoother smoother = model.AddComponent<CharacterSmoother>();
        smoother.Offset = root.Transform;
        // The model itself jumps from placement to placement; the smoothing shows in the world
        // position of its child Root, so that is what is measured.
        List<float> lags = Lags(p => model.Transform.Position = p, () => root.Transform.Position.X);
        Assert.All(lags.Skip(10), lag => Assert.InRange(lag, 0f, MaxLag));
    }

    [Fact]
    public void A_player_standing_still_is_drawn_where_it_stands_again_after_its_offset_was_moved_from_outside()
    {
        EngineHost host = new(new ManualClock(1.0 / 60.0));
        var model = new GameObject("player");
        model.Transform.Position = new Vector3(1f, 0f, -3f);
        model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var root = new GameObject("Root");
        root.Transform.SetParent(model.Transform, false);
        CharacterSmoother smoother = model.AddComponent<CharacterSmoother>();
        smoother.Offset = root.Transform;
        host.RunFrames(5);
        (Vector3, Quaternion) standing = (root.Transform.LocalPosition, root.Transform.LocalRotation);
        root.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        host.RunFrames(1);
        // The model has not moved, yet one frame restores the exact pose. The smoother therefore
        // has to write its offset even when there is no new placement.
        Assert.Equal(standing, (root.Transform.LocalPosition, root.Transform.LocalRotation));
    }

    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

    // Identity with a negative zero is the same rotation by value but not by bits, so it takes the full path.
    public static TheoryData<string, Quaternion, Quaternion> Ends => new()
    {
        { "unturned", Quaternion.Identity, Quaternion.Identity },
        { "negative zero", new Quaternion(-0f, 0f, 0f, 1f), Quaternion.Identity },
        { "turned", Turned, Turned },
        { "turning", Quaternion.Identity, Turned },
        { "turning back", Turned, Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_drawn_turn_between_two_placements_is_the_bits_of_the_full_interpolation(string ends, Quaternion from, Quaternion to)
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var rng = new Random(7);
        // Edge values: both zeros, the ends, the smallest positive float, the floats just below
        // 0.5 and just below 1, values outside 0 to 1, and NaN.
        var ts = new List<float> { 0f, -0f, 1f, float.Epsilon, 0.5f, BitConverter.Int32BitsToSingle(0x3EFFFFFF), BitConverter.Int32BitsToSingle(0x3F7FFFFF),
            1e-30f, 0.1f, 1f / 3f, -1f, 2f, float.NaN };
        for (int i = 0; i < 200_000; i++)
        {
            ts.Add(rng.NextSingle());
            // Drawing the bit pattern, up to and including that of 1.0, spreads the values over
            // all exponents, so tiny ones turn up far more often than from NextSingle.
            ts.Add(BitConverter.Int32BitsToSingle(rng.Next(0, 0x3F800001)));
        }
        foreach (float t in ts)
        {
            Quaternion want = Quaternion.Slerp(from, to, t), got = TurnSmoother.Between(from, to, t);
            Assert.True(Bits(want) == Bits(got), $"{ends} at t = {t:R}: {got} instead of {want}");
        }
    }

    /// <summary>
    /// Float equality would accept -0 for 0 and reject NaN against NaN, so the raw bits are
    /// compared instead.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
