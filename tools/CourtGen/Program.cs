/*
 * Turns one table of court measures and a list of looks into scene files that hold only primitive
 * shapes, a net model and a few engine components. Main reads a Court once, then gives it with
 * each Look to a new Builder, whose Build method collects the parts into one JSON tree. Positions
 * are worked out from the Court and colours come mostly from the Look, so a new size moves lines,
 * boards, stands and crowd together. The scene files must be on disk before AddToManifest runs,
 * because it hashes what it reads back from the bundle folders.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CourtGen;

/// <summary>
/// Writes the four court scenes, one bundle each ("court01".."court04", scene templates "Court01".."Court04"), sized
/// from the court table: surface, lines, net, stands with a crowd, boards, umpire chair, lights and camera. Each court
/// looks like its type (hard, clay, grass, indoor hard); its last object carries the scene's bootstrap.
/// Usage: CourtGen [bundle root] [game-data folder]; defaults assets/StreamingAssets/Android and assets/GDSData.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The pattern covers both spellings of the help switch, and the length test before it
        // keeps an empty command line from indexing args[0].
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            Console.WriteLine("Usage: CourtGen [bundle root] [game-data folder]");
            return 0;
        }
        string root = FindRepositoryRoot();
        string outDir = args.Length > 0 ? args[0] : Path.Combine(root, "assets", "StreamingAssets", "Android");
        string gds = args.Length > 1 ? args[1] : Path.Combine(root, "assets", "GDSData");
        // Read before the loop, so a missing or malformed table throws before any scene has been
        // written.
        Court court = Court.Read(Path.Combine(gds, "court.json"));
        var bundles = new List<string>();
        foreach (Look look in Look.All)
        {
            // A bundle is a folder here. CreateDirectory accepts one that already exists, and
            // other files in it are left alone, so they count towards the hash below.
            string dir = Path.Combine(outDir, look.Bundle);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "_bundle.json"), "{\"name\": \"" + look.Bundle + "\"}\n");
            JsonObject scene = new Builder(court, look).Build();
            File.WriteAllText(Path.Combine(dir, look.Scene + ".tpl.json"), scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            Console.WriteLine(look.Bundle + "/" + look.Scene);
            bundles.Add(look.Bundle);
        }
        // The manifest sits in a further "Android" folder inside the output folder, so with the
        // defaults the path holds that name twice.
        AddToManifest(Path.Combine(outDir, "Android", "AssetBundleManifest.manifest.json"), outDir, bundles);
        return 0;
    }

    // Every bundle must be listed; the hash is of the bundle's files, so a changed court reads as a new bundle.
    private static void AddToManifest(string path, string bundleRoot, IEnumerable<string> names)
    {
        // Without a manifest the scenes stay written and Main still returns 0; the message on the
        // error stream is the only sign that the listing was skipped.
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("no manifest at " + path + "; the bundles are not listed");
            return;
        }
        JsonObject root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        JsonArray list = root["bundles"]!.AsArray();
        foreach (string name in names)
        {
            // Files are joined in ordinal order of their paths, since GetFiles promises no order
            // and another order would give another hash for the same contents. Only the bytes
            // count, not the file names, and subfolders are not read.
            byte[] all = Directory.GetFiles(Path.Combine(bundleRoot, name)).OrderBy(x => x, StringComparer.Ordinal).SelectMany(File.ReadAllBytes).ToArray();
            string hash = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(all)).ToLowerInvariant();
            // An entry that is already listed gets a new hash and keeps its other fields, such as
            // its dependencies. A second run therefore updates the four entries rather than adding
            // them again.
            if (list.OfType<JsonObject>().FirstOrDefault(e => (string?)e["name"] == name) is { } entry)
            {
                entry["hash"] = hash;
            }
            else
            {
                list.Add(new JsonObject { ["name"] = name, ["hash"] = hash, ["dependencies"] = new JsonArray() });
            }
        }
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Walks up from the program's own folder first, then from the current directory, until a
    /// folder holds the solution file. GetDirectoryName returns null above the drive root, which
    /// ends each walk. If neither walk finds it, the current directory serves as the root.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (string? d = start; d != null; d = Path.GetDirectoryName(d))
            {
                if (File.Exists(Path.Combine(d, "Tennis.slnx")))
                {
                    return d;
                }
            }
        }
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>The court's measures, in metres, from the court table.</summary>
public sealed record Court(float HalfLength, float HalfWidth, float ServiceLine, float NetHeight, float ClearHalfLength, float ClearHalfWidth)
{
    /// <summary>The doubles alley beside each singles sideline (the table holds the singles court only).</summary>
    public const float Alley = 1.37f;

    /// <summary>
    /// Derived from the singles width: a half width of 4.115 gives 4.115 + 1.37 = 5.485 from the
    /// centre line to the doubles sideline.
    /// </summary>
    public float DoublesHalfWidth => HalfWidth + Alley;

    /// <summary>
    /// Expects an array of rows, each with a "name" string and a "value" number. Rows with other
    /// names are ignored and the last of two equal names wins, while a missing measure throws at
    /// the lookup instead of becoming zero.
    /// </summary>
    public static Court Read(string path)
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (JsonElement row in doc.RootElement.EnumerateArray())
        {
            values[row.GetProperty("name").GetString()!] = row.GetProperty("value").GetSingle();
        }
        return new Court(values["half_length"], values["half_width"], values["service_line"], values["net_height"],
            values["clear_space_half_length"], values["clear_space_half_width"]);
    }
}

/// <summary>How one court looks.</summary>
public sealed record Look(string Bundle, string Scene, string Kind, float[] Surface, float[] Surface2, float[] RunOff, float[] Ground,
    float[] Sky, float[] Ambient, float SunIntensity, float[] SeatA, float[] SeatB, float[] Board, bool Indoor)
{
    /// <summary>
    /// Colours follow the order of the record's parameters. Kind chooses the surface parts and the
    /// line colour, while Indoor separately chooses the hall or the light masts and the angle and
    /// tint of the light, so a new court must set both to match. Surface2 is used for grass stripes
    /// alone; the other kinds repeat Surface there.
    /// </summary>
    public static readonly Look[] All =
    {
        new("court01", "Court01", "hard", C(0.16f, 0.36f, 0.66f), C(0.16f, 0.36f, 0.66f), C(0.20f, 0.50f, 0.36f), C(0.30f, 0.46f, 0.26f),
            C(0.55f, 0.74f, 0.94f), C(0.46f, 0.48f, 0.52f), 1.0f, C(0.10f, 0.30f, 0.62f), C(0.92f, 0.92f, 0.95f), C(0.05f, 0.16f, 0.40f), false),
        new("court02", "Court02", "clay", C(0.74f, 0.38f, 0.22f), C(0.74f, 0.38f, 0.22f), C(0.66f, 0.33f, 0.19f), C(0.28f, 0.42f, 0.22f),
            C(0.62f, 0.78f, 0.95f), C(0.50f, 0.46f, 0.42f), 1.05f, C(0.14f, 0.42f, 0.24f), C(0.95f, 0.90f, 0.80f), C(0.12f, 0.30f, 0.16f), false),
        new("court03", "Court03", "grass", C(0.30f, 0.58f, 0.24f), C(0.35f, 0.65f, 0.28f), C(0.28f, 0.54f, 0.22f), C(0.24f, 0.40f, 0.20f),
            C(0.58f, 0.76f, 0.96f), C(0.46f, 0.50f, 0.46f), 1.0f, C(0.34f, 0.16f, 0.46f), C(0.20f, 0.48f, 0.26f), C(0.26f, 0.10f, 0.36f), false),
        new("court04", "Court04", "indoor", C(0.28f, 0.20f, 0.52f), C(0.28f, 0.20f, 0.52f), C(0.12f, 0.22f, 0.46f), C(0.08f, 0.09f, 0.14f),
            C(0.04f, 0.05f, 0.09f), C(0.36f, 0.36f, 0.44f), 0.95f, C(0.62f, 0.12f, 0.16f), C(0.14f, 0.14f, 0.20f), C(0.80f, 0.55f, 0.05f), true),
    };

    private static float[] C(float r, float g, float b) => new[] { r, g, b, 1f };
}

internal sealed class Builder
{
    private static readonly float[] LineWhite = { 0.96f, 0.96f, 0.96f, 1f };
    private readonly Court _c;
    private readonly Look _l;

    public Builder(Court court, Look look)
    {
        _c = court;
        _l = look;
    }

    /// <summary>
    /// The lazy part methods run while Group fills its arrays, so the whole tree exists when this
    /// returns. Each call makes fresh nodes, which matters because a JsonNode can have only one
    /// parent.
    /// </summary>
    public JsonObject Build()
    {
        var children = new JsonArray
        {
            Camera(),
            Sun(),
            // What never moves or changes is drawn as one mesh per look, made once for the scene's template rather
            // than an object for each shape at every match.
            Group("Surroundings", Surroundings(), still: true),
            Group("Surface", SurfaceParts(), still: true),
            Group("Lines", Lines(), still: true),
            // The see-through net with its tape and posts, a model of its own.
            new JsonObject { ["name"] = "Net", ["model"] = "Models/Net" },
            Group("Stands", Stands(), still: true),
            Group("Crowd", Crowd(), still: true),
            // Last, so every other object of the court has its components when the match is built.
            new JsonObject { ["name"] = "SceneLogic", ["components"] = new JsonArray { new JsonObject { ["type"] = "SceneLogic" } } },
        };
        // Ambient is cut to its first three numbers, so the alpha that C adds does not reach the
        // scene.
        return new JsonObject
        {
            ["name"] = _l.Scene,
            ["components"] = new JsonArray { new JsonObject { ["type"] = "SceneLighting", ["fields"] = new JsonObject { ["Ambient"] = Arr(_l.Ambient[..3]) } } },
            ["children"] = children,
        };
    }

    /// <summary>
    /// Stands 10.6 behind the near baseline and 6.5 up, tilted by 14 degrees. It follows
    /// HalfLength, so a longer court pushes the camera back by the same amount.
    /// </summary>
    private JsonObject Camera() => new()
    {
        ["name"] = "Main Camera",
        ["tag"] = "MainCamera",
        ["position"] = Arr(0f, 6.5f, -(_c.HalfLength + 10.6f)),
        ["euler"] = Arr(14f, 0f, 0f),
        ["components"] = new JsonArray
        {
            new JsonObject
            {
                ["type"] = "Camera",
                ["fields"] = new JsonObject
                {
                    ["FieldOfView"] = 42, ["NearClipPlane"] = 0.3, ["FarClipPlane"] = 300,
                    ["BackgroundColor"] = new JsonObject { ["X"] = _l.Sky[0], ["Y"] = _l.Sky[1], ["Z"] = _l.Sky[2], ["W"] = 1 },
                },
            },
            // The match camera's driver: the match finds it on this object.
            new JsonObject { ["type"] = "CameraController" },
        },
    };

    /// <summary>
    /// Indoors the light falls more steeply and is slightly blue; outdoors it comes in lower and
    /// warmer.
    /// </summary>
    private JsonObject Sun() => new()
    {
        ["name"] = "Sun",
        ["euler"] = _l.Indoor ? Arr(75f, -10f, 0f) : Arr(50f, -30f, 0f),
        ["components"] = new JsonArray
        {
            new JsonObject
            {
                ["type"] = "Light",
                ["fields"] = new JsonObject
                {
                    ["Type"] = 0, ["Intensity"] = _l.SunIntensity,
                    ["Color"] = _l.Indoor ? Col(0.95f, 0.96f, 1f) : Col(1f, 0.97f, 0.9f),
                },
            },
        },
    };

    private IEnumerable<JsonObject> Surroundings()
    {
        // The flat layers are kept millimetres apart so that they do not flicker through each
        // other: ground at -0.02, run-off at -0.005, then grass stripes at 0 or the court surface
        // at 0.001, with the lines on top.
        yield return Box("Ground", "Plane", 0f, -0.02f, 0f, 90f, 1f, 110f, _l.Ground);
        yield return Box("RunOff", "Plane", 0f, -0.005f, 0f, 2f * _c.ClearHalfWidth, 1f, 2f * _c.ClearHalfLength, _l.RunOff);
        // Advertising boards round the run-off.
        float bz = _c.ClearHalfLength + 0.15f, bx = _c.ClearHalfWidth + 0.15f;
        // The boards are 0.2 thick and centred 0.15 beyond the run-off, so their inner faces stand
        // 0.05 outside it.
        yield return Box("BoardFar", "Cube", 0f, 0.45f, bz, 2f * bx, 0.9f, 0.2f, _l.Board);
        yield return Box("BoardNear", "Cube", 0f, 0.45f, -bz, 2f * bx, 0.9f, 0.2f, _l.Board);
        yield return Box("BoardLeft", "Cube", -bx, 0.45f, 0f, 0.2f, 0.9f, 2f * bz, _l.Board);
        yield return Box("BoardRight", "Cube", bx, 0.45f, 0f, 0.2f, 0.9f, 2f * bz, _l.Board);
        for (int i = -2; i <= 2; i++)
        {
            // The board's inner face is at bz - 0.1. A stripe 0.02 thick centred at bz - 0.11 has
            // its back exactly on that face and shows towards the court.
            yield return Box("BoardStripeFar" + (i + 2), "Cube", i * 3.4f, 0.45f, bz - 0.11f, 2.2f, 0.36f, 0.02f, LineWhite);
        }
        // The umpire's chair beside the net, with its ladder legs and seat.
        float ux = _c.DoublesHalfWidth + 1.1f;
        // Measured from the doubles sideline: the legs reach 0.35 to each side of ux, which leaves
        // 0.75 between them and the line.
        yield return Box("UmpireChairLegs", "Cube", ux, 0.9f, 0f, 0.7f, 1.8f, 0.7f, Shade(_l.Board, 0.7f));
        yield return Box("UmpireChairSeat", "Cube", ux, 1.95f, 0f, 0.9f, 0.2f, 0.9f, _l.SeatA);
        yield return Box("Umpire", "Capsule", ux, 2.45f, 0f, 0.45f, 0.4f, 0.45f, new[] { 0.12f, 0.16f, 0.28f, 1f });
        // The scoreboard behind the far stand.
        float sz = _c.ClearHalfLength + 7.5f;
        // The far stand ends at ClearHalfLength + 6 (1.2 plus three tiers of 1.6), so 7.5 puts the
        // post behind it. Changing the tiers in Stands means checking this distance.
        yield return Box("ScoreboardPost", "Cube", 0f, 4f, sz, 0.4f, 8f, 0.4f, new[] { 0.2f, 0.2f, 0.24f, 1f });
        yield return Box("Scoreboard", "Cube", 0f, 8.5f, sz, 7f, 2.6f, 0.3f, new[] { 0.06f, 0.07f, 0.1f, 1f });
        // The face lies 0.01 in front of the scoreboard's near side, at sz - 0.16 against sz -
        // 0.15, so the two surfaces never coincide.
        yield return Box("ScoreboardFace", "Cube", 0f, 8.5f, sz - 0.17f, 6.4f, 2.0f, 0.02f, _l.Board, "Unlit");
        if (_l.Indoor)
        {
            foreach (JsonObject o in Hall())
            {
                yield return o;
            }
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                // The index covers the four corners: its parity picks left or right and its half
                // picks near or far. So 0 is near left, 1 near right, 2 far left and 3 far right,
                // all outside the stands.
                float x = (i % 2 == 0 ? -1f : 1f) * (_c.ClearHalfWidth + 9f);
                float z = (i < 2 ? -1f : 1f) * (_c.ClearHalfLength + 6f);
                yield return Box("LightMast" + i, "Cylinder", x, 7f, z, 0.35f, 7f, 0.35f, new[] { 0.55f, 0.57f, 0.6f, 1f });
                yield return Box("LightHead" + i, "Cube", x, 14.4f, z, 2.4f, 1.2f, 0.5f, new[] { 1f, 0.98f, 0.9f, 1f }, "Unlit");
            }
        }
    }

    private IEnumerable<JsonObject> Hall()
    {
        // The walls stand 12 beyond the run-off, while the stands end 6 beyond it. The height of
        // 16 also leaves room for the scoreboard, whose top is at 9.8.
        float hx = _c.ClearHalfWidth + 12f, hz = _c.ClearHalfLength + 12f, h = 16f;
        float[] wall = { 0.10f, 0.12f, 0.20f, 1f };
        yield return Box("WallFar", "Cube", 0f, h / 2f, hz, 2f * hx, h, 0.5f, wall);
        yield return Box("WallNear", "Cube", 0f, h / 2f, -hz, 2f * hx, h, 0.5f, wall);
        yield return Box("WallLeft", "Cube", -hx, h / 2f, 0f, 0.5f, h, 2f * hz, wall);
        yield return Box("WallRight", "Cube", hx, h / 2f, 0f, 0.5f, h, 2f * hz, wall);
        yield return Box("Roof", "Cube", 0f, h, 0f, 2f * hx, 0.4f, 2f * hz, new[] { 0.06f, 0.07f, 0.12f, 1f });
        // Light rigs over the court.
        for (int i = -2; i <= 2; i++)
        {
            // Five rigs at z from -14 to 14, hung 1.2 below the roof's centre. The distances are
            // fixed and do not follow the court's length.
            yield return Box("LightRig" + (i + 2), "Cube", 0f, h - 1.2f, i * 7f, 2f * _c.ClearHalfWidth, 0.25f, 0.6f, new[] { 1f, 1f, 0.96f, 1f }, "Unlit");
        }
        // Coloured banners hanging on the side walls.
        for (int i = -3; i <= 3; i++)
        {
            // In C# the remainder of a negative odd number is -1, so the test against 0 still
            // alternates: -2, 0 and 2 take the board colour, the odd ones the seat colour.
            float[] banner = i % 2 == 0 ? _l.Board : _l.SeatA;
            // The wall is 0.5 thick, so its inner face is 0.25 from its centre. At 0.3 the thin
            // banner hangs just clear of it instead of sinking in.
            yield return Box("BannerLeft" + (i + 3), "Cube", -hx + 0.3f, 10f, i * 6f, 0.05f, 4f, 2.2f, banner, "Unlit");
            yield return Box("BannerRight" + (i + 3), "Cube", hx - 0.3f, 10f, i * 6f, 0.05f, 4f, 2.2f, banner, "Unlit");
        }
    }

    private IEnumerable<JsonObject> SurfaceParts()
    {
        float w = 2f * _c.DoublesHalfWidth, len = 2f * _c.HalfLength;
        if (_l.Kind == "grass")
        {
            // Mowing stripes across the court and its run-off.
            int stripes = 12;
            // The stripes divide the whole run-off length evenly. With a clear half length of 18
            // each is 3 deep and their centres run from -16.5 to 16.5.
            float total = 2f * _c.ClearHalfLength, step = total / stripes;
            for (int i = 0; i < stripes; i++)
            {
                float z = -_c.ClearHalfLength + step * (i + 0.5f);
                yield return Box("Stripe" + i, "Plane", 0f, 0.0f, z, 2f * _c.ClearHalfWidth, 1f, step, i % 2 == 0 ? _l.Surface : _l.Surface2);
            }
            // Grass ends here, because its stripes already cover the court and would be hidden by
            // the single surface below.
            yield break;
        }
        // Reaches 0.3 past the doubles lines on every side. Clay gets this plane alone.
        yield return Box("CourtSurface", "Plane", 0f, 0.001f, 0f, w + 0.6f, 1f, len + 0.6f, _l.Surface);
        if (_l.Kind is "hard" or "indoor")
        {
            // A lighter inner court, as hard courts are painted.
            yield return Box("InnerCourt", "Plane", 0f, 0.002f, 0f, 2f * _c.HalfWidth, 1f, len, Shade(_l.Surface, 1.12f));
        }
    }

    private IEnumerable<JsonObject> Lines()
    {
        float y = 0.004f, t = 0.004f, lw = 0.05f, bw = 0.1f;
        float L = _c.HalfLength, W = _c.DoublesHalfWidth, S = _c.HalfWidth, SL = _c.ServiceLine;
        float[] white = _l.Kind == "clay" ? new[] { 0.95f, 0.93f, 0.88f, 1f } : LineWhite;
        // Baselines and sidelines are moved inwards by half their width, so the outer edge lies
        // exactly on the measured distance. The service lines are centred on theirs.
        yield return Box("FarBaseline", "Cube", 0f, y, L - bw / 2f, 2f * W, t, bw, white);
        yield return Box("NearBaseline", "Cube", 0f, y, -L + bw / 2f, 2f * W, t, bw, white);
        yield return Box("FarServiceLine", "Cube", 0f, y, SL, 2f * S, t, lw, white);
        yield return Box("NearServiceLine", "Cube", 0f, y, -SL, 2f * S, t, lw, white);
        // The mark runs from L - 0.2 to L - 0.1, where the baseline's inner edge begins, so the
        // two join without overlapping.
        yield return Box("FarCentreMark", "Cube", 0f, y, L - 0.15f, lw, t, 0.1f, white);
        yield return Box("NearCentreMark", "Cube", 0f, y, -L + 0.15f, lw, t, 0.1f, white);
        yield return Box("CentreServiceLine", "Cube", 0f, y, 0f, lw, t, 2f * SL, white);
        yield return Box("LeftDoublesSideline", "Cube", -W + lw / 2f, y, 0f, lw, t, 2f * L, white);
        yield return Box("RightDoublesSideline", "Cube", W - lw / 2f, y, 0f, lw, t, 2f * L, white);
        yield return Box("LeftSinglesSideline", "Cube", -S + lw / 2f, y, 0f, lw, t, 2f * L, white);
        yield return Box("RightSinglesSideline", "Cube", S - lw / 2f, y, 0f, lw, t, 2f * L, white);
    }

    private IEnumerable<JsonObject> Stands()
    {
        // Three tiers on each long side and behind each baseline, rising away from the court.
        float sx = _c.ClearHalfWidth + 1.2f, sz = _c.ClearHalfLength + 1.2f;
        for (int tier = 0; tier < 3; tier++)
        {
            // Each tier is a solid block from the ground up, centred at half its height: 0.9, 1.8
            // and 2.7 high. Depth d sets both size and spacing, so the tiers touch without gaps.
            float h = 0.9f * (tier + 1), d = 1.6f;
            float[] seat = tier % 2 == 0 ? _l.SeatA : _l.SeatB;
            yield return Box("StandLeft" + tier, "Cube", -(sx + d * tier + d / 2f), h / 2f, 0f, d, h, 2f * _c.ClearHalfLength - 2f, seat);
            yield return Box("StandRight" + tier, "Cube", sx + d * tier + d / 2f, h / 2f, 0f, d, h, 2f * _c.ClearHalfLength - 2f, seat);
            yield return Box("StandFar" + tier, "Cube", 0f, h / 2f, sz + d * tier + d / 2f, 2f * _c.ClearHalfWidth - 2f, h, d, seat);
            yield return Box("StandNear" + tier, "Cube", 0f, h / 2f, -(sz + d * tier + d / 2f), 2f * _c.ClearHalfWidth - 2f, h, d, seat);
        }
    }

    private IEnumerable<JsonObject> Crowd()
    {
        // Spectators on the side stands, their colours picked by a fixed sequence so the file is the same each run.
        float[][] shirts =
        {
            new[] { 0.9f, 0.3f, 0.25f, 1f }, new[] { 0.95f, 0.8f, 0.2f, 1f }, new[] { 0.25f, 0.5f, 0.9f, 1f },
            new[] { 0.95f, 0.95f, 0.95f, 1f }, new[] { 0.3f, 0.75f, 0.4f, 1f }, new[] { 0.85f, 0.45f, 0.8f, 1f },
        };
        float sx = _c.ClearHalfWidth + 1.2f;
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int tier = 0; tier < 3; tier++)
            {
                // Repeats the numbers of Stands: tier depth 1.6, its half 0.8, and tier height
                // 0.9. On tier 1 the top is at 1.8 and y is 2.15. A change to the tiers there must
                // be made here too, or the crowd floats or sinks.
                float x = side * (sx + 1.6f * tier + 0.8f), y = 0.9f * (tier + 1) + 0.35f;
                for (int k = 0; k < 8; k++)
                {
                    // Eight places make seven gaps, hence the 7: k runs from 3 inside one end to 3
                    // inside the other. The middle tier is shifted by 1.4 so that its fans do not
                    // line up with the rows in front and behind.
                    float z = -_c.ClearHalfLength + 3f + k * (2f * _c.ClearHalfLength - 6f) / 7f + (tier % 2) * 1.4f;
                    // Stepping by 5 modulo six colours visits all of them before repeating: on
                    // tier 0 the picks go 0, 5, 4, 3, 2, 1. Adding the tier shifts the sequence
                    // between rows, and n also keeps the names unique across both sides.
                    yield return Box("Fan" + n, "Capsule", x, y, z, 0.45f, 0.35f, 0.45f, shirts[(n * 5 + tier) % shirts.Length]);
                    n++;
                }
            }
        }
    }

    /// <summary>
    /// Enumerates the children at once. The "static" field is written only for still groups and is
    /// otherwise absent, not false.
    /// </summary>
    private static JsonObject Group(string name, IEnumerable<JsonObject> children, bool still = false)
    {
        var arr = new JsonArray();
        foreach (JsonObject c in children)
        {
            arr.Add(c);
        }
        var group = new JsonObject { ["name"] = name };
        if (still)
        {
            group["static"] = true;
        }
        group["children"] = arr;
        return group;
    }

    /// <summary>
    /// Takes a centre position and a scale for each axis. The shader is written only when it
    /// differs from "Standard".
    /// </summary>
    private static JsonObject Box(string name, string primitive, float x, float y, float z, float sx, float sy, float sz, float[] color, string shader = "Standard")
    {
        var fields = new JsonObject { ["Primitive"] = primitive, ["Color"] = Arr(color) };
        if (shader != "Standard")
        {
            fields["Shader"] = shader;
        }
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = Arr(x, y, z),
            ["scale"] = Arr(sx, sy, sz),
            ["components"] = new JsonArray { new JsonObject { ["type"] = "Shape", ["fields"] = fields } },
        };
    }

    /// <summary>
    /// Multiplies the colour and leaves alpha as it is. Channels are capped at 1 for factors above
    /// one: 0.66 * 1.12 gives 0.7392, while 0.95 * 1.12 would stop at 1.
    /// </summary>
    private static float[] Shade(float[] c, float k) => new[] { Math.Min(1f, c[0] * k), Math.Min(1f, c[1] * k), Math.Min(1f, c[2] * k), c[3] };

    private static JsonObject Col(float r, float g, float b) => new() { ["X"] = r, ["Y"] = g, ["Z"] = b, ["W"] = 1 };

    private static JsonArray Arr(params float[] v)
    {
        var a = new JsonArray();
        foreach (float f in v)
        {
            // Four decimals drop the noise of float sums, which keeps the files tidy, and still
            // hold apart heights such as 0.001 and 0.002. An offset below 0.0001 would be lost.
            a.Add(JsonValue.Create(MathF.Round(f, 4)));
        }
        return a;
    }
}
