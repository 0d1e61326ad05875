/*
 * Generates the game's .glb models and registers the bundled ones in the asset manifest. Main
 * first reads the animation times from the data tables, since both the rig's clips and the ball's
 * toss depend on them, then saves the skeleton, the player's parts, the ball, the net and the
 * machine. Each file goes through Save, which notes its path in one shared list; the manifest
 * entries and the printed listing are drawn from that list. UpdateManifest hashes the files on
 * disk, so it has to run after the last bundle is saved. Tables hold milliseconds, clips take
 * seconds, and the division by 1000 happens where a clip is built.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace ArtGen;

/// <summary>
/// Writes every 3D model of the game as glTF 2.0 binary into assets/: the player skeleton with its
/// clips, the body parts and the eight models of each equipment type as bundles, the ball, the net
/// and the ball machine. Run from anywhere inside the repository: dotnet run --project tools/ArtGen
/// </summary>
public static class Program
{
    private static Vector4 C(float r, float g, float b) => new(r, g, b, 1f);

    // One colour pair per model number 1..8: main and accent.
    private static readonly (Vector4 Main, Vector4 Accent)[] Shirts =
    {
        (C(0.95f, 0.95f, 0.95f), C(0.1f, 0.35f, 0.8f)), (C(0.85f, 0.15f, 0.15f), C(0.98f, 0.98f, 0.98f)),
        (C(0.1f, 0.55f, 0.3f), C(0.95f, 0.85f, 0.2f)), (C(0.15f, 0.3f, 0.75f), C(0.98f, 0.98f, 0.98f)),
        (C(0.98f, 0.6f, 0.1f), C(0.15f, 0.15f, 0.2f)), (C(0.55f, 0.2f, 0.7f), C(0.95f, 0.9f, 0.3f)),
        (C(0.15f, 0.15f, 0.18f), C(0.2f, 0.85f, 0.8f)), (C(0.98f, 0.45f, 0.65f), C(0.98f, 0.98f, 0.98f)),
    };

    /// <summary>
    /// Read by model number minus one, like the other colour tables, so each table needs an entry
    /// for every number the loop in Main reaches.
    /// </summary>
    private static readonly (Vector4 Main, Vector4 Accent)[] Pants =
    {
        (C(0.12f, 0.16f, 0.35f), C(0.95f, 0.95f, 0.95f)), (C(0.95f, 0.95f, 0.95f), C(0.85f, 0.15f, 0.15f)),
        (C(0.2f, 0.2f, 0.22f), C(0.1f, 0.6f, 0.3f)), (C(0.9f, 0.9f, 0.88f), C(0.15f, 0.3f, 0.75f)),
        (C(0.15f, 0.15f, 0.2f), C(0.98f, 0.6f, 0.1f)), (C(0.92f, 0.9f, 0.8f), C(0.55f, 0.2f, 0.7f)),
        (C(0.1f, 0.4f, 0.45f), C(0.15f, 0.15f, 0.18f)), (C(0.95f, 0.95f, 0.95f), C(0.98f, 0.45f, 0.65f)),
    };

    /// <summary>
    /// The second colour goes to the sole in Player.Shoes, not to a trim as it does for shirts and
    /// pants.
    /// </summary>
    private static readonly (Vector4 Main, Vector4 Accent)[] Shoes =
    {
        (C(0.96f, 0.96f, 0.96f), C(0.75f, 0.75f, 0.78f)), (C(0.85f, 0.15f, 0.15f), C(0.96f, 0.96f, 0.96f)),
        (C(0.15f, 0.6f, 0.35f), C(0.95f, 0.95f, 0.9f)), (C(0.15f, 0.3f, 0.8f), C(0.96f, 0.96f, 0.96f)),
        (C(0.98f, 0.65f, 0.1f), C(0.2f, 0.2f, 0.22f)), (C(0.6f, 0.25f, 0.75f), C(0.96f, 0.96f, 0.96f)),
        (C(0.12f, 0.12f, 0.14f), C(0.2f, 0.85f, 0.8f)), (C(0.98f, 0.5f, 0.7f), C(0.96f, 0.96f, 0.96f)),
    };

    // Frame and grip in the colours of the racket's card icon.
    private static (Vector4 Frame, Vector4 Grip) Racket(int n) =>
        (Hex(AtlasGen.EquipColours.Primary[n - 1]), Hex(AtlasGen.EquipColours.Accent[n - 1]));

    /// <summary>
    /// Unpacks red, green and blue from the high to the low byte and scales each to 0..1: 0xFF8000
    /// gives (1, 0.502, 0). Bits above the lowest 24 are masked away.
    /// </summary>
    private static Vector4 Hex(int rgb) => C(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    public static int Main(string[] args)
    {
        // A first argument is taken as the repository root and skips the search, which allows a
        // run from outside the repository.
        string root = args.Length > 0 ? args[0] : FindRepository();
        string assets = Path.Combine(root, "assets");
        string bundles = Path.Combine(assets, "StreamingAssets", "Android");
        var written = new List<string>();

        var rig = new GlbFile("Skeleton");
        rig.AddRig();
        Clips.Clip stand = Clips.Stand(), run = Clips.Run();
        rig.AddClip("Stand", stand.Rotations, stand.Translations);
        rig.AddClip("RunForward", run.Rotations, run.Translations);
        // Read before the first Save, so a missing table, row or column ends the run before any
        // model has been written.
        Timing timing = Timing.Read(Path.Combine(assets, "GDSData"));
        AddMotions(rig, timing);
        Save(rig, Path.Combine(assets, "Skeleton", "SkeletonRig.glb"), written);

        Part(bundles, "body", "body_1", "body", Player.Body(), written);
        Part(bundles, "face", "face_1", "face", Player.Face(), written);
        Part(bundles, "hair", "hair_1", "hair", Player.Hair(), written);
        var strings = C(0.93f, 0.93f, 0.88f);
        for (int n = 1; n <= 8; n++)
        {
            // The fourth argument names the mesh inside the file and is the same for all eight
            // models of a type, while bundle and asset carry the number.
            Part(bundles, "shirt/shirt_" + n, "shirt_" + n, "shangyi", Player.Shirt(Shirts[n - 1].Main, Shirts[n - 1].Accent), written);
            Part(bundles, "pants/pants_" + n, "pants_" + n, "kuzi", Player.Pants(Pants[n - 1].Main, Pants[n - 1].Accent), written);
            Part(bundles, "shoes/shoes_" + n, "shoes_" + n, "xie", Player.Shoes(Shoes[n - 1].Main, Shoes[n - 1].Accent), written);
            Part(bundles, "racket/racket_" + n, "racket_" + n, "racket", Player.Racket(Racket(n).Frame, Racket(n).Grip, strings), written);
        }

        var ball = new GlbFile("Ball");
        // The ball has no rig, so its mesh is unskinned and the clips move the mesh's node itself.
        // The last argument of AddClip therefore returns this node for whatever track name it is
        // given.
        var ballNode = ball.AddMesh("BallMesh", Props.Ball(), skinned: false);
        // Offsets of the ball from where the hand let it go: down to the court and back, and up into the toss.
        ball.AddClip("Bounce", new(), new()
        {
            ["BallMesh"] = new() { [0f] = Vector3.Zero, [0.28f] = new(0f, -0.86f, 0f), [0.56f] = Vector3.Zero },
        }, _ => ballNode);
        // The toss rises with the free hand until it lets go, peaks and falls to the strike at the serve's hit time.
        float toss = timing.TossMs / 1000f, strike = timing.ServeHitMs / 1000f;
        // The peak comes 55% of the way from release to strike: with a release at 0.6 s and a
        // strike at 1 s it falls at 0.6 + 0.4 * 0.55 = 0.82 s. The last key, 0.4 s after the
        // strike, lets the ball drop on if it is not hit.
        ball.AddClip("Throw", new(), new()
        {
            ["BallMesh"] = new()
            {
                [0f] = Vector3.Zero, [toss] = new(0f, 0.75f, 0.05f), [toss + (strike - toss) * 0.55f] = new(0f, 1.75f, 0.1f),
                [strike] = new(0f, 1.35f, 0.12f), [strike + 0.4f] = new(0f, 0.6f, 0.12f),
            },
        }, _ => ballNode);
        Save(ball, Path.Combine(assets, "Models", "Ball.glb"), written);

        var net = new GlbFile("Net");
        net.AddMesh("NetCords", Props.NetCords(), false);
        net.AddMesh("NetVeil", Props.NetVeil(), false);
        net.AddMesh("NetTape", Props.NetTape(), false);
        net.AddMesh("NetPosts", Props.NetPosts(), false);
        Save(net, Path.Combine(assets, "Models", "Net.glb"), written);

        var machine = new GlbFile("BallMachine");
        machine.AddMesh("BallMachineBody", Props.BallMachine(), false);
        Save(machine, Path.Combine(assets, "Models", "BallMachine.glb"), written);

        // Keeps only files under the bundle folder, which leaves out skeleton, ball, net and
        // machine, and turns each into its folder's relative path: shirt/shirt_3/shirt_3.glb
        // becomes shirt/shirt_3, the name Part was given. Backslashes are replaced so that names
        // match the manifest on Windows too.
        UpdateManifest(Path.Combine(bundles, "Android", "AssetBundleManifest.manifest.json"), written.Select(w => w).Where(w => w.StartsWith(bundles)).Select(w => Path.GetRelativePath(bundles, Path.GetDirectoryName(w)!).Replace('\\', '/')).Distinct());
        foreach (string w in written)
        {
            Console.WriteLine(Path.GetRelativePath(root, w));
        }
        return 0;
    }

    /// <summary>The shot and serve rows the clips are timed from, read from the committed tables.</summary>
    internal sealed record Timing(Dictionary<int, (int Length, int Hit, Vector3 Ball)> Shots, int PrepareMs, int TossMs, int ServeHitMs, int FinishMs, int AccelerateMs, int BrakeMs)
    {
        /// <summary>
        /// Parses the tables strictly: a null row, an absent column or an unknown name throws
        /// rather than falling back to a default.
        /// </summary>
        public static Timing Read(string gdsFolder)
        {
            var shots = new Dictionary<int, (int, int, Vector3)>();
            foreach (JsonNode? row in JsonNode.Parse(File.ReadAllText(Path.Combine(gdsFolder, "shotanim.json")))!.AsArray())
            {
                // Keyed by the row's id, not by its position in the file; if an id occurs twice,
                // the later row wins.
                shots[(int)row!["id"]!] = ((int)row["length"]!, (int)row["hit_time"]!, BallSpot(row));
            }
            // Finds the first row with this name and returns its value. Going through double
            // accepts numbers written with a fraction, which is then cut off: 266.7 becomes 266.
            int Value(string file, string name) => (int)(double)JsonNode.Parse(File.ReadAllText(Path.Combine(gdsFolder, file)))!.AsArray()
                .First(r => (string?)r!["name"] == name)!["value"]!;
            int toss = Value("serve.json", "throw_up_anim_time");
            // The table counts anim_time from the release, whereas ServeHitMs counts from the
            // start of the toss, hence the sum: a toss of 600 and an anim_time of 400 give a hit
            // at 1000.
            return new Timing(shots, Value("serve.json", "prepare_anim_time"), toss, toss + Value("serve.json", "anim_time"),
                Value("serve.json", "anim_finish_time"), Value("character.json", "run_accelerate_time"), Value("character.json", "run_brake_time"));
        }
    }

    /// <summary>
    /// Where the ball is met, in the player's own frame (x to the racket side, z towards the net), as the swing places
    /// the player: the row's offsets, at a height inside the row's band (waist height where the band allows; an overhead
    /// a little above the band's floor, where the stretched arm still reaches).
    /// </summary>
    private static Vector3 BallSpot(JsonNode row)
    {
        float lo = (float)(double)row["min_height"]!, hi = (float)(double)row["max_height"]!;
        // A band of 0.3 to 1.2 gives 0.95; 0 to 0.6 gives 0.5, a tenth below its top; 1.2 to 1.7
        // gives 1.3, a tenth above its floor; a floor of 2 gives 2.25. The inner Max matters for
        // bands narrower than 0.2, where the upper limit would fall below the lower one and
        // Math.Clamp would throw.
        float y = lo >= 1.8f ? lo + 0.25f : Math.Clamp(0.95f, lo + 0.1f, MathF.Max(lo + 0.1f, hi - 0.1f));
        return new Vector3((float)(double)row["offset_x"]!, y, (float)(double)row["offset_z"]!);
    }

    /// <summary>The shot states by row of the shot-animation table: state name, racket side and kind of stroke.</summary>
    internal static readonly (string Name, bool Forehand, Motions.Kind Kind)[] Shots =
    {
        ("HitRight", true, Motions.Kind.Drive), ("HitRightLow", true, Motions.Kind.Low), ("HitRightHigh", true, Motions.Kind.High),
        ("HitLeft", false, Motions.Kind.Drive), ("HitLeftLow", false, Motions.Kind.Low), ("HitLeftHigh", false, Motions.Kind.High),
        ("ChopRight", true, Motions.Kind.Chop), ("ChopLeft", false, Motions.Kind.Chop),
        ("LobRight", true, Motions.Kind.Lob), ("LobRightLow", true, Motions.Kind.LobLow), ("LobLeft", false, Motions.Kind.Lob), ("LobLeftLow", false, Motions.Kind.LobLow),
        ("ForcedShotRight", true, Motions.Kind.Forced), ("ForcedShotLeft", false, Motions.Kind.Forced),
        ("OverheadSmash", true, Motions.Kind.Smash), ("OverheadSmashLeft", false, Motions.Kind.Smash),
        ("VolleyRight", true, Motions.Kind.Volley), ("VolleyRightLow", true, Motions.Kind.VolleyLow), ("VolleyRightHigh", true, Motions.Kind.VolleyHigh),
        ("VolleyLeft", false, Motions.Kind.Volley), ("VolleyLeftLow", false, Motions.Kind.VolleyLow), ("VolleyLeftHigh", false, Motions.Kind.VolleyHigh),
        ("VolleyForward", true, Motions.Kind.Body), ("HitRightClose", true, Motions.Kind.Close), ("HitLeftClose", false, Motions.Kind.Close),
        ("HitRightBackward", true, Motions.Kind.Backward), ("HitLeftBackward", false, Motions.Kind.Backward), ("HitForward", true, Motions.Kind.Forward),
        ("FailedShotRight", true, Motions.Kind.Failed), ("FailedShotLeft", false, Motions.Kind.Failed),
    };

    /// <summary>The clip event that marks the racket meeting the ball.</summary>
    public const string HitEvent = "Hit";

    /// <summary>
    /// Adds every clip timed by the tables, plus the serve walk and close-ups, to the rig, so it
    /// must run before the rig is saved.
    /// </summary>
    private static void AddMotions(GlbFile rig, Timing t)
    {
        // Only clips given a hit time carry an event; the others pass null.
        void Add(string name, Clips.Clip c, float? hit = null) =>
            rig.AddClip(name, c.Rotations, c.Translations, events: hit is float h ? new[] { (h, HitEvent) } : null);

        Add("RunForwardStart", Motions.RunStart(t.AccelerateMs / 1000f));
        Add("RunForwardStop", Motions.RunStop(t.BrakeMs / 1000f));
        Add("ServeTurn", Motions.ServeTurn(t.PrepareMs / 1000f));
        // The length, 0.56 s, is also that of the ball's Bounce clip in Main; both are literals,
        // so change them together to keep hand and ball in step.
        Add("ServePrepare", Motions.ServePrepare(0.56f));
        Add("ServeWalkForward", Motions.ServeWalk(true));
        Add("ServeWalkBack", Motions.ServeWalk(false));
        Add("ServeHit", Motions.ServeHit(t.TossMs / 1000f, t.ServeHitMs / 1000f, t.FinishMs / 1000f), t.ServeHitMs / 1000f);
        Add("CloseupHappy", Motions.CloseupHappy());
        Add("CloseupSad", Motions.CloseupSad());
        Add("CloseupWin", Motions.CloseupWin());
        // The index is used twice, as the position in Shots and as the row id in the table, so
        // entry 14, OverheadSmash, is timed by the row with id 14. Reordering Shots would give
        // strokes the wrong times and ball spots, and an entry without a row of that id throws.
        for (int i = 0; i < Shots.Length; i++)
        {
            (int length, int hit, Vector3 ball) = t.Shots[i];
            (string name, bool forehand, Motions.Kind kind) = Shots[i];
            // The same hit time shapes the stroke and places the event, so the event marks the
            // very moment the swing is built around.
            Add(name, Motions.Stroke(forehand, kind, length / 1000f, hit / 1000f, ball), hit / 1000f);
        }
    }

    /// <summary>
    /// Writes one bundle: a folder named after it, holding the model and a small _bundle.json with
    /// the bundle's name. Slashes in the name become nested folders.
    /// </summary>
    private static void Part(string bundles, string bundle, string asset, string renderer, MeshBuilder mb, List<string> written)
    {
        var f = new GlbFile(asset);
        // Each part carries the rig itself, because its mesh is skinned to those bones by name.
        f.AddRig();
        f.AddMesh(renderer, mb, skinned: true);
        string dir = Path.Combine(bundles, bundle.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(dir);
        // The name is put into the JSON as it stands, so bundle names must stay free of quotes and
        // backslashes. This file is in the folder when the manifest hash is taken and so counts
        // towards it.
        File.WriteAllText(Path.Combine(dir, "_bundle.json"), "{\"name\": \"" + bundle + "\"}\n");
        Save(f, Path.Combine(dir, asset + ".glb"), written);
    }

    /// <summary>
    /// The one way to write a model: a file saved past it would be missing from the manifest and
    /// from the printed list.
    /// </summary>
    private static void Save(GlbFile f, string path, List<string> written)
    {
        f.Save(path);
        written.Add(path);
    }

    // The manifest lists every bundle; ours are added once, with a content hash so a changed model reads as a new bundle.
    private static void UpdateManifest(string path, IEnumerable<string> names)
    {
        JsonObject root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        JsonArray list = root["bundles"]!.AsArray();
        // The manifest lies in a folder of its own inside the bundle folder, so two steps up from
        // its path lead to the root that the names are relative to.
        string bundleRoot = Path.GetDirectoryName(Path.GetDirectoryName(path)!)!;
        // Sorted by ordinal value so that new entries are appended in the same order on every
        // machine, whatever its culture.
        foreach (string name in names.OrderBy(n => n, StringComparer.Ordinal))
        {
            string dir = Path.Combine(bundleRoot, name.Replace('/', Path.DirectorySeparatorChar));
            // Sorted because Directory.GetFiles promises no order, and another order would give
            // another hash for the same contents. Every file directly in the folder counts,
            // including any left from earlier runs; file names do not.
            byte[] all = Directory.GetFiles(dir).OrderBy(x => x, StringComparer.Ordinal).SelectMany(File.ReadAllBytes).ToArray();
            string hash = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(all)).ToLowerInvariant();
            JsonObject? entry = list.OfType<JsonObject>().FirstOrDefault(e => (string?)e["name"] == name);
            if (entry == null)
            {
                list.Add(new JsonObject { ["name"] = name, ["hash"] = hash, ["dependencies"] = new JsonArray() });
            }
            else
            {
                // Only the hash is replaced, so the entry keeps its place in the list and its
                // dependencies.
                entry["hash"] = hash;
            }
        }
        File.WriteAllText(path, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static string FindRepository()
    {
        // Climbs from the current folder one parent at a time; GetDirectoryName returns null at
        // the drive's root, which ends the loop and leads to the exception.
        for (string? d = Directory.GetCurrentDirectory(); d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "Tennis.slnx")))
            {
                return d;
            }
        }
        throw new InvalidOperationException("Run inside the repository (no Tennis.slnx found above the current folder).");
    }
}
