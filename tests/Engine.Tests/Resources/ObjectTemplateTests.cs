/*
 * Checks that a JSON object template is parsed once and then instantiated any number of times into
 * independent GameObject trees. The constructor registers the component types the templates name,
 * since a template finds a type by its registered key. Tests then parse a text, make copies under
 * a fresh EngineHost and compare names, order, fields and frame hooks. One larger test covers
 * static groups, whose plain shapes are merged into batch meshes, by comparing world-space
 * triangles with those of an unmerged copy. Failures come in two kinds: malformed text throws at
 * parse, while an unknown type or unfitting field value makes Instantiate return null.
 */
using System.Numerics;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class ObjectTemplateTests
{
    /// <summary>
    /// The defaults differ from the values in the Ball template, so a field the template failed to
    /// set shows up in the assertions.
    /// </summary>
    public sealed class Spinner : Component
    {
        public float speed = 1f;
        public string label = "";
        public int[] steps = Array.Empty<int>();
        public string? seenInAwake;
        /// <summary>
        /// Stays at -1 if Awake did not run, which a count of zero children could not tell apart.
        /// </summary>
        public int childCountInAwake = -1;

        /// <summary>
        /// Records what is visible at this moment: the label shows whether fields were set before
        /// Awake, and the child count whether the children were already attached.
        /// </summary>
        public override void Awake()
        {
            seenInAwake = label;
            childCountInAwake = Transform.Root.ChildCount;
        }
    }

    public sealed class Marker : Component
    {
    }

    /// <summary>
    /// Counts its own frame hooks, so a component that was built but not hooked up to the frame
    /// loop stays at zero.
    /// </summary>
    public sealed class Ticker : Component
    {
        public int updates;
        public int lateUpdates;

        public override void Update() => updates++;

        public override void LateUpdate() => lateUpdates++;
    }

    /// <summary>
    /// The field named unknown matches nothing in Spinner and must be ignored without failing the
    /// copy. Shadow is inactive and names its component by the custom key TestMarker.
    /// </summary>
    private const string Ball = """
        {
          "name": "Ball",
          "position": [1, 2, 3],
          "scale": [2, 2, 2],
          "components": [ { "type": "Spinner", "fields": { "speed": 4.5, "label": "hello", "steps": [1, 2], "unknown": 9 } } ],
          "children": [
            { "name": "Shadow", "active": false, "tag": "fx", "layer": 3, "euler": [0, 90, 0], "components": [ { "type": "TestMarker" } ] },
            { "name": "Trail" }
          ]
        }
        """;

    /// <summary>
    /// The test framework makes a new instance of this class for each test, so these registrations
    /// are repeated. Registering the same type again under its own key must therefore be accepted.
    /// Without an explicit key, Spinner is found under its plain type name.
    /// </summary>
    public ObjectTemplateTests()
    {
        ComponentTypes.Register<Spinner>();
        ComponentTypes.Register<Marker>("TestMarker");
    }

    [Fact]
    public void Instantiating_builds_the_tree_with_fields_set_before_awake()
    {
        _ = new EngineHost(new ManualClock());
        ObjectTemplate t = ObjectTemplate.Parse("Ball", Ball);

        GameObject a = t.Instantiate()!;
        GameObject b = t.Instantiate()!;

        Assert.NotSame(a, b);
        Assert.Equal("Ball(Clone)", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Spinner s = a.GetComponent<Spinner>()!;
        // The second hello is the label Awake saw, and 2 is the child count it saw: Shadow and
        // Trail, the inactive one included.
        Assert.Equal((4.5f, "hello", "hello", 2), (s.speed, s.label, s.seenInAwake, s.childCountInAwake));
        Assert.Equal(new[] { 1, 2 }, s.steps);
        GameObject shadow = a.Transform.Find("Shadow")!.GameObject;
        Assert.False(shadow.ActiveSelf);
        Assert.Equal(("fx", 3), (shadow.Tag, shadow.Layer));
        Assert.NotNull(shadow.GetComponent<Marker>());
        // The angle passes through a quaternion on its way back, so it is compared to three
        // decimals instead of exactly.
        Assert.Equal(90f, shadow.Transform.LocalEulerAngles.Y, 3);
        Assert.NotSame(s, b.GetComponent<Spinner>());
    }

    [Fact]
    public void A_copy_that_changes_its_fields_leaves_the_next_copy_as_the_template_says()
    {
        _ = new EngineHost(new ManualClock());
        ObjectTemplate t = ObjectTemplate.Parse("Ball", Ball);
        Spinner a = t.Instantiate()!.GetComponent<Spinner>()!;
        // Writes into the array instead of replacing it. If copies shared the array with the
        // template, the 9 would turn up in the next copy.
        a.steps[0] = 9;
        a.label = "changed";
        Spinner b = t.Instantiate()!.GetComponent<Spinner>()!;
        Assert.Equal(new[] { 1, 2 }, b.steps);
        Assert.Equal("hello", b.label);
        Assert.NotSame(a.steps, b.steps);
        // From the second copy on, components are made and their fields set by compiled code: the same copies.
        for (int i = 0; i < 3; i++)
        {
            Spinner later = t.Instantiate()!.GetComponent<Spinner>()!;
            Assert.Equal(new[] { 1, 2 }, later.steps);
            Assert.Equal("hello", later.label);
            Assert.NotSame(b, later);
            Assert.NotSame(b.steps, later.steps);
        }
    }

    /// <summary>
    /// Holds three tickers, on A, C and D. B carries no component, so one that landed on the wrong
    /// object would be noticed, and C has two, so their order can be checked.
    /// </summary>
    private const string Nested = """
        {
          "name": "A",
          "components": [ { "type": "TestTicker" } ],
          "children": [
            { "name": "B", "children": [ { "name": "C", "components": [ { "type": "TestMarker" }, { "type": "TestTicker" } ] } ] },
            { "name": "D", "components": [ { "type": "TestTicker" } ] }
          ]
        }
        """;

    // Every copy, the first and the later ones (made by the compiled constructor, set by the preset's compiled stores), has the tree in
    // the template's order, each component on its own object in order, and runs the frame hooks of its components.
    [Fact]
    public void Every_copy_of_a_nested_template_has_its_objects_and_components_in_order_and_runs_their_frame_hooks()
    {
        ComponentTypes.Register<Ticker>("TestTicker");
        var host = new EngineHost(new ManualClock());
        ObjectTemplate t = ObjectTemplate.Parse("A", Nested);
        var copies = new List<GameObject>();
        // Four copies cover the first one and several later ones, and all of them exist before any
        // frame runs.
        for (int i = 0; i < 4; i++)
        {
            copies.Add(t.Instantiate()!);
        }
        host.Frame();
        host.Frame();
        foreach (GameObject a in copies)
        {
            Assert.Equal(new[] { "B", "D" }, a.Transform.Children.Select(c => c.GameObject.Name));
            Transform b = a.Transform.GetChild(0);
            Transform c = Assert.Single(b.Children);
            Assert.Equal("C", c.GameObject.Name);
            Assert.Equal(new[] { typeof(Marker), typeof(Ticker) }, c.GameObject.Components.Select(x => x.GetType()));
            Assert.Empty(b.GameObject.Components);
            foreach (Ticker ticker in a.GetComponentsInChildren<Ticker>())
            {
                // Two frames ran after the copies were made, so each hook must have been called
                // exactly twice; a component registered twice with the loop would show 4.
                Assert.Equal((2, 2), (ticker.updates, ticker.lateUpdates));
            }
            Assert.Equal(3, a.GetComponentsInChildren<Ticker>().Count);
        }
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_local_values()
    {
        _ = new EngineHost(new ManualClock());
        var parent = new GameObject("Parent");
        // The offset shows which values are kept: the child's local position stays (1, 2, 3),
        // where keeping the world position would have changed it to (-9, 2, 3).
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        GameObject a = ObjectTemplate.Parse("Ball", Ball).Instantiate(parent.Transform)!;
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    // A placed, turned group: lit and unlit plain shapes to merge (one given three colour values, one a mesh file), and
    // beside them every kind of child that must stay an object of its own.
    private const string Stand = """
        {
          "name": "Court",
          "position": [0, 1, 0],
          "children": [
            {
              "name": "Stand", "static": true, "position": [3, 0, -2], "euler": [0, 30, 0], "scale": [1, 2, 1],
              "children": [
                { "name": "Seat", "position": [1, 0.5, 0], "euler": [10, 0, 20], "scale": [2, 0.5, 1],
                  "components": [ { "type": "Shape", "fields": { "Primitive": "Cube", "Color": [0.8, 0.1, 0.1, 1] } } ] },
                { "name": "Fan", "position": [0, 1, 2], "scale": [0.4, 0.8, 0.4],
                  "components": [ { "type": "Shape", "fields": { "Primitive": "Capsule", "Color": [0.2, 0.3, 0.9] } } ] },
                { "name": "Lamp", "position": [0, 3, 0],
                  "components": [ { "type": "Shape", "fields": { "Primitive": "Cube", "Shader": "Unlit", "Color": [1, 1, 0.6, 1] } } ] },
                { "name": "Sign", "position": [-1, 0, 0],
                  "components": [ { "type": "Shape", "fields": { "Mesh": "Models/stand_sign", "Color": [0.1, 0.7, 0.2, 1] } } ] },
                { "name": "Glass", "components": [ { "type": "Shape", "fields": { "Primitive": "Cube", "Color": [1, 1, 1, 0.5] } } ] },
                { "name": "Flag", "tag": "fx", "components": [ { "type": "Shape", "fields": { "Primitive": "Plane" } } ] },
                { "name": "Banner", "layer": 4, "components": [ { "type": "Shape", "fields": { "Primitive": "Plane" } } ] },
                { "name": "Screen", "active": false, "components": [ { "type": "Shape", "fields": { "Primitive": "Quad" } } ] },
                { "name": "Clock", "components": [ { "type": "Shape", "fields": { "Primitive": "Cylinder" } }, { "type": "TestMarker" } ] },
                { "name": "Mast", "components": [ { "type": "Shape", "fields": { "Primitive": "Cylinder" } } ],
                  "children": [ { "name": "Head", "components": [ { "type": "Shape", "fields": { "Primitive": "Sphere" } } ] } ] },
                { "name": "Ghost", "components": [ { "type": "Shape", "fields": { "Primitive": "Sphere", "Shader": "Transparent" } } ] },
                { "name": "Missing", "components": [ { "type": "Shape", "fields": { "Mesh": "Models/no_such_mesh" } } ] },
                { "name": "Empty" }
              ]
            }
          ]
        }
        """;

    // What a renderer draws, triangle by triangle in world space: each corner's position, normal and colour (the material's
    // times the vertex colour) and the look, rounded so that a placement worked out in another order compares equal.
    private static List<string> WorldTriangles(IEnumerable<MeshRenderer> renderers)
    {
        var triangles = new List<string>();
        foreach (MeshRenderer r in renderers)
        {
            Mesh mesh = r.Mesh!;
            Matrix4x4 world = TransformMatrices.LocalToWorld(r.Transform);
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            // Normals need the inverse transpose of the placement: under a non-uniform scale such
            // as (2, 0.5, 1) the plain matrix would tilt them off the surface.
            Matrix4x4 normals = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                var corners = new List<string>();
                for (int k = 0; k < 3; k++)
                {
                    // Corners keep the order of the index list, so a merge that flipped the
                    // winding would produce a different string.
                    int v = mesh.Triangles[i + k];
                    Vector3 p = Vector3.Transform(mesh.Vertices[v], world);
                    Vector3 n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normals));
                    // A mesh without vertex colours counts as white. For the sign, the first
                    // corner gives (0.1, 0.7, 0.2, 1) times (1, 0.5, 1, 1), which is (0.1, 0.35,
                    // 0.2, 1).
                    Vector4 c = r.SharedMaterial!.Color * (mesh.Colors.Length > 0 ? mesh.Colors[v] : Vector4.One);
                    corners.Add(string.Join(",", new[] { p.X, p.Y, p.Z, n.X, n.Y, n.Z, c.X, c.Y, c.Z, c.W }.Select(Rounded)));
                }
                triangles.Add(r.SharedMaterial!.Shader + " " + string.Join(" | ", corners));
            }
        }
        // Sorting makes the result independent of the order in which renderers were passed and
        // triangles were appended to a merged mesh. Ordinal comparison keeps it independent of the
        // culture.
        triangles.Sort(StringComparer.Ordinal);
        return triangles;
    }

    // Three places, with no negative zero.
    private static string Rounded(float x) => (MathF.Round(x, 3) + 0f).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_static_groups_plain_shapes_draw_as_one_mesh_per_look_what_their_own_objects_would_and_nothing_else_changes()
    {
        var host = new EngineHost(new ManualClock());
        using var data = new TempDataFolder();
        SceneContent.Register();
        var sign = new Mesh("stand_sign")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Colors = new[] { new Vector4(1f, 0.5f, 1f, 1f), Vector4.One, Vector4.One },
            Triangles = new[] { 0, 1, 2 },
        };
        // The template refers to this mesh as Models/stand_sign, so the file is written before any
        // copy is made.
        data.Write("Models/stand_sign.mesh.json", MeshFile.Write(sign));
        // Both lists follow the template's child order, since their concatenation is compared with
        // the children of the unmerged copy. A shape added to Stand must be added here at the
        // matching place.
        string[] merged = { "Seat", "Fan", "Lamp", "Sign" };
        // Each is kept for a reason of its own: Glass has alpha 0.5, Flag a tag, Banner a layer,
        // Screen is inactive, Clock has a second component, Mast has a child, Ghost uses the
        // Transparent shader, Missing names a mesh that does not exist and Empty has no shape.
        string[] kept = { "Glass", "Flag", "Banner", "Screen", "Clock", "Mast", "Ghost", "Missing", "Empty" };

        // The reference copy comes from the same text with only the static flag turned off. The
        // replacement depends on the exact spelling in Stand; if it stopped matching, this copy
        // would be merged too and the name check below would fail.
        GameObject plain = ObjectTemplate.Parse("Court", Stand.Replace("\"static\": true", "\"static\": false")).Instantiate()!;
        ObjectTemplate still = ObjectTemplate.Parse("Court", Stand);
        GameObject first = still.Instantiate()!, second = still.Instantiate()!;

        Transform plainStand = plain.Transform.Find("Stand")!;
        // The plain copy and the static ones are placed alike, so their world-space triangles can
        // be compared directly.
        List<string> expected = WorldTriangles(merged.Select(n => plainStand.Find(n)!.GameObject.GetComponent<MeshRenderer>()!));
        Assert.Equal(merged.Concat(kept), plainStand.Children.Select(c => c.GameObject.Name));
        foreach (GameObject copy in new[] { first, second })
        {
            Transform stand = copy.Transform.Find("Stand")!;
            // The batches are appended after the kept children, one per look: nine kept objects
            // plus two batches. Seat, Fan and Sign go into the first, Lamp into the Unlit one.
            Assert.Equal(kept.Concat(new[] { "Stand shapes", "Stand shapes (Unlit)" }), stand.Children.Select(c => c.GameObject.Name));
            Assert.NotNull(stand.Find("Mast/Head"));
            Assert.NotNull(stand.Find("Clock")!.GameObject.GetComponent<Marker>());
            Assert.Equal(("fx", 4, false), (stand.Find("Flag")!.GameObject.Tag, stand.Find("Banner")!.GameObject.Layer, stand.Find("Screen")!.GameObject.ActiveSelf));
            // Skipping the kept children leaves just the batches, which relies on the order
            // asserted above.
            MeshRenderer[] batches = stand.Children.Skip(kept.Length).Select(c => c.GameObject.GetComponent<MeshRenderer>()!).ToArray();
            Assert.Equal(new[] { "Standard", "Unlit" }, batches.Select(b => b.SharedMaterial!.Shader));
            Assert.Equal(expected, WorldTriangles(batches));
        }
        // The merged meshes are made once for the template; each copy has materials of its own.
        Transform a = first.Transform.Find("Stand/Stand shapes")!, b = second.Transform.Find("Stand/Stand shapes")!;
        Assert.Same(a.GameObject.GetComponent<MeshFilter>()!.Mesh, b.GameObject.GetComponent<MeshFilter>()!.Mesh);
        Assert.NotSame(a.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial, b.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        // Keeps the host reachable up to this point; the runtime may otherwise treat a local as
        // dead after its last use.
        GC.KeepAlive(host);
    }

    /// <summary>
    /// These texts parse, and the failure comes at Instantiate. In turn they name a registered type
    /// by its full runtime name instead of its key, an unregistered type on a child, and a text
    /// value for a float field.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"X\",\"components\":[{\"type\":\"Engine.Tests.Resources.ObjectTemplateTests+Spinner\"}]}")]
    [InlineData("{\"name\":\"X\",\"children\":[{\"components\":[{\"type\":\"NotRegistered\"}]}]}")]
    [InlineData("{\"name\":\"X\",\"components\":[{\"type\":\"Spinner\",\"fields\":{\"speed\":\"fast\"}}]}")]
    public void A_template_naming_an_unknown_type_or_a_bad_field_creates_nothing(string json)
    {
        var host = new EngineHost(new ManualClock());
        // The count is taken before the attempt, so components left behind by a half-built tree
        // would show as a difference.
        int before = host.ComponentCount;
        Assert.Null(ObjectTemplate.Parse("X", json).Instantiate());
        Assert.Null(GameObject.Find("X"));
        Assert.Equal(before, host.ComponentCount);
    }

    /// <summary>
    /// These are caught at parse: a root that is not an object, a position of two numbers, a
    /// component without a type, children that are not an array, a layer of 40, a static flag that
    /// is not a boolean, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"position\":[1,2]}")]
    [InlineData("{\"components\":[{}]}")]
    [InlineData("{\"children\":{}}")]
    [InlineData("{\"layer\":40}")]
    [InlineData("{\"static\":1}")]
    [InlineData("{\"name\":")]
    public void Malformed_templates_fail_to_parse(string json)
    {
        Assert.Throws<Engine.Json.JsonRecordException>(() => ObjectTemplate.Parse("X", json));
    }

    [Fact]
    public void Registering_another_type_under_a_taken_key_fails()
    {
        // The constructor has already given the key Spinner to the Spinner type. Only a different
        // type under that key is an error; repeating the same pair is accepted.
        Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register<Marker>("Spinner"));
    }
}
