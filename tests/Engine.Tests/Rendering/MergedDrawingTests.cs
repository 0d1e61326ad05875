/*
 * Compares pictures drawn with merged meshes against pictures drawn object by object. One test
 * lets the merge settle, applies a named change through Apply and shoots the next frame, then
 * turns batching off and shoots the same scene as the reference. The other draws each court
 * template with its static flags on and then off. Figure, Dress and Load put together the dressed
 * character from separate glTF parts, and Differing counts the pixels that disagree.
 */
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>
/// The 3D pass merges what stands still and a figure's parts into few meshes; whatever changes after the merge must
/// show in the very next frame exactly as drawing every renderer on its own shows it.
/// </summary>
public class MergedDrawingTests
{
    /// <summary>
    /// Each text must match a case in Apply, and with its spaces turned into hyphens it also names
    /// the picture files.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "court line moved",
        "umpire chair recoloured",
        "stand hidden",
        "stand destroyed",
        "umpire chair given a smaller mesh",
        "shirt hidden",
        "shirt recoloured",
        "shirt bones replaced",
        "shoes put on",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_merge_draws_as_the_renderers_drawn_one_by_one(string change)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string name = change.Replace(' ', '-');
        string before = Path.Combine(dir, "merged-" + name + "-before.png");
        string merged = Path.Combine(dir, "merged-" + name + ".png");
        string single = Path.Combine(dir, "merged-" + name + "-single.png");
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720 }))
        {
            Raylib3DPass pass = window.Scene3D;
            SampleScene.UseShippedAssets();
            GameObject court = SampleScene.Court();
            GameObject figure = Figure("shirt_2", "pants_2");
            // Merging waits until things have stood still for MergeSettleFrames, so the scene must
            // run past that before merged drawing can be tested.
            window.Host.RunFrames(Raylib3DPass.MergeSettleFrames + 2);
            int builds = pass.MergeBuilds;
            // Proves that merging is really at work; otherwise both pictures would be drawn one by
            // one and agree trivially.
            Assert.True(pass.DrawCalls < pass.MeshesDrawn / 3, pass.MeshesDrawn + " meshes in " + pass.DrawCalls + " draws");
            window.Host.RunFrames(5);
            // With nothing changing, five more frames must reuse the merged meshes and not build
            // them again.
            Assert.Equal(builds, pass.MergeBuilds);
            Shot(window, before);

            Apply(change, court, figure);
            // Shot runs exactly one frame, so this is the first one after the change; an extra
            // frame before it would hide a merge that reacts late.
            Shot(window, merged);
            pass.Batching = false;
            Shot(window, single);
        }
        Image b = Raylib.LoadImage(before), m = Raylib.LoadImage(merged), s = Raylib.LoadImage(single);
        try
        {
            // Compares before with the reference to show that the change is visible at all; if it
            // were not, a stale merged picture would pass the next check.
            int changed = Differing(b, s);
            Assert.True(changed > 100, "the change shows in only " + changed + " pixels");
            int wrong = Differing(m, s);
            Assert.True(wrong < 10, wrong + " pixels differ between the merged and the one-by-one drawing");
        }
        finally
        {
            Raylib.UnloadImage(b);
            Raylib.UnloadImage(m);
            Raylib.UnloadImage(s);
        }
    }

    // Each of the game's courts, without the game's own components, drawn as its template makes it (the still shapes as
    // merged meshes) and with every shape an object of its own: the same picture.
    [DisplayTheory]
    [InlineData("court01", "Court01")]
    [InlineData("court02", "Court02")]
    [InlineData("court03", "Court03")]
    [InlineData("court04", "Court04")]
    public void A_court_whose_template_merges_its_still_shapes_draws_as_the_court_made_shape_by_shape(string bundle, string scene)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string merged = Path.Combine(dir, scene + "-merged-by-template.png");
        string single = Path.Combine(dir, scene + "-made-shape-by-shape.png");
        var court = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(
            AppContext.BaseDirectory, "assets", "StreamingAssets", "Android", bundle, scene + ".tpl.json")))!.AsObject();
        var children = court["children"]!.AsArray();
        // These entries are removed from the JSON before parsing, so no game component has to be
        // known to the engine. First throws if a court lacks one of them.
        children.Remove(children.First(c => (string?)c!["name"] == "SceneLogic"));
        var camera = children.First(c => (string?)c!["name"] == "Main Camera")!["components"]!.AsArray();
        camera.Remove(camera.First(c => (string?)c!["type"] == "CameraController"));
        string text = court.ToJsonString();
        // Relies on ToJsonString writing no space after the colon. If the text were absent, the
        // Replace below would change nothing and the court would be compared with itself.
        Assert.Contains("\"static\":true", text);
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720 }))
        {
            SampleScene.UseShippedAssets();
            foreach ((string json, string shot) in new[] { (text, merged), (text.Replace("\"static\":true", "\"static\":false"), single) })
            {
                GameObject copy = ObjectTemplate.Parse(scene, json).Instantiate()!;
                window.Host.RunFrames(Raylib3DPass.MergeSettleFrames + 2);
                Shot(window, shot);
                // The first court must be gone before the second is made, or both would stand in
                // the same picture.
                GameObject.DestroyImmediate(copy);
            }
        }
        Image m = Raylib.LoadImage(merged), s = Raylib.LoadImage(single);
        try
        {
            int wrong = Differing(m, s);
            Assert.True(wrong < 10, wrong + " pixels differ between the court merged by its template and the court made shape by shape");
        }
        finally
        {
            Raylib.UnloadImage(m);
            Raylib.UnloadImage(s);
        }
    }

    private static void Apply(string change, GameObject court, GameObject figure)
    {
        // Looked up before the switch, so the figure needs a shirt renderer even for changes that
        // concern only the court.
        SkinnedMeshRenderer shirt = Part(figure, "shangyi");
        switch (change)
        {
            case "court line moved":
                Find(court, "NearServiceLine").Transform.Position += new Vector3(0f, 0f, 1.5f);
                break;
            case "umpire chair recoloured":
                Find(court, "UmpireChair").GetComponent<MeshRenderer>()!.Material.Color = new Vector4(1f, 0f, 1f, 1f);
                break;
            case "stand hidden":
                Find(court, "StandLeft").SetActive(false);
                break;
            case "stand destroyed":
                GameObject.DestroyImmediate(Find(court, "StandRight"));
                break;
            case "umpire chair given a smaller mesh":
                MeshFilter filter = Find(court, "UmpireChair").GetComponent<MeshFilter>()!;
                // The halved vertices go onto a clone, so the filter receives a different mesh
                // object and the one it held is not edited.
                Mesh smaller = filter.Mesh!.Clone();
                smaller.Vertices = smaller.Vertices.Select(v => v * 0.5f).ToArray();
                filter.Mesh = smaller;
                break;
            case "shirt hidden":
                shirt.GameObject.SetActive(false);
                break;
            case "shirt recoloured":
                shirt.Material.Color = new Vector4(1f, 0.1f, 0.1f, 1f);
                break;
            case "shirt bones replaced":
                // Weights refer to bones by index, so reversing the array ties the vertices to
                // other bones and visibly distorts the shirt while the bone count stays the same.
                shirt.Bones = shirt.Bones.Reverse().ToArray();
                break;
            case "shoes put on":
                Dress(figure, "shoes_2");
                break;
            default:
                // A text added to Changes without a case here fails loudly instead of comparing an
                // unchanged scene.
                throw new ArgumentException("no such change: " + change);
        }
    }

    // A figure on the near half of the court made of glTF parts hung under one object with its bones, as a
    // character is dressed; the right arm raised so the skin is bent.
    private static GameObject Figure(params string[] parts)
    {
        // The first part supplies the root object and the bones; later parts are bound to those
        // bones, so the arm raised below bends them all together.
        GameObject figure = Load(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            Dress(figure, parts[i]);
        }
        figure.Transform.Position = new Vector3(0f, 0f, -10f);
        figure.Transform.Find("Root/Hips/Spine/Chest/RightShoulder/RightUpperArm")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        return figure;
    }

    /// <summary>
    /// Moves the part's renderers under the figure and rebinds their bones by name to the figure's
    /// own. A bone without a namesake becomes null.
    /// </summary>
    private static void Dress(GameObject figure, string part)
    {
        GameObject copy = Load(part);
        var bones = new List<Transform>();
        // Collected before any renderer is moved in, so the part's own nodes cannot be mistaken
        // for bones of the figure.
        Collect(figure.Transform, bones);
        foreach (SkinnedMeshRenderer smr in copy.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            smr.Transform.SetParent(figure.Transform, false);
            smr.Bones = smr.Bones.Select(b => (Transform?)bones.Find(t => t.GameObject.Name == b?.GameObject.Name)).ToArray();
        }
        // The renderers have already left the copy, so this removes only what remains of it,
        // including its spare skeleton.
        GameObject.DestroyImmediate(copy);
    }

    private static GameObject Load(string part)
    {
        // The kind is the text before the first underscore: "shirt_2" reads
        // shirt/shirt_2/shirt_2.glb. A name without an underscore makes the slice throw.
        string kind = part[..part.IndexOf('_')];
        byte[] glb = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Android", kind, part, part + ".glb"));
        return GltfModel.Parse(glb, part).Instantiate()!;
    }

    /// <summary>
    /// Adds a node before its children, so a search for the first match in the list prefers the one
    /// met earliest in the hierarchy.
    /// </summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (Transform c in t.Children)
        {
            Collect(c, into);
        }
    }

    /// <summary>
    /// Inactive objects are included, so a hidden part is still found; a missing name throws.
    /// </summary>
    private static SkinnedMeshRenderer Part(GameObject figure, string name) =>
        figure.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).First(r => r.GameObject.Name == name);

    private static GameObject Find(GameObject root, string name)
    {
        var all = new List<Transform>();
        Collect(root.Transform, all);
        return all.First(t => t.GameObject.Name == name).GameObject;
    }

    private static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Looks at each pixel and counts it when the channel differences sum to more than 24: 8, 8 and
    /// 8 pass as equal, 9, 8 and 8 do not. The bounds come from a, so b must be at least as large.
    /// </summary>
    private static int Differing(Image a, Image b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Raylib_cs.Color p = Raylib.GetImageColor(a, x, y), q = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
