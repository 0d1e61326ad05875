/*
 * Draws the ui_kit atlas from formulas. Write packs the list from Shapes into rows, calls each
 * painter once per pixel centre, and saves the PNG and the JSON that locates each sprite. Outlines
 * are signed distances in pixels, negative inside: the smaller of two distances joins forms, the
 * larger keeps their overlap, and Cover turns the result into an anti-aliased alpha. Coordinates
 * are the tile's own pixels with y pointing down. Many painters use fixed positions, so a size
 * changed in Shapes needs its painter changed too.
 */
using System.Numerics;
using System.Text;

namespace AtlasGen;

/// <summary>
/// The interface kit atlas "ui_kit": anti-aliased rounded panels, buttons, soft shadows, bars, a spinner ring and
/// full-colour icons (coin, gem, trophy, chest, settings, back, ball), drawn from distance functions. White shapes
/// are tinted by the image colour; icons carry their own colours.
/// </summary>
public static class UiKit
{
    private const int SheetWidth = 1024;

    /// <summary>One sprite: size, nine-slice border and a painter from pixel centre to straight RGBA (0..1).</summary>
    public sealed record Shape(string Name, int W, int H, int Border, Func<Vector2, Vector2, Vector4> Paint);

    public static void Write(string outDir)
    {
        List<Shape> shapes = Shapes();
        var placed = new List<(Shape S, int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach (Shape s in shapes)
        {
            if (x + s.W > SheetWidth)
            {
                x = 0;
                y += shelf + 2;
                shelf = 0;
            }
            placed.Add((s, x, y));
            x += s.W + 2;
            shelf = Math.Max(shelf, s.H);
        }
        int height = y + shelf;
        var px = new byte[SheetWidth * height * 4];
        foreach ((Shape s, int ox, int oy) in placed)
        {
            var size = new Vector2(s.W, s.H);
            for (int j = 0; j < s.H; j++)
            {
                for (int i = 0; i < s.W; i++)
                {
                    // The clamp is needed because painters overshoot: the button's top is about
                    // 1.16, which would not fit a byte after scaling.
                    Vector4 c = Vector4.Clamp(s.Paint(new Vector2(i + 0.5f, j + 0.5f), size), Vector4.Zero, Vector4.One);
                    int k = ((oy + j) * SheetWidth + ox + i) * 4;
                    px[k] = (byte)MathF.Round(c.X * 255f);
                    px[k + 1] = (byte)MathF.Round(c.Y * 255f);
                    px[k + 2] = (byte)MathF.Round(c.Z * 255f);
                    px[k + 3] = (byte)MathF.Round(c.W * 255f);
                }
            }
        }
        File.WriteAllBytes(Path.Combine(outDir, "ui_kit.png"), PngWriter.Encode(SheetWidth, height, px));
        var json = new StringBuilder();
        json.Append("{\n  \"texture\": \"ui_kit.png\",\n  \"width\": ").Append(SheetWidth).Append(",\n  \"height\": ").Append(height).Append(",\n  \"sprites\": [\n");
        for (int n = 0; n < placed.Count; n++)
        {
            (Shape s, int sx, int sy) = placed[n];
            json.Append("    {\"name\": \"").Append(s.Name).Append("\", \"x\": ").Append(sx).Append(", \"y\": ").Append(sy)
                .Append(", \"w\": ").Append(s.W).Append(", \"h\": ").Append(s.H);
            if (s.Border > 0)
            {
                json.Append(", \"border\": [").Append(s.Border).Append(", ").Append(s.Border).Append(", ").Append(s.Border).Append(", ").Append(s.Border).Append(']');
            }
            json.Append('}').Append(n + 1 < placed.Count ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(outDir, "ui_kit.atlas.json"), json.ToString());
        Console.WriteLine("ui_kit: " + placed.Count + " sprites");
    }

    private static readonly Vector4 Gold = Rgb(0xffc531), GoldDark = Rgb(0xc98a10), GoldLight = Rgb(0xffe79a);
    private static readonly Vector4 Cyan = Rgb(0x3fe0ff), CyanDark = Rgb(0x1792c9), CyanLight = Rgb(0xc9f6ff);
    private static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// The list order fixes the packing. The border of a stretched shape has to hold its rounded
    /// corner: panel has inset 2 plus radius 28, so 30 within a border of 34; panel_shadow has 60
    /// within 64.
    /// </summary>
    private static List<Shape> Shapes() => new()
    {
        new("panel", 96, 96, 34, (p, s) => White with { W = Cover(RoundBox(p, s, 2f, 28f)) }),
        new("panel_shadow", 160, 160, 64, (p, s) => new Vector4(0f, 0f, 0f, 0.55f * Soft(RoundBox(p, s, 30f, 30f), 26f))),
        new("button", 96, 96, 36, (p, s) =>
        {
            float d = RoundBox(p, s, 2f, 30f);
            float t = p.Y / s.Y;
            // The lowest 14 percent is a flat dark lip at 0.62; above it the shade falls from 1.06
            // to about 0.87.
            float shade = t > 0.86f ? 0.62f : 1.06f - 0.22f * t;
            float gloss = t < 0.42f ? 0.10f * (1f - t / 0.42f) : 0f;
            return new Vector4(shade + gloss, shade + gloss, shade + gloss, Cover(d));
        }),
        new("pill", 64, 32, 15, (p, s) => White with { W = Cover(RoundBox(p, s, 1f, 15f)) }),
        new("circle", 64, 64, 0, (p, s) => White with { W = Cover(Vector2.Distance(p, s / 2f) - 31f) }),
        new("glow", 128, 128, 0, (p, s) =>
        {
            // Scaled so that 1 is the middle of the tile's edge; squaring makes the fade soft,
            // with alpha 0.25 halfway out.
            float r = Vector2.Distance(p, s / 2f) / 64f;
            return White with { W = MathF.Pow(MathF.Max(0f, 1f - r), 2f) };
        }),
        new("gradient", 256, 256, 0, (p, s) =>
        {
            float t = p.Y / s.Y;
            float v = 1f - 0.55f * t;
            return new Vector4(v, v, v, 1f);
        }),
        new("ring", 96, 96, 0, (p, s) =>
        {
            Vector2 d = p - s / 2f;
            float ring = MathF.Abs(d.Length() - 38f) - 6f;
            // Turns the direction into 0..1, starting at the top and growing clockwise: right is
            // 0.25, down 0.5, left 0.75. Adding 1.25 shifts the start and keeps the value positive
            // before the remainder. Alpha then climbs from 0.12 towards 1.
            float angle = (MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) + 1.25f) % 1f;
            return White with { W = Cover(ring) * (0.12f + 0.88f * angle) };
        }),
        new("icon_coin", 64, 64, 0, Coin),
        new("icon_gem", 64, 64, 0, Gem),
        new("icon_trophy", 64, 64, 0, Trophy),
        new("icon_chest", 64, 64, 0, Chest),
        new("icon_settings", 64, 64, 0, Gear),
        new("icon_back", 64, 64, 0, Back),
        new("icon_ball", 128, 128, 0, Ball),
        new("hand", 96, 128, 0, Hand),
        new("arrow_right", 64, 64, 0, (p, s) => Back(new Vector2(s.X - p.X, p.Y), s)),
    };

    private static Vector4 Hand(Vector2 p, Vector2 s)
    {
        // A pointing hand: the raised index finger, three folded fingers and the thumb on a rounded palm.
        float finger = RoundSeg(p, new Vector2(40f, 14f), new Vector2(40f, 66f), 9f);
        float palm = RoundBoxAt(p, new Vector2(50f, 92f), new Vector2(26f, 26f), 12f);
        float folded = MathF.Min(MathF.Min(RoundSeg(p, new Vector2(56f, 62f), new Vector2(58f, 70f), 8.5f),
            RoundSeg(p, new Vector2(70f, 66f), new Vector2(71f, 74f), 8f)), RoundSeg(p, new Vector2(82f, 72f), new Vector2(82f, 80f), 7f));
        float thumb = RoundSeg(p, new Vector2(22f, 78f), new Vector2(30f, 98f), 8.5f);
        float cuff = RoundBoxAt(p, new Vector2(52f, 121f), new Vector2(24f, 6f), 3f);
        // The smallest distance joins the parts into one silhouette; where fingers barely overlap
        // it stays near zero, so the outline test below also draws creases between them.
        float d = MathF.Min(MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb)), cuff);
        Vector4 skin = p.Y > 114f ? Rgb(0x2a56a8) : Rgb(0xfff1e0);
        Vector4 line = Rgb(0x0b1a3a);
        Vector4 col = d > -3.5f ? line : skin;
        return col with { W = Cover(d - 0.5f) };
    }

    private static float RoundSeg(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 ab = b - a;
        // Nearest point on the segment as a fraction, held between its ends, which rounds them
        // off. The two ends must differ, as the squared length divides.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float RoundBoxAt(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // Works on the box shrunk by the radius: the length handles points beyond its corners and
        // sides, the min term points inside, and taking the radius off rounds the corners.
        Vector2 q = Vector2.Abs(p - c) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector4 Coin(Vector2 p, Vector2 s)
    {
        Vector2 c = s / 2f;
        float r = Vector2.Distance(p, c);
        float outer = Cover(r - 29f);
        // Rings from outside in: dark rim beyond 24, light line from 21 to 24, plain gold within.
        Vector4 col = r > 24f ? GoldDark : r > 21f ? GoldLight : Gold;
        // A star-like emboss in the middle.
        Vector2 d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        // Five lobes: the radius swings between 7 and 15 as the angle goes round.
        float star = 11f + 4f * MathF.Cos(5f * a);
        if (r < star && r < 20f)
        {
            col = GoldLight;
        }
        col += new Vector4(0.12f, 0.1f, 0.05f, 0f) * MathF.Max(0f, -d.Y / 29f);
        return col with { W = outer };
    }

    private static Vector4 Gem(Vector2 p, Vector2 s)
    {
        // A cut gem: a flat top crown over a pointed pavilion.
        float x = p.X - s.X / 2f, y = p.Y;
        // Between y 10 and 24 the half-width grows from 16 to 28.6; the pavilion takes over at 29
        // and narrows to a point at y 58.
        float crown = MathF.Max(MathF.Max(10f - y, y - 24f), MathF.Abs(x) - (16f + (y - 10f) * 0.9f));
        float pavilion = MathF.Max(24f - y, MathF.Abs(x) - 29f * (58f - y) / 34f);
        float d = MathF.Min(crown, pavilion);
        Vector4 col = y < 24f ? (MathF.Abs(x) < 10f ? CyanLight : Cyan) : (x < 0f ? Cyan : CyanDark);
        return col with { W = Cover(d) };
    }

    private static Vector4 Trophy(Vector2 p, Vector2 s)
    {
        float x = p.X - s.X / 2f, y = p.Y;
        float cup = MathF.Max(MathF.Max(8f - y, y - 36f), MathF.Abs(x) - (20f - MathF.Max(0f, y - 22f) * 0.7f));
        // The absolute x draws both handles from one ring, radius 8 and 6 pixels thick.
        float handles = MathF.Abs(Vector2.Distance(new Vector2(MathF.Abs(x), y), new Vector2(20f, 18f)) - 8f) - 3f;
        float stem = MathF.Max(MathF.Max(36f - y, y - 48f), MathF.Abs(x) - 4f);
        float foot = MathF.Max(MathF.Max(48f - y, y - 57f), MathF.Abs(x) - 15f);
        float d = MathF.Min(MathF.Min(cup, MathF.Max(handles, -MathF.Abs(x) + 18f)), MathF.Min(stem, foot));
        Vector4 col = x < -6f ? GoldLight : y > 47f ? GoldDark : Gold;
        return col with { W = Cover(d) };
    }

    private static Vector4 Chest(Vector2 p, Vector2 s)
    {
        float x = p.X - s.X / 2f, y = p.Y;
        float body = RoundBox(p, s, 6f, 6f, top: 22f);
        // Scaling x by 0.55 stretches the circle sideways into a flat arch with its top at y 12,
        // cut off at y 28 and 26 pixels from the middle.
        float lid = MathF.Max(MathF.Abs(x) - 26f, MathF.Max(Vector2.Distance(new Vector2(x * 0.55f, y), new Vector2(0f, 30f)) - 18f, y - 28f));
        float d = MathF.Min(body, lid);
        Vector4 wood = Rgb(0x9a5a2a), woodDark = Rgb(0x6e3c18);
        Vector4 col = y < 28f ? wood : woodDark;
        if (MathF.Abs(x) > 18f && MathF.Abs(x) < 23f || MathF.Abs(y - 29f) < 2.5f)
        {
            col = Gold;
        }
        if (MathF.Abs(x) < 5f && y > 26f && y < 40f)
        {
            col = GoldLight;
        }
        return col with { W = Cover(d) };
    }

    private static Vector4 Gear(Vector2 p, Vector2 s)
    {
        Vector2 d = p - s / 2f;
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X);
        // Eight teeth: the cosine is tripled and cut at 0.6 to give steep sides and flat tops, so
        // the radius runs between 20 and 26.
        float teeth = 23f + 5f * MathF.Max(-0.6f, MathF.Min(0.6f, MathF.Cos(8f * a) * 3f)) / 0.6f * 0.6f;
        float dist = MathF.Max(r - teeth, 9f - r);
        return White with { W = Cover(dist) };
    }

    private static Vector4 Back(Vector2 p, Vector2 s)
    {
        // A left arrow: a triangle head and a rounded shaft.
        float x = p.X, y = p.Y - s.Y / 2f;
        float head = MathF.Max(10f - x, MathF.Abs(y) - (x - 10f) * 0.95f);
        // Ends the triangle at x 32; the shaft begins at 28, so the two overlap and no seam shows.
        head = MathF.Max(head, x - 32f);
        float shaft = MathF.Max(MathF.Max(28f - x, x - 54f), MathF.Abs(y) - 6f);
        return White with { W = Cover(MathF.Min(head, shaft)) };
    }

    private static Vector4 Ball(Vector2 p, Vector2 s)
    {
        Vector2 c = s / 2f;
        Vector2 d = p - c;
        float r = d.Length();
        Vector4 felt = Rgb(0xd8f03a);
        // The seam: two arcs bending away from the centre.
        float seam = MathF.Min(MathF.Abs(Vector2.Distance(p, c + new Vector2(-78f, 0f)) - 62f), MathF.Abs(Vector2.Distance(p, c + new Vector2(78f, 0f)) - 62f));
        Vector4 col = seam < 3.2f ? new Vector4(0.97f, 0.98f, 0.92f, 1f) : felt;
        // Stays at 1.08 on the upper left and falls to about 0.74 at the lower right rim.
        float light = 1.08f - 0.35f * MathF.Max(0f, (d.X + d.Y) / 84f);
        col = new Vector4(col.X * light, col.Y * light, col.Z * light, 1f);
        return col with { W = Cover(r - 58f) };
    }

    // Signed distance to a rounded box inset from the tile's edges (negative inside).
    internal static float RoundBox(Vector2 p, Vector2 s, float inset, float radius, float top = -1f)
    {
        // A negative top means the inset applies there too; Chest passes 22 to start its body
        // lower.
        float topEdge = top < 0f ? inset : top;
        Vector2 min = new(inset, topEdge), max = new(s.X - inset, s.Y - inset);
        Vector2 c = (min + max) / 2f, h = (max - min) / 2f - new Vector2(radius);
        Vector2 q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// A one-pixel ramp across the edge: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0.
    /// </summary>
    internal static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// A smoothed fade wider than the edge: with spread 26 it is 1 from 9.1 pixels inwards and 0
    /// from 16.9 outwards. The pattern only names the clamped value.
    /// </summary>
    internal static float Soft(float d, float spread) => Math.Clamp(1f - (d + spread * 0.35f) / spread, 0f, 1f) is float t ? t * t * (3f - 2f * t) : 0f;

    internal static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
}
