/*
 * Paints sprites pixel by pixel from signed distances, which are negative inside a shape, zero on
 * its edge and positive outside. Painter picks a function by sprite name, and the caller runs it
 * for each pixel. Inside a painter, Min joins shapes, Max intersects them, and Max with a negated
 * distance cuts a hole. UiKit's Cover and Soft turn a distance into an opacity, and Over lays the
 * colour on what is already there, so the order of the Over calls is the stacking order. The
 * painters keep no state between pixels, and y grows downwards.
 */
using System.Numerics;
using static AtlasGen.UiKit;

namespace AtlasGen;

/// <summary>
/// Painted pictures for named sprites of the game atlases (chests, equipment cards and icons, the chest slots and
/// bars, the guide's finger and tip box): a sprite named here is drawn by its painter instead of a labelled tile.
/// Painters take the pixel centre and the tile size and return straight RGBA (0..1).
/// </summary>
public static class GameArt
{
    /// <summary>
    /// Returns null for a name it doesn't know, so callers must test the result before using it.
    /// Prefix families are tried first, then exact names.
    /// </summary>
    public static Func<Vector2, Vector2, Vector4>? Painter(string name)
    {
        if (name.StartsWith("chest0", StringComparison.Ordinal) && name.Length >= 7 && char.IsDigit(name[6]))
        {
            // The quality is the single digit after "chest0": "chest03_open" gives 3 and the open
            // picture. A name that doesn't end in "open" gives the closed one.
            int q = name[6] - '0';
            return name.EndsWith("open", StringComparison.Ordinal) ? (p, s) => Chest(p, s, q, true) : (p, s) => Chest(p, s, q, false);
        }
        if (TryModel(name, "rackets_", out int r))
        {
            return (p, s) => Racket(p, s, r);
        }
        if (TryModel(name, "shoes_", out int sh))
        {
            return (p, s) => Shoe(p, s, sh);
        }
        if (TryModel(name, "shirts_", out int sn))
        {
            return (p, s) => Shirt(p, s, sn);
        }
        return name switch
        {
            "equip_item_white_bg" => (p, s) => CardBg(p, s, Rgb(0x8fa6c4), Rgb(0x5b6f8f)),
            "equip_item_blue_bg" => (p, s) => CardBg(p, s, Rgb(0x3aa8ff), Rgb(0x1a4fb8)),
            "equip_item_purple_bg" => (p, s) => CardBg(p, s, Rgb(0xc45cff), Rgb(0x6a23b0)),
            "equip_item_yellow_bg" => (p, s) => CardBg(p, s, Rgb(0xffc531), Rgb(0xc46a10)),
            "equip_property_green" => (p, s) => Bar(p, s, Rgb(0x5ee87f), Rgb(0x1f9e4a)),
            "equip_property_yellow" => (p, s) => Bar(p, s, Rgb(0xffe066), Rgb(0xf0a20f)),
            "box_background" => SlotBg,
            "box_no_more" => SlotEmpty,
            "finger" => Finger,
            "tip_box" => TipBox,
            "guide_arrow" => Arrow,
            _ => null,
        };
    }

    /// <summary>
    /// Everything after the prefix must parse as a number: "shoes_4" gives 4, while "shoes_4_big"
    /// returns false with n at 0 and the search goes on.
    /// </summary>
    private static bool TryModel(string name, string prefix, out int n)
    {
        n = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), out n);
    }

    private static readonly int[] Primary = EquipColours.Primary;
    private static readonly int[] Accent = EquipColours.Accent;

    /// <summary>
    /// Model numbers count from 1 and wrap round the table in both directions. With eight colours,
    /// 1 gives index 0 and 9 gives 0 again; 0 gives -1 % 8 = -1, then 7. The second remainder is
    /// needed because C# keeps the sign of a negative left operand.
    /// </summary>
    private static Vector4 Pick(int[] table, int n) => Rgb(table[((n - 1) % table.Length + table.Length) % table.Length]);

    /// <summary>
    /// Source-over blending for straight, not premultiplied, alpha. The colours are weighted by
    /// alpha and divided by the result's alpha: opaque red at a = 0.5 over half-opaque white gives
    /// alpha 0.75 and a colour two thirds red, one third white.
    /// </summary>
    private static Vector4 Over(Vector4 under, Vector4 top, float a)
    {
        a = Math.Clamp(a, 0f, 1f) * top.W;
        float outA = a + under.W * (1f - a);
        // Two fully transparent layers would otherwise divide by zero below.
        if (outA <= 0f)
        {
            return Vector4.Zero;
        }
        Vector3 c = (new Vector3(top.X, top.Y, top.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(c, outA);
    }

    /// <summary>
    /// Scales the colour but leaves alpha alone, so a darkened outline stays as opaque as its
    /// source.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    /// <summary>
    /// The clamp lets painters pass raw gradient positions: pixels before the start or past the end
    /// keep the end colours instead of overshooting.
    /// </summary>
    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Distance to the segment from a to b, less the radius r. The two points must differ, because
    /// the projection divides by the segment's squared length.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// The sign and the edge are exact, but the distance is an estimate scaled by the smaller
    /// radius. With radii 50 and 8, a point 10 past the long end gives (1.2 - 1) * 8 = 1.6, so soft
    /// edges spread further along the long axis.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        Vector2 q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>
    /// Rounded box whose outer size stays at half, since the corners are rounded inwards; radius
    /// should not exceed the smaller half side. For half (48, 24) and radius 6, a point 58 right of
    /// the centre gives q = (16, -18) and a distance of 16 - 6 = 10. The Min term supplies the
    /// negative values inside.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // A rarity card: a rounded frame, a glossy gradient, a soft inner light and a dark rim.
    private static Vector4 CardBg(Vector2 p, Vector2 s, Vector4 light, Vector4 dark)
    {
        float d = RoundBox(p, s, 1f, 14f);
        float t = p.Y / s.Y;
        // The factor 1.1 reaches the full dark colour about 91 percent of the way down, and Mix
        // holds it from there.
        Vector4 c = Mix(light, dark, t * 1.1f);
        // This second, more deeply inset box splits the card: outside it is the dark frame, and
        // the first 2.5 pixels inside it are the bright line.
        float inner = RoundBox(p, s, 5f, 10f);
        if (inner > 0f)
        {
            c = Shade(dark, 0.7f);
        }
        else if (inner > -2.5f)
        {
            c = Mix(c, Vector4.One, 0.55f);
        }
        float glow = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(s.X / 2f, s.Y * 0.38f)) / (s.X * 0.55f));
        c = Over(c, Vector4.One, glow * 0.28f);
        // Alpha is set last, from the outer box, so the colour steps above can treat the card as
        // opaque.
        return c with { W = Cover(d) };
    }

    private static Vector4 Bar(Vector2 p, Vector2 s, Vector4 light, Vector4 dark)
    {
        // The corner radius is half the height left after the inset of 1, which makes the ends
        // half circles: a 20 pixel high bar gets a radius of 9.
        float d = RoundBox(p, s, 1f, s.Y / 2f - 1f);
        float t = p.Y / s.Y;
        Vector4 c = Mix(light, dark, t);
        // A hard step at 35 percent of the height gives the glossy upper band.
        if (t < 0.35f)
        {
            c = Mix(c, Vector4.One, 0.35f);
        }
        return c with { W = Cover(d) };
    }

    private static Vector4 SlotBg(Vector2 p, Vector2 s)
    {
        float d = RoundBox(p, s, 2f, 18f);
        float t = p.Y / s.Y;
        Vector4 c = Mix(Rgb(0x2c5cb8), Rgb(0x17347a), t);
        // Pixels between the outer box and this deeper inset form the light rim; the glow is laid
        // on afterwards and so tints the rim as well.
        float rim = RoundBox(p, s, 6f, 14f);
        if (rim > 0f)
        {
            c = Rgb(0x5d8fe8);
        }
        float glow = MathF.Max(0f, 1f - Vector2.Distance(p, s / 2f) / (s.X * 0.5f));
        c = Over(c, Rgb(0x7fb4ff), glow * 0.35f);
        return c with { W = Cover(d) };
    }

    private static Vector4 SlotEmpty(Vector2 p, Vector2 s)
    {
        float d = RoundBox(p, s, 2f, 18f);
        // Abs turns the filled box into a line along its edge, 1.6 pixels to either side.
        float rim = MathF.Abs(RoundBox(p, s, 5f, 15f)) - 1.6f;
        // A dashed rim: gaps along the perimeter.
        float along = (p.X + p.Y) % 16f;
        Vector4 c = Rgb(0x0c1e48) with { W = 0.7f };
        // The sum x + y advances along horizontal and vertical edges alike, so one test dashes all
        // four sides: 9 pixels drawn, 7 left out.
        if (rim < 0f && along < 9f)
        {
            c = Rgb(0x3b5ea6);
        }
        Vector2 q = Vector2.Abs(p - s / 2f);
        // Union of a wide and a tall bar, 32 by 8 pixels each. These sizes are in plain pixels and
        // do not grow with the tile.
        float plus = MathF.Min(MathF.Max(q.X - 16f, q.Y - 4f), MathF.Max(q.X - 4f, q.Y - 16f));
        c = Over(c, Rgb(0x3b5ea6), Cover(plus));
        // Multiplied rather than replaced, so the see-through middle keeps its 0.7 alpha inside
        // the box.
        return c with { W = c.W * Cover(d) };
    }

    /// <summary>
    /// Row order is the quality order starting at 1. Chest clamps to the table, so 0 shows the
    /// first row and anything above 4 the last.
    /// </summary>
    private static readonly (int Body, int Dark, int Trim)[] ChestLooks =
    {
        (0xa8642c, 0x6e3c18, 0xd8a040), // wooden
        (0x6f8fb8, 0x3d5478, 0xe8f0ff), // silver
        (0xe8a81c, 0xa86a0c, 0xfff0a0), // gold
        (0x8a3fd8, 0x4e1f8c, 0x5ef2ff), // magic
    };

    // A front view of a chest: body, domed lid, metal bands, lock; open, the lid stands up behind a glowing inside.
    private static Vector4 Chest(Vector2 p, Vector2 s, int quality, bool open)
    {
        (int b, int dk, int tr) = ChestLooks[Math.Clamp(quality - 1, 0, ChestLooks.Length - 1)];
        Vector4 body = Rgb(b), dark = Rgb(dk), trim = Rgb(tr);
        float x = p.X - s.X / 2f, y = p.Y;
        // Positions are laid out for a tile 128 wide. Heights scale by the width too, so the
        // drawing keeps its proportions and hangs from the tile's top edge.
        float k = s.X / 128f;
        var c = Vector4.Zero;
        // Soft shadow on the ground.
        c = Over(c, new Vector4(0f, 0f, 0f, 0.35f), Soft(Ellipse(p, new Vector2(s.X / 2f, 112f * k), new Vector2(50f * k, 8f * k)), 10f));
        if (open)
        {
            // Lid opened backwards: a flat band above the body.
            float lid = Box(p, new Vector2(s.X / 2f, 36f * k), new Vector2(48f * k, 16f * k), 6f * k);
            Vector4 lc = Mix(Shade(body, 0.85f), dark, (y - 20f * k) / (32f * k));
            // Taking Abs twice mirrors one band to both sides: x = -28 gives |28 - 30| = 2, inside
            // the half width of 4. The body uses the same test, which keeps the bands in line
            // across lid and body.
            if (MathF.Abs(MathF.Abs(x) - 30f * k) < 4f * k)
            {
                lc = trim;
            }
            c = Over(c, lc, Cover(lid));
            // The glowing inside.
            float inside = Box(p, new Vector2(s.X / 2f, 60f * k), new Vector2(44f * k, 9f * k), 4f * k);
            // The glow spans y 51 to 69 and the body, painted later, starts at 62, so only the
            // upper strip stays visible.
            c = Over(c, Rgb(0xfff6c0), Cover(inside));
            // Light rising out of the chest, fading before the tile's edges.
            float rays = Soft(Ellipse(p, new Vector2(s.X / 2f, 50f * k), new Vector2(40f * k, 24f * k)), 18f * k);
            // The second factor is 1 down to y = 58 and falls to 0 at 70, at half strength on 64,
            // so the light dies out behind the front of the chest.
            c = Over(c, Rgb(0xfff0a0) with { W = 0.6f }, rays * Math.Clamp((70f * k - y) / (12f * k), 0f, 1f));
        }
        else
        {
            float lid = MathF.Max(Ellipse(p, new Vector2(s.X / 2f, 62f * k), new Vector2(50f * k, 34f * k)), 60f * k - y);
            lid = MathF.Min(lid, Box(p, new Vector2(s.X / 2f, 56f * k), new Vector2(50f * k, 6f * k), 2f * k));
            lid = MathF.Max(lid, y - 64f * k);
            Vector4 lc = Mix(Mix(body, Vector4.One, 0.18f), body, (y - 28f * k) / (30f * k));
            if (MathF.Abs(MathF.Abs(x) - 30f * k) < 4f * k)
            {
                lc = trim;
            }
            // Subtracting the two coverages leaves just the band around the lid, 1.5 units wide.
            c = Over(c, Shade(dark, 0.8f), Cover(lid - 1.5f * k) - Cover(lid));
            c = Over(c, lc, Cover(lid));
        }
        float bodyD = Box(p, new Vector2(s.X / 2f, 86f * k), new Vector2(48f * k, 24f * k), 6f * k);
        Vector4 bc = Mix(body, dark, (y - 62f * k) / (48f * k));
        if (MathF.Abs(MathF.Abs(x) - 30f * k) < 4f * k || MathF.Abs(y - 66f * k) < 3f * k)
        {
            // Divided by 80 instead of the body's 48, so the trim is only 60 percent of the way to
            // dark at the bottom edge and stays distinct from the wood.
            bc = Mix(trim, dark, (y - 62f * k) / (80f * k));
        }
        // The grown shape goes down first in dark and the body covers its middle, which leaves an
        // outline. Swapping these two calls would hide the body.
        c = Over(c, Shade(dark, 0.7f), Cover(bodyD - 1.5f * k));
        c = Over(c, bc, Cover(bodyD));
        // Lock plate with a keyhole.
        float plate = Box(p, new Vector2(s.X / 2f, 72f * k), new Vector2(9f * k, 11f * k), 3f * k);
        c = Over(c, trim, Cover(plate));
        float hole = MathF.Min(Ellipse(p, new Vector2(s.X / 2f, 70f * k), new Vector2(2.6f * k, 2.6f * k)),
            Box(p, new Vector2(s.X / 2f, 75f * k), new Vector2(1.2f * k, 4f * k), 0.5f));
        c = Over(c, Shade(dark, 0.5f), Cover(hole));
        // Tests the number as passed in, not the clamped row.
        if (quality >= 3)
        {
            // Sparkles on the better chests.
            foreach (Vector2 star in new[] { new Vector2(22f, 30f), new Vector2(108f, 44f), new Vector2(100f, 16f) })
            {
                Vector2 q = Vector2.Abs(p - star * k);
                float st = MathF.Min(MathF.Max(q.X - 6f * k, q.Y - 1.2f * k), MathF.Max(q.X - 1.2f * k, q.Y - 6f * k));
                c = Over(c, Vector4.One, Cover(st));
            }
        }
        return c;
    }

    // A racket seen at an angle: oval head with strings, throat and grip.
    private static Vector4 Racket(Vector2 p, Vector2 s, int n)
    {
        Vector4 frame = Pick(Primary, n), accent = Pick(Accent, n);
        float k = s.X / 96f;
        // Rotate so the racket leans 35 degrees to the right.
        Vector2 c = s / 2f;
        float a = 35f * MathF.PI / 180f;
        Vector2 d = p - c;
        // The pixel is turned back by the lean angle instead of turning the racket, so the shapes
        // below can be written as if it stood upright. Use q, not p, for anything that belongs to
        // the racket.
        Vector2 q = new(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        q += c;
        var col = Vector4.Zero;
        Vector2 head = new(c.X, 34f * k);
        Vector2 hr = new(22f * k, 27f * k);
        float outer = Ellipse(q, head, hr);
        float inner = Ellipse(q, head, hr - new Vector2(4.5f * k));
        // Strings.
        if (inner < 0f)
        {
            // Strings repeat every 5 units from the head's centre. The remainder is negative left
            // of and above the centre, and Abs folds it back into 0 to 5.
            float gx = MathF.Abs((q.X - head.X) % (5f * k));
            float gy = MathF.Abs((q.Y - head.Y) % (5f * k));
            float str = MathF.Min(gx, gy);
            col = Over(col, new Vector4(0.95f, 0.97f, 1f, 0.85f), str < 0.9f * k ? 1f : 0f);
            col = Over(col, new Vector4(1f, 1f, 1f, 0.08f), 1f);
        }
        // Inside the outer oval and outside the inner one, which leaves a frame 4.5 units wide.
        float ring = MathF.Max(outer, -inner);
        Vector4 fc = Mix(Mix(frame, Vector4.One, 0.25f), Shade(frame, 0.7f), (q.X - head.X + hr.X) / (2f * hr.X));
        col = Over(col, fc, Cover(ring));
        float throat = MathF.Min(Capsule(q, new Vector2(c.X - 8f * k, 58f * k), new Vector2(c.X, 70f * k), 2.6f * k),
            Capsule(q, new Vector2(c.X + 8f * k, 58f * k), new Vector2(c.X, 70f * k), 2.6f * k));
        col = Over(col, fc, Cover(throat));
        float shaft = Capsule(q, new Vector2(c.X, 68f * k), new Vector2(c.X, 76f * k), 3f * k);
        col = Over(col, Shade(frame, 0.8f), Cover(shaft));
        float grip = Capsule(q, new Vector2(c.X, 76f * k), new Vector2(c.X, 92f * k), 4.2f * k);
        // Whole steps of 3 units down the grip alternate two shades: 77 falls in step 0 and gets
        // the plain accent, 80 in step 1 and gets the darker one.
        Vector4 gc = ((int)((q.Y - 76f * k) / (3f * k)) & 1) == 0 ? accent : Shade(accent, 0.8f);
        col = Over(col, gc, Cover(grip));
        return col;
    }

    // A side view of a tennis shoe: white sole, coloured upper, a stripe and laces.
    private static Vector4 Shoe(Vector2 p, Vector2 s, int n)
    {
        Vector4 upper = Pick(Primary, n), accent = Pick(Accent, n);
        float k = s.X / 96f;
        var col = Vector4.Zero;
        float sole = Box(p, new Vector2(48f * k, 70f * k), new Vector2(40f * k, 6f * k), 5f * k);
        float body = MathF.Min(Ellipse(p, new Vector2(56f * k, 62f * k), new Vector2(32f * k, 16f * k)),
            Box(p, new Vector2(28f * k, 52f * k), new Vector2(16f * k, 20f * k), 8f * k));
        // Cuts the upper flat at y = 68; the sole starts at 64 and is painted later, so it hides
        // the cut.
        body = MathF.Max(body, p.Y - 68f * k);
        Vector4 uc = Mix(Mix(upper, Vector4.One, 0.2f), Shade(upper, 0.75f), (p.Y - 32f * k) / (36f * k));
        col = Over(col, Shade(upper, 0.55f), Cover(body - 1.4f * k));
        col = Over(col, uc, Cover(body));
        float stripe = Capsule(p, new Vector2(36f * k, 62f * k), new Vector2(70f * k, 52f * k), 3.2f * k);
        // Intersecting with the body keeps the stripe from running past the shoe's outline.
        col = Over(col, accent, Cover(MathF.Max(stripe, body)));
        for (int i = 0; i < 3; i++)
        {
            // Each lace is the previous one moved 7 right and 3 down, following the slope of the
            // front.
            float lace = Capsule(p, new Vector2((40f + i * 7f) * k, (44f + i * 3f) * k), new Vector2((46f + i * 7f) * k, (41f + i * 3f) * k), 1.4f * k);
            col = Over(col, Vector4.One, Cover(lace));
        }
        col = Over(col, Rgb(0xdfe6ef), Cover(sole));
        // White covers the sole only above y = 69, leaving the lower part grey as a shaded edge.
        col = Over(col, Rgb(0xf8fbff), Cover(MathF.Max(sole, p.Y - 69f * k)));
        return col;
    }

    // A tennis shirt: body with sleeves, a collar and a chest stripe.
    private static Vector4 Shirt(Vector2 p, Vector2 s, int n)
    {
        Vector4 main = Pick(Primary, n), accent = Pick(Accent, n);
        float k = s.X / 96f;
        // Folding x about the middle means one sleeve and half a torso are described and both
        // sides come out alike.
        float x = MathF.Abs(p.X - s.X / 2f), y = p.Y;
        float torso = Box(new Vector2(x, y), new Vector2(0f, 54f * k), new Vector2(24f * k, 32f * k), 6f * k);
        float sleeve = Capsule(new Vector2(x, y), new Vector2(20f * k, 28f * k), new Vector2(38f * k, 44f * k), 9f * k);
        float neck = Ellipse(new Vector2(x, y), new Vector2(0f, 20f * k), new Vector2(10f * k, 8f * k));
        // Torso and sleeve joined, then the neck oval cut out.
        float d = MathF.Max(MathF.Min(torso, sleeve), -neck);
        Vector4 c = Mix(Mix(main, Vector4.One, 0.15f), Shade(main, 0.72f), (y - 20f * k) / (66f * k));
        if (MathF.Abs(y - 48f * k) < 4f * k)
        {
            c = accent;
        }
        var col = Vector4.Zero;
        col = Over(col, Shade(main, 0.55f), Cover(d - 1.4f * k));
        col = Over(col, c, Cover(d));
        float collar = MathF.Max(MathF.Abs(neck) - 2.4f * k, -MathF.Min(torso, sleeve) - 0.5f);
        col = Over(col, accent, Cover(MathF.Max(collar, y - 30f * k)));
        return col;
    }

    // A white pointing hand: a round palm and a raised index finger, outlined dark so it reads on any background.
    private static Vector4 Finger(Vector2 p, Vector2 s)
    {
        float k = s.X / 96f;
        float palm = Box(p, new Vector2(52f * k, 66f * k), new Vector2(20f * k, 18f * k), 10f * k);
        float index = Capsule(p, new Vector2(40f * k, 52f * k), new Vector2(30f * k, 16f * k), 7f * k);
        float thumb = Capsule(p, new Vector2(34f * k, 70f * k), new Vector2(24f * k, 60f * k), 6f * k);
        float cuff = Box(p, new Vector2(60f * k, 88f * k), new Vector2(16f * k, 6f * k), 3f * k);
        float hand = MathF.Min(MathF.Min(palm, index), thumb);
        var col = Vector4.Zero;
        col = Over(col, new Vector4(0f, 0f, 0f, 0.4f), Soft(hand - 3f * k, 6f * k));
        // The outline surrounds hand and cuff as one shape, and both are painted over it, so no
        // dark line separates them.
        col = Over(col, Rgb(0x1a2a55), Cover(MathF.Min(hand, cuff) - 2.5f * k));
        col = Over(col, Mix(Vector4.One, Rgb(0xdfe6f5), (p.X - 20f * k) / (60f * k)), Cover(hand));
        col = Over(col, Rgb(0xff9f1c), Cover(cuff));
        return col;
    }

    private static Vector4 TipBox(Vector2 p, Vector2 s)
    {
        float box = RoundBox(p, s, 3f, 16f);
        var col = Over(Vector4.Zero, Rgb(0x7a5a12), Cover(box));
        // Inset and radius both change by 3, so the border is 3 pixels wide and its corners stay
        // concentric.
        col = Over(col, Mix(Rgb(0xfff6d8), Rgb(0xffe08a), p.Y / s.Y), Cover(RoundBox(p, s, 6f, 13f)));
        return col;
    }

    private static Vector4 Arrow(Vector2 p, Vector2 s)
    {
        float x = p.X - s.X / 2f, y = p.Y;
        // A triangle with its tip at y = 14, widening by 0.9 to each side per pixel down to y =
        // 52, where the half width is about 34. Sizes here are fixed pixels, and only the
        // horizontal centre follows the tile.
        float head = MathF.Max(y - 52f, MathF.Abs(x) - (y - 14f) * 0.9f);
        head = MathF.Max(head, 14f - y);
        // The shaft starts at y = 48, 4 pixels inside the head, so the union has no seam.
        float shaft = Box(p, new Vector2(s.X / 2f, 66f), new Vector2(10f, 18f), 3f);
        float d = MathF.Min(head, shaft);
        var col = Over(Vector4.Zero, Rgb(0x7a4a00), Cover(d - 2f));
        return Over(col, Rgb(0xffd44d), Cover(d));
    }
}
