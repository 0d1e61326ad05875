/*
 * Builds the props as coloured geometry from quads, boxes, tubes and ellipsoids, with y up from
 * the ground at 0. Each mesh method fills a MeshBuilder of its own and returns it, so they can be
 * called in any order. The net lies along x in the plane z = 0, and its cords, veil and tape take
 * their upper edge from NetTop, which keeps the three together when the curve changes. Ball and
 * BallMachine share the ball colour.
 */
using System.Numerics;

namespace ArtGen;

/// <summary>The ball, the net with its tape and posts, and the practice ball machine.</summary>
internal static class Props
{
    /// <summary>
    /// Sizes the loose ball and its seam only; the hopper balls in BallMachine spell out 0.034
    /// themselves, so a new size must be entered there too.
    /// </summary>
    public const float BallRadius = 0.034f;
    public static readonly Vector4 BallColor = new(0.8f, 0.95f, 0.18f, 1f);

    /// <summary>
    /// Passed as the skin for all geometry here; where a call wants a function instead, the lambda
    /// ignores its arguments and returns this same value.
    /// </summary>
    private static readonly Skin2 None = new(0, 0, 1f);

    public static MeshBuilder Ball()
    {
        // The seam's circle has 0.98 of the ball's radius, about 0.0333, and a thickness of
        // 0.0035, so it stands roughly 0.003 proud of the surface instead of sinking into it.
        var m = new MeshBuilder();
        m.Ellipsoid(Vector3.Zero, new(BallRadius, BallRadius, BallRadius), BallColor, _ => None, 6, 10);
        // The seam, a slightly lighter band around it.
        m.Ring(Vector3.Zero, Vector3.UnitX, Vector3.Normalize(new Vector3(0, 1f, 0.5f)), BallRadius * 0.98f, BallRadius * 0.98f, 0.0035f, new(0.95f, 0.98f, 0.8f, 1f), None, 16, 3);
        return m;
    }

    /// <summary>Height of the net's top at x: 0.914 m in the middle, 1.07 m at the posts.</summary>
    public static float NetTop(float x) => 0.914f + (1.07f - 0.914f) * (x / 6.4f) * (x / 6.4f);

    /// <summary>
    /// Cords stop 0.05 below NetTop while the tape hangs 0.065 down, so the tape hides their cut
    /// ends with 0.015 to spare.
    /// </summary>
    public static MeshBuilder NetCords()
    {
        var m = new MeshBuilder();
        var cord = new Vector4(0.1f, 0.1f, 0.11f, 1f);
        const float w = 0.006f, half = 6.4f, mesh = 0.12f;
        for (float x = -half + mesh; x < half - 0.01f; x += mesh)
        {
            float top = NetTop(x) - 0.05f;
            m.Quad(new(x - w, 0.02f, 0), new(x + w, 0.02f, 0), new(x + w, top, 0), new(x - w, top, 0), cord, None);
        }
        // Rows run from 0.08 to 0.92; the next, 1.04, fails the test.
        for (float y = 0.08f; y < 1.0f; y += mesh)
        {
            const int parts = 16;
            for (int i = 0; i < parts; i++)
            {
                float x0 = -half + 2f * half * i / parts, x1 = -half + 2f * half * (i + 1) / parts;
                // Testing the two ends is enough because no part straddles x = 0, so the net's
                // lowest point within a part is at one end. For the row at 0.92 the limit is about
                // 0.925 at x = 4 but 0.903 at x = 3.2, so only the three outer parts on either
                // side are drawn.
                if (y > NetTop(x0) - 0.05f || y > NetTop(x1) - 0.05f)
                {
                    continue;
                }
                m.Quad(new(x0, y - w, 0), new(x1, y - w, 0), new(x1, y + w, 0), new(x0, y + w, 0), cord, None);
            }
        }
        return m;
    }

    /// <summary>A faint veil behind the cords so the net reads as a surface from afar.</summary>
    public static MeshBuilder NetVeil()
    {
        var m = new MeshBuilder();
        var veil = new Vector4(0.05f, 0.05f, 0.06f, 0.28f);
        const int parts = 16;
        for (int i = 0; i < parts; i++)
        {
            float x0 = -6.4f + 12.8f * i / parts, x1 = -6.4f + 12.8f * (i + 1) / parts;
            // The top edge is sloped between the two NetTop samples, so neighbouring parts meet
            // without steps.
            m.Quad(new(x0, 0.02f, 0), new(x1, 0.02f, 0), new(x1, NetTop(x1) - 0.05f, 0), new(x0, NetTop(x0) - 0.05f, 0), veil, None);
        }
        return m;
    }

    public static MeshBuilder NetTape()
    {
        var m = new MeshBuilder();
        var white = new Vector4(0.97f, 0.97f, 0.95f, 1f);
        const int parts = 24;
        for (int i = 0; i < parts; i++)
        {
            float x0 = -6.4f + 12.8f * i / parts, x1 = -6.4f + 12.8f * (i + 1) / parts;
            float t0 = NetTop(x0), t1 = NetTop(x1);
            // Front and back faces 0.024 apart; the quad after this loop closes the gap between
            // them along the top.
            foreach (float z in new[] { -0.012f, 0.012f })
            {
                m.Quad(new(x0, t0 - 0.065f, z), new(x1, t1 - 0.065f, z), new(x1, t1, z), new(x0, t0, z), white, None);
            }
            m.Quad(new(x0, t0, -0.012f), new(x1, t1, -0.012f), new(x1, t1, 0.012f), new(x0, t0, 0.012f), white, None);
        }
        // The centre strap.
        m.Quad(new(-0.025f, 0f, -0.008f), new(0.025f, 0f, -0.008f), new(0.025f, 0.914f, -0.008f), new(-0.025f, 0.914f, -0.008f), white, None);
        // The strap ends at NetTop(0) = 0.914 and sits at z = ±0.008, inside the tape's ±0.012, so
        // the tape covers its upper end.
        m.Quad(new(-0.025f, 0f, 0.008f), new(0.025f, 0f, 0.008f), new(0.025f, 0.914f, 0.008f), new(-0.025f, 0.914f, 0.008f), white, None);
        return m;
    }

    public static MeshBuilder NetPosts()
    {
        var m = new MeshBuilder();
        var post = new Vector4(0.12f, 0.3f, 0.2f, 1f);
        // Posts stand 0.05 outside the net's ends at ±6.4, which leaves their 0.04 radius clear of
        // the cords and tape.
        foreach (float x in new[] { -6.45f, 6.45f })
        {
            m.Tube(new(x, 0f, 0f), new(x, 1.1f, 0f), new(0.04f, 0.04f), new(0.04f, 0.04f), post, (_, _) => None, 10, 1);
            m.Ellipsoid(new(x, 1.1f, 0f), new(0.045f, 0.025f, 0.045f), post, _ => None, 3, 10);
            m.Tube(new(x, 0.2f, 0.04f), new(x, 0.2f, 0.1f), new(0.02f, 0.02f), new(0.02f, 0.02f), new(0.6f, 0.6f, 0.62f, 1f), (_, _) => None, 6, 1);
        }
        return m;
    }

    /// <summary>A ball machine facing +z: a wheeled box, a hopper full of balls on top, the launch tube in front.</summary>
    public static MeshBuilder BallMachine()
    {
        var m = new MeshBuilder();
        var body = new Vector4(0.12f, 0.32f, 0.75f, 1f);
        var dark = new Vector4(0.14f, 0.14f, 0.16f, 1f);
        var metal = new Vector4(0.7f, 0.72f, 0.75f, 1f);
        var hopper = new Vector4(0.2f, 0.22f, 0.26f, 1f);
        m.Box(new(0, 0.42f, 0), new(0.26f, 0.22f, 0.32f), body, None);
        m.Box(new(0, 0.17f, 0), new(0.27f, 0.04f, 0.33f), dark, None);
        m.Box(new(0, 0.5f, 0.325f), new(0.14f, 0.06f, 0.005f), new(0.95f, 0.75f, 0.1f, 1f), None);
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            // The axle height equals the wheel radius, 0.13, so the wheel just touches the ground;
            // change both together.
            m.Tube(new(x - 0.03f, 0.13f, -0.18f), new(x + 0.03f, 0.13f, -0.18f), new(0.13f, 0.13f), new(0.13f, 0.13f), dark, (_, _) => None, 14, 1);
            m.Tube(new(x - 0.035f, 0.13f, -0.18f), new(x + 0.035f, 0.13f, -0.18f), new(0.05f, 0.05f), new(0.05f, 0.05f), metal, (_, _) => None, 8, 1);
            m.Box(new(x * 0.85f, 0.07f, 0.22f), new(0.03f, 0.07f, 0.03f), dark, None);
        }
        // The hopper: a square funnel, wide at the top.
        m.Tube(new(0, 0.64f, 0), new(0, 0.98f, 0), new(0.2f, 0.2f), new(0.36f, 0.36f), hopper, (_, _) => None, 4, 1, caps: false);
        // The fixed seed repeats the same heap on each run. The draws go angle, radius, height, so
        // reordering them rearranges the balls.
        var rnd = new Random(7);
        for (int i = 0; i < 22; i++)
        {
            // The square root spreads the balls evenly over the disc; a plain random radius would
            // crowd them at the centre.
            float a = (float)rnd.NextDouble() * MathF.Tau, r = 0.2f * MathF.Sqrt((float)rnd.NextDouble());
            var p = new Vector3(r * MathF.Cos(a), 0.9f + 0.05f * (float)rnd.NextDouble(), r * MathF.Sin(a));
            m.Ellipsoid(p, new(0.034f, 0.034f, 0.034f), BallColor, _ => None, 3, 6);
        }
        // The tube starts inside the body and climbs 0.18 over 0.32, about 29 degrees. The dark
        // disc is set square to that slope and about 0.006 past the end, so it reads as the muzzle
        // without sharing a plane with it.
        m.Tube(new(0, 0.5f, 0.2f), new(0, 0.68f, 0.52f), new(0.075f, 0.075f), new(0.07f, 0.07f), metal, (_, _) => None, 12, 1);
        m.Disc(new(0, 0.683f, 0.525f), Vector3.UnitX, Vector3.Normalize(new Vector3(0, 0.87f, -0.49f)), 0.055f, 0.055f, dark, None, 12);
        // The push handle at the back.
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            m.Tube(new(x, 0.55f, -0.3f), new(x, 0.95f, -0.5f), new(0.018f, 0.018f), new(0.018f, 0.018f), metal, (_, _) => None, 6, 1);
        }
        m.Tube(new(-0.22f, 0.95f, -0.5f), new(0.22f, 0.95f, -0.5f), new(0.022f, 0.022f), new(0.022f, 0.022f), dark, (_, _) => None, 8, 1);
        return m;
    }
}
