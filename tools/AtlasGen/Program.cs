/*
 * Builds the placeholder atlases from fixed sprite lists and JSON tables, then has UiKit add its
 * own. Main resolves the folders and walks the lazy Atlases iterator, which reads rows through
 * Rows and Str and hands over one named tile list at a time. Write packs that list into a sheet,
 * lets Draw fill each tile, and saves the PNG with a JSON file giving the same positions. Draw
 * prefers a painter from GameArt or MatchArt and otherwise makes a coloured box, labelled unless
 * the tile is plain. Tile names therefore choose the artwork as well as identify the sprite.
 */
using System.Text;
using System.Text.Json;

namespace AtlasGen;

/// <summary>
/// Writes placeholder sprite atlases (labelled, coloured tiles) so screens can be built before real art exists:
/// one PNG and one "name.atlas.json" per atlas, sprite names taken from the game-data tables where they depend on them.
/// Usage: AtlasGen [output folder] [game-data folder]; defaults assets/UI/Atlases and assets/GDSData of the repository.
/// </summary>
public static class Program
{
    private const int SheetWidth = 1024;

    public static int Main(string[] args)
    {
        // Help goes to standard output with exit code 0; more than two arguments print the same
        // text to standard error and return 2.
        if (args.Length > 2 || (args.Length > 0 && args[0] is "--help" or "-h"))
        {
            var o = args.Length > 2 ? Console.Error : Console.Out;
            o.WriteLine("Usage: dotnet run --project tools/AtlasGen -- [output folder [game-data folder]]");
            o.WriteLine("  Writes the placeholder sprite atlases; defaults assets/UI/Atlases and assets/GDSData of the repository.");
            return args.Length > 2 ? 2 : 0;
        }
        string root = FindRepositoryRoot();
        string outDir = args.Length > 0 ? args[0] : Path.Combine(root, "assets", "UI", "Atlases");
        string gds = args.Length > 1 ? args[1] : Path.Combine(root, "assets", "GDSData");
        Directory.CreateDirectory(outDir);
        // Atlases is lazy, so each sheet is written before the next one's tables are read; an
        // exception midway leaves the earlier sheets on disk.
        foreach ((string name, List<Tile> tiles) in Atlases(gds))
        {
            Write(outDir, name, tiles);
            Console.WriteLine(name + ": " + tiles.Count + " sprites");
        }
        UiKit.Write(outDir);
        return 0;
    }

    /// <summary>One sprite to draw: name, size and nine-slice border.</summary>
    public sealed record Tile(string Name, int W, int H, int Border = 0, bool Plain = false);

    /// <summary>
    /// Yields each atlas name with its tiles, in the order they are packed. Lists filled from
    /// tables pass through Distinct, since several rows can ask for the same picture.
    /// </summary>
    public static IEnumerable<(string, List<Tile>)> Atlases(string gds)
    {
        var common = new List<Tile>
        {
            new("white", 8, 8, 0, true),
            new("panel", 64, 64, 16, true),
            new("button", 96, 48, 16, true),
            new("toggle_bg", 32, 32, 8, true),
            new("checkmark", 32, 32, 0, true),
            new("slider_bg", 48, 16, 6, true),
            new("slider_fill", 48, 16, 6, true),
            new("slider_handle", 32, 32, 0, true),
            new("input_bg", 64, 32, 10, true),
            new("dropdown_bg", 64, 32, 10, true),
            new("scroll_bg", 64, 64, 12, true),
        };
        yield return ("ui_common", common);

        var main = new List<Tile>
        {
            new("box_no_more", 196, 176), new("box_background", 196, 176),
            new("equip_property_green", 96, 24, 11), new("equip_property_yellow", 96, 24, 11),
            new("common_red_btn", 160, 64, 20), new("btn_chest", 128, 64), new("btn_coin", 128, 64), new("btn_gems", 128, 64),
        };
        foreach (string k in new[] { "chest", "coin", "gems", "bat", "shoes", "clothes" })
        {
            main.Add(new("image_" + k + "_bg_on", 128, 64));
            main.Add(new("image_" + k + "_bg_off", 128, 64));
        }
        foreach (JsonElement row in Rows(gds, "coins_shop"))
        {
            if (int.TryParse(Str(row, "productId"), out int id))
            {
                // Keeps the last four digits without leading zeros: 10003 gives shopicon_coins03.
                // Ids that are not whole numbers are skipped.
                main.Add(new("shopicon_coins0" + id % 10000, 128, 128));
            }
        }
        foreach (JsonElement row in Rows(gds, "gems_shop"))
        {
            string id = Str(row, "productId");
            if (id.Length > 0)
            {
                // The last character of the id picks the picture, so ids ending alike share one
                // sprite.
                main.Add(new("shopicon_gem0" + id[^1], 128, 128));
            }
        }
        yield return ("ui_atlas_main", Distinct(main));

        var box = new List<Tile>();
        foreach (JsonElement row in Rows(gds, "chest_items"))
        {
            int q = row.TryGetProperty("quality_id", out JsonElement qe) ? qe.GetInt32() : 0;
            box.Add(new("chest0" + q, 128, 128));
            box.Add(new("chest0" + q + "open", 128, 128));
        }
        yield return ("ui_atlas_box", Distinct(box));

        var match = new List<Tile> { new("game_match_head_icon", 96, 96) };
        for (int i = 0; i <= 48; i++)
        {
            // Two digits, r00 to r48; MatchArt.Painter parses the number that follows the
            // 22-character prefix.
            match.Add(new("game_match_head_icon_r" + i.ToString("00"), 96, 96));
        }
        foreach (JsonElement row in Rows(gds, "tournament"))
        {
            string pic = Str(row, "tour_pic");
            if (pic.Length > 0)
            {
                match.Add(new(pic, 256, 128));
            }
        }
        yield return ("ui_atlas_match", Distinct(match));

        var icons = new List<Tile>();
        foreach (JsonElement row in Rows(gds, "equipment"))
        {
            // The defaults -1 and 0 make a row with either field missing fail the test below, so
            // it adds no sprite.
            int pic = row.TryGetProperty("equip_pic", out JsonElement pe) ? pe.GetInt32() : -1;
            int type = row.TryGetProperty("equipment_type", out JsonElement te) ? te.GetInt32() : 0;
            string? prefix = type switch { 1 => "rackets_", 2 => "shoes_", 3 => "shirts_", _ => null };
            if (pic >= 0 && prefix != null)
            {
                icons.Add(new(prefix + pic, 96, 96));
            }
        }
        yield return ("ui_atlas_equip_icon", Distinct(icons));

        yield return ("ui_atlas_equip", new List<Tile>
        {
            new("equip_item_white_bg", 112, 136, 18), new("equip_item_blue_bg", 112, 136, 18),
            new("equip_item_purple_bg", 112, 136, 18), new("equip_item_yellow_bg", 112, 136, 18),
        });

        yield return ("ui_atlas_fte", new List<Tile> { new("finger", 96, 96), new("guide_arrow", 96, 96), new("tip_box", 192, 96, 20) });
    }

    /// <summary>
    /// Groups come out in order of first appearance, so the first tile of a name wins and the same
    /// tables give the same packing.
    /// </summary>
    private static List<Tile> Distinct(List<Tile> tiles) => tiles.GroupBy(t => t.Name).Select(g => g.First()).ToList();

    private static IEnumerable<JsonElement> Rows(string gds, string table)
    {
        // A missing table is reported and yields no rows, so the run carries on with fewer
        // sprites; malformed JSON throws and stops it.
        string path = Path.Combine(gds, table + ".json");
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("missing table " + path + "; its sprites are left out");
            yield break;
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            // The clone outlives the document, which is disposed when the enumeration ends.
            yield return e.Clone();
        }
    }

    /// <summary>
    /// Gives a string value as it is, another kind as text (the number 7 becomes "7") and a missing
    /// key as an empty string, so callers can test the length alone.
    /// </summary>
    private static string Str(JsonElement row, string key) =>
        row.TryGetProperty(key, out JsonElement v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ToString() : "";

    private static void Write(string outDir, string name, List<Tile> tiles)
    {
        // Shelf packing in file order, one pixel of gap so neighbours never bleed.
        var placed = new List<(Tile T, int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach (Tile t in tiles)
        {
            // Starts a new shelf when the tile would pass the right edge. Ten 96-pixel tiles fit:
            // each moves x on by 98, so an eleventh would start at 980 and end at 1076.
            if (x + t.W > SheetWidth)
            {
                x = 0;
                y += shelf + 2;
                shelf = 0;
            }
            placed.Add((t, x, y));
            x += t.W + 2;
            shelf = Math.Max(shelf, t.H);
        }
        // The last shelf needs no gap below it. At least one row keeps the PNG valid when the list
        // is empty, as ui_atlas_box is without its table.
        int height = Math.Max(1, y + shelf);
        // New bytes are zero, so the gaps and unused space stay fully transparent.
        var pixels = new byte[SheetWidth * height * 4];
        foreach ((Tile t, int tx, int ty) in placed)
        {
            Draw(pixels, SheetWidth, t, tx, ty);
        }
        File.WriteAllBytes(Path.Combine(outDir, name + ".png"), PngWriter.Encode(SheetWidth, height, pixels));
        var json = new StringBuilder();
        json.Append("{\n  \"texture\": \"").Append(name).Append(".png\",\n  \"width\": ").Append(SheetWidth)
            .Append(",\n  \"height\": ").Append(height).Append(",\n  \"sprites\": [\n");
        for (int i = 0; i < placed.Count; i++)
        {
            (Tile t, int tx, int ty) = placed[i];
            json.Append("    {\"name\": \"").Append(t.Name).Append("\", \"x\": ").Append(tx).Append(", \"y\": ").Append(ty)
                .Append(", \"w\": ").Append(t.W).Append(", \"h\": ").Append(t.H);
            if (t.Border > 0)
            {
                json.Append(", \"border\": [").Append(t.Border).Append(", ").Append(t.Border).Append(", ").Append(t.Border).Append(", ").Append(t.Border).Append(']');
            }
            json.Append('}').Append(i + 1 < placed.Count ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(outDir, name + ".atlas.json"), json.ToString());
    }

    /// <summary>
    /// Fills one tile with its top-left corner at (ox, oy). A painter found by name draws the whole
    /// tile; otherwise a box from Colour is drawn first and the label goes over it.
    /// </summary>
    private static void Draw(byte[] px, int stride, Tile t, int ox, int oy)
    {
        if ((GameArt.Painter(t.Name) ?? MatchArt.Painter(t.Name)) is { } paint)
        {
            Paint(px, stride, t, ox, oy, paint);
            return;
        }
        (byte r, byte g, byte b) = Colour(t.Name, t.Plain);
        for (int y = 0; y < t.H; y++)
        {
            for (int x = 0; x < t.W; x++)
            {
                bool edge = x < 2 || y < 2 || x >= t.W - 2 || y >= t.H - 2;
                float shade = edge ? 0.55f : 1f;
                Set(px, stride, ox + x, oy + y, (byte)(r * shade), (byte)(g * shade), (byte)(b * shade), 255);
            }
        }
        if (t.Plain)
        {
            // Plain tiles carry no label; the checkmark alone gets a dark square inset by 8, so 16
            // by 16 within its 32.
            if (t.Name == "checkmark")
            {
                for (int i = 8; i < t.W - 8; i++)
                {
                    for (int k = 8; k < t.H - 8; k++)
                    {
                        Set(px, stride, ox + i, oy + k, 30, 30, 30, 255);
                    }
                }
            }
            return;
        }
        // Label: words split at underscores, wrapped to the tile, centred.
        int scale = t.W >= 120 && t.H >= 60 ? 2 : 1;
        int cw = (TinyFont.Width + 1) * scale;
        // Three pixels stay free on each side. The minimum of 1 matters: with 0 the loop that cuts
        // long words would take empty slices for ever.
        int perLine = Math.Max(1, (t.W - 6) / cw);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in t.Name.Split('_'))
        {
            string w = word;
            // A word longer than a full line is cut into pieces of perLine characters. The pending
            // line is flushed first to keep the text in order.
            while (w.Length > perLine)
            {
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                lines.Add(w[..perLine]);
                w = w[perLine..];
            }
            // The extra 1 is the underscore that rejoins the words. With perLine 12,
            // equip_item_white_bg wraps after equip_item (10), as adding white would need 16; the
            // second line is white_bg. An underscore at a wrap is dropped.
            int need = line.Length == 0 ? w.Length : line.Length + 1 + w.Length;
            if (need > perLine)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
            {
                line.Append('_');
            }
            line.Append(w);
        }
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }
        int lh = (TinyFont.Height + 2) * scale;
        int top = oy + (t.H - lines.Count * lh) / 2;
        for (int li = 0; li < lines.Count; li++)
        {
            string s = lines[li];
            int left = ox + (t.W - s.Length * cw) / 2;
            for (int ci = 0; ci < s.Length; ci++)
            {
                for (int gy = 0; gy < TinyFont.Height; gy++)
                {
                    for (int gx = 0; gx < TinyFont.Width; gx++)
                    {
                        if (!TinyFont.Pixel(s[ci], gx, gy))
                        {
                            continue;
                        }
                        for (int sy = 0; sy < scale; sy++)
                        {
                            for (int sx = 0; sx < scale; sx++)
                            {
                                int px0 = left + ci * cw + gx * scale + sx;
                                int py0 = top + li * lh + gy * scale + sy;
                                // Clipping to the tile keeps an oversized label off the
                                // neighbouring sprites and inside the buffer.
                                if (px0 >= ox && px0 < ox + t.W && py0 >= oy && py0 < oy + t.H)
                                {
                                    Set(px, stride, px0, py0, 20, 20, 20, 255);
                                }
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Calls the painter once per pixel, at the pixel's centre. Results are clamped to 0..1 before
    /// the byte conversion, since a value outside that range has no valid byte.
    /// </summary>
    private static void Paint(byte[] px, int stride, Tile t, int ox, int oy, Func<System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector4> paint)
    {
        var size = new System.Numerics.Vector2(t.W, t.H);
        for (int y = 0; y < t.H; y++)
        {
            for (int x = 0; x < t.W; x++)
            {
                System.Numerics.Vector4 c = System.Numerics.Vector4.Clamp(paint(new System.Numerics.Vector2(x + 0.5f, y + 0.5f), size), System.Numerics.Vector4.Zero, System.Numerics.Vector4.One);
                Set(px, stride, ox + x, oy + y, (byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(c.W * 255f));
            }
        }
    }

    /// <summary>
    /// Plain tiles get a fixed colour. Others get a hue from their name at saturation 0.45 and
    /// brightness 0.95, so the same name has the same colour in each run.
    /// </summary>
    private static (byte, byte, byte) Colour(string name, bool plain)
    {
        if (plain)
        {
            return name switch
            {
                "slider_fill" => (90, 200, 120),
                "checkmark" => (250, 250, 250),
                "slider_handle" => (240, 240, 250),
                _ => (235, 235, 240),
            };
        }
        // A stable pastel per name (FNV-1a hash to a hue).
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        float hue = h % 360;
        float s = 0.45f, v = 0.95f;
        float c1 = v * s;
        // Converts the hue to RGB: c1 is the strongest channel, xx the middle one. Hue 90 gives c1
        // 0.4275 and xx 0.21375; adding m (0.5225) to each channel gives 187, 242, 133.
        float xx = c1 * (1 - Math.Abs(hue / 60f % 2 - 1));
        (float r, float g, float b) = hue switch
        {
            < 60 => (c1, xx, 0f),
            < 120 => (xx, c1, 0f),
            < 180 => (0f, c1, xx),
            < 240 => (0f, xx, c1),
            < 300 => (xx, 0f, c1),
            _ => (c1, 0f, xx),
        };
        float m = v - c1;
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    /// <summary>
    /// Writes one RGBA pixel without checking x: a value beyond the stride would land in the next
    /// row, so callers keep within their tile.
    /// </summary>
    private static void Set(byte[] px, int stride, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * stride + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = a;
    }

    private static string FindRepositoryRoot()
    {
        // Searches upward from the program's folder first, so the tool can be started from
        // elsewhere; GetDirectoryName returns null at the root and ends the loop.
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "Tennis.slnx")))
            {
                return d;
            }
        }
        // Second try from the working directory, for a build output kept outside the repository.
        for (string? d = Directory.GetCurrentDirectory(); d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "Tennis.slnx")))
            {
                return d;
            }
        }
        throw new InvalidOperationException("Run inside the repository or pass the output folder.");
    }
}
