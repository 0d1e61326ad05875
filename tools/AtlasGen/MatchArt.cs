using System.Numerics;
using static AtlasGen.UiKit;

namespace AtlasGen;

/// <summary>
/// Painted pictures of the match atlas: the players' portraits ("game_match_head_icon" and the numbered ones, each a
/// different face, hair and shirt), the tournament pictures (each cup's court under its sky or roof) and the red
/// button of the forfeit question.
/// </summary>
public static class MatchArt
{
    public static Func<Vector2, Vector2, Vector4>? Painter(string name)
    {
        if (name == "game_match_head_icon")
        {
            return (p, s) => Portrait(p, s, -1);
        }
        if (name.StartsWith("game_match_head_icon_r", StringComparison.Ordinal) && int.TryParse(name.AsSpan(22), out int n))
        {
            return (p, s) => Portrait(p, s, n);
        }
        if (name.StartsWith("tour_pic_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(9), out int t))
        {
            return (p, s) => Tournament(p, s, t);
        }
        return name == "common_red_btn" ? RedButton : null;
    }

    private static readonly int[] Skins = { 0xf1c7a5, 0xd9a27a, 0xa8714a, 0x7a4b2c, 0xf6d9c0 };
    private static readonly int[] Hairs = { 0x2b1d14, 0x5a3a22, 0xd8b25a, 0x9c3b1f, 0x1b1b1b, 0xb8b8c0, 0x6b4a2f };
    private static readonly int[] Shirts = { 0x2f7de1, 0xe2452f, 0x27b36a, 0xf2b51c, 0x8e44d6, 0x1fb5c4, 0xe8589a, 0xff9f1c, 0x34495e };
    private static readonly int[] Backs = { 0x3a66c4, 0x2a9d8f, 0x8a4fd1, 0xd9603b, 0x3f8f4a, 0xc24f7a, 0x4c6ea8 };

    private static Vector4 Pick(int[] table, int n) => Rgb(table[(n % table.Length + table.Length) % table.Length]);

    private static Vector4 Dim(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 top, float a)
    {
        a = Math.Clamp(a, 0f, 1f) * top.W;
        float outA = a + under.W * (1f - a);
        if (outA <= 0f)
        {
            return Vector4.Zero;
        }
        Vector3 c = (new Vector3(top.X, top.Y, top.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(c, outA);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r) => ((p - c) / r).Length() * MathF.Min(r.X, r.Y) - MathF.Min(r.X, r.Y);

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // A head and shoulders on a soft round backdrop; n < 0 is the ordinary player's portrait in the game's own colours.
    private static Vector4 Portrait(Vector2 p, Vector2 s, int n)
    {
        float k = s.X / 96f;
        Vector2 q = p / k;
        bool own = n < 0;
        Vector4 back = own ? Rgb(0x2a56a8) : Pick(Backs, n);
        float glow = 1f - Math.Clamp(Vector2.Distance(q, new Vector2(48f, 36f)) / 70f, 0f, 1f);
        Vector4 c = Vector4.Lerp(Dim(back, 0.7f), Vector4.Lerp(back, Vector4.One, 0.35f), glow);
        Vector4 skin = own ? Rgb(0xf1c7a5) : Pick(Skins, n * 3 + 1);
        Vector4 hair = own ? Rgb(0x5a3a22) : Pick(Hairs, n * 5 + 2);
        Vector4 shirt = own ? Rgb(0xff9f1c) : Pick(Shirts, n);
        // Shoulders and collar.
        c = Over(c, shirt, Cover(Ellipse(q, new Vector2(48f, 104f), new Vector2(40f, 34f)) / k));
        c = Over(c, Vector4.One with { W = 0.85f }, Cover(Box(q, new Vector2(48f, 74f), new Vector2(9f, 4f), 3f) / k));
        c = Over(c, Dim(skin, 0.9f), Cover(Box(q, new Vector2(48f, 66f), new Vector2(7f, 8f), 3f) / k));
        // Head, ears and hair.
        c = Over(c, skin, Cover(Circle(q, new Vector2(27f, 46f), 5f) / k));
        c = Over(c, skin, Cover(Circle(q, new Vector2(69f, 46f), 5f) / k));
        c = Over(c, skin, Cover(Ellipse(q, new Vector2(48f, 44f), new Vector2(20f, 23f)) / k));
        int style = own ? 3 : n % 4;
        float top = Ellipse(q, new Vector2(48f, 34f), new Vector2(22f, 16f));
        float cut = q.Y - (style == 2 ? 38f : 32f);
        c = Over(c, hair, Cover(MathF.Max(top, cut) / k));
        if (style == 1)
        {
            // A headband in the shirt's colour.
            c = Over(c, Vector4.Lerp(shirt, Vector4.One, 0.2f), Cover(Box(q, new Vector2(48f, 31f), new Vector2(21f, 3.2f), 2f) / k));
        }
        else if (style == 3)
        {
            // A cap with its peak.
            c = Over(c, shirt, Cover(MathF.Max(Ellipse(q, new Vector2(48f, 30f), new Vector2(22f, 13f)), q.Y - 31f) / k));
            c = Over(c, Dim(shirt, 0.8f), Cover(Box(q, new Vector2(58f, 31f), new Vector2(14f, 2.5f), 2f) / k));
        }
        Vector4 ink = Rgb(0x2a1a12);
        c = Over(c, ink, Cover(Circle(q, new Vector2(40.5f, 46f), 2.3f) / k));
        c = Over(c, ink, Cover(Circle(q, new Vector2(55.5f, 46f), 2.3f) / k));
        // A smile: the lower part of a thin ring.
        float ring = MathF.Abs(Circle(q, new Vector2(48f, 50f), 7f)) - 1.1f;
        c = Over(c, Rgb(0x9c3b2f), Cover(MathF.Max(ring, 54.5f - q.Y) / k));
        // A soft round frame: the corners fall away.
        float round = Box(p, s / 2f, s / 2f - new Vector2(1f), 14f * k);
        return c with { W = c.W * Cover(round) };
    }

    // A court under its sky (or the hall's roof for the indoor cup), stands behind, lines and net in front.
    private static Vector4 Tournament(Vector2 p, Vector2 s, int n)
    {
        (int court, int around, int sky) = n switch
        {
            1 => (0x2f6fd0, 0x3c8f4a, 0x8fd0ff),
            2 => (0xc8643a, 0x8a5a3a, 0xffd79a),
            3 => (0x3e9e45, 0x2f7a36, 0xa8e2ff),
            _ => (0x4b3fa8, 0x23204a, 0x2b2f55),
        };
        float t = p.Y / s.Y;
        Vector4 c = Vector4.Lerp(Rgb(sky), Dim(Rgb(sky), 0.75f), t * 2.2f);
        if (n >= 4)
        {
            // Roof lights of the hall.
            for (int i = 0; i < 5; i++)
            {
                c = Over(c, Rgb(0xfff3c4), Cover(Circle(p, new Vector2(s.X * (0.12f + 0.19f * i), s.Y * 0.12f), s.Y * 0.035f)) * 0.9f);
            }
        }
        // Stands with a crowd of dots.
        float standTop = s.Y * 0.3f, groundTop = s.Y * 0.5f;
        if (p.Y > standTop && p.Y < groundTop)
        {
            c = Rgb(0x3b4660);
            float cx = MathF.Floor(p.X / 7f), cy = MathF.Floor(p.Y / 6f);
            float hash = MathF.Abs(MathF.Sin(cx * 12.9898f + cy * 78.233f) * 43758.547f) % 1f;
            Vector2 cell = new(cx * 7f + 3.5f, cy * 6f + 3f);
            Vector4 fan = Pick(Shirts, (int)(hash * 97f));
            c = Over(c, fan, Cover(Circle(p, cell, 2.1f)) * 0.9f);
        }
        if (p.Y >= groundTop)
        {
            c = Rgb(around);
            // The court in perspective: narrower at the back.
            float v = (p.Y - groundTop) / (s.Y - groundTop);
            float half = s.X * (0.22f + 0.2f * v);
            float dx = MathF.Abs(p.X - s.X / 2f);
            if (dx < half)
            {
                c = Rgb(court);
                float line = 1.2f + v;
                bool side = half - dx < line || MathF.Abs(dx - half * 0.78f) < line * 0.6f;
                bool ends = p.Y - groundTop < line || s.Y - p.Y < line + 1f || MathF.Abs(v - 0.62f) < 0.02f;
                bool centre = dx < line * 0.5f && v > 0.2f && v < 0.62f;
                if (side || ends || centre)
                {
                    c = Vector4.One;
                }
                // The net across the middle.
                if (MathF.Abs(v - 0.38f) < 0.045f)
                {
                    c = Over(c, Rgb(0x1b1b1b), 0.75f);
                }
            }
        }
        float d = Box(p, s / 2f, s / 2f - new Vector2(1f), 10f);
        return c with { W = Cover(d) };
    }

    // The red button: a rounded face with a light top, on a darker lip, sliced by its 20-pixel border.
    private static Vector4 RedButton(Vector2 p, Vector2 s)
    {
        const float lip = 6f;
        float body = Box(p, new Vector2(s.X / 2f, (s.Y - lip) / 2f), new Vector2(s.X / 2f - 1f, (s.Y - lip) / 2f - 1f), 16f);
        float under = Box(p, new Vector2(s.X / 2f, s.Y / 2f + lip / 2f), new Vector2(s.X / 2f - 1f, (s.Y - lip) / 2f - 1f), 16f);
        Vector4 c = Rgb(0x9e2a22) with { W = Cover(under) };
        float t = p.Y / (s.Y - lip);
        Vector4 face = Vector4.Lerp(Rgb(0xf0614c), Rgb(0xc8392e), Math.Clamp(t, 0f, 1f));
        return Over(c, face, Cover(body));
    }
}
