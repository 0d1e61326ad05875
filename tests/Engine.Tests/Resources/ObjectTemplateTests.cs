using System.Numerics;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class ObjectTemplateTests
{
    public sealed class Spinner : Component
    {
        public float speed = 1f;
        public string label = "";
        public int[] steps = Array.Empty<int>();
        public string? seenInAwake;
        public int childCountInAwake = -1;

        public override void Awake()
        {
            seenInAwake = label;
            childCountInAwake = Transform.Root.ChildCount;
        }
    }

    public sealed class Marker : Component
    {
    }

    public sealed class Ticker : Component
    {
        public int updates;
        public int lateUpdates;

        public override void Update() => updates++;

        public override void LateUpdate() => lateUpdates++;
    }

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
        Assert.Equal((4.5f, "hello", "hello", 2), (s.speed, s.label, s.seenInAwake, s.childCountInAwake));
        Assert.Equal(new[] { 1, 2 }, s.steps);
        GameObject shadow = a.Transform.Find("Shadow")!.GameObject;
        Assert.False(shadow.ActiveSelf);
        Assert.Equal(("fx", 3), (shadow.Tag, shadow.Layer));
        Assert.NotNull(shadow.GetComponent<Marker>());
        Assert.Equal(90f, shadow.Transform.LocalEulerAngles.Y, 3);
        Assert.NotSame(s, b.GetComponent<Spinner>());
    }

    [Fact]
    public void A_copy_that_changes_its_fields_leaves_the_next_copy_as_the_template_says()
    {
        _ = new EngineHost(new ManualClock());
        ObjectTemplate t = ObjectTemplate.Parse("Ball", Ball);
        Spinner a = t.Instantiate()!.GetComponent<Spinner>()!;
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
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        GameObject a = ObjectTemplate.Parse("Ball", Ball).Instantiate(parent.Transform)!;
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("{\"name\":\"X\",\"components\":[{\"type\":\"Engine.Tests.Resources.ObjectTemplateTests+Spinner\"}]}")]
    [InlineData("{\"name\":\"X\",\"children\":[{\"components\":[{\"type\":\"NotRegistered\"}]}]}")]
    [InlineData("{\"name\":\"X\",\"components\":[{\"type\":\"Spinner\",\"fields\":{\"speed\":\"fast\"}}]}")]
    public void A_template_naming_an_unknown_type_or_a_bad_field_creates_nothing(string json)
    {
        var host = new EngineHost(new ManualClock());
        int before = host.ComponentCount;
        Assert.Null(ObjectTemplate.Parse("X", json).Instantiate());
        Assert.Null(GameObject.Find("X"));
        Assert.Equal(before, host.ComponentCount);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"position\":[1,2]}")]
    [InlineData("{\"components\":[{}]}")]
    [InlineData("{\"children\":{}}")]
    [InlineData("{\"layer\":40}")]
    [InlineData("{\"name\":")]
    public void Malformed_templates_fail_to_parse(string json)
    {
        Assert.Throws<Engine.Json.JsonRecordException>(() => ObjectTemplate.Parse("X", json));
    }

    [Fact]
    public void Registering_another_type_under_a_taken_key_fails()
    {
        Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register<Marker>("Spinner"));
    }
}
