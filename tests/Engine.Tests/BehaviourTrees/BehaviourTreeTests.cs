/*
 * Checks behaviour trees from JSON text to ticking: parsing an asset, building a tree against a
 * TaskRegistry, and running it. The helpers Leaf, Cond, Node and Deco compose the JSON, and Build
 * turns it into a tree whose agent is a Trace. The test tasks write to that trace as they start,
 * execute or check, so the order of evaluation can be compared as one string. Faults in the JSON's
 * structure are expected from Parse, and misfits with the registered types from Build or from a
 * template's Prepare.
 */
using Engine.BehaviourTrees;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.BehaviourTrees;

public class BehaviourTreeTests
{
    /// <summary>
    /// Registers only the test tasks. Sequence, Selector, Inverter and the other built-in nodes
    /// used below are not listed, so a new registry must know them already. A fresh registry per
    /// call keeps tests from sharing one.
    /// </summary>
    private static TaskRegistry Registry()
    {
        var r = new TaskRegistry();
        r.Register<Scripted>();
        r.Register<Flag>();
        r.Register<Fielded>();
        r.Register<Quiet>();
        r.Register<All>();
        return r;
    }

    /// <summary>
    /// The text goes into the JSON unescaped, so a label or script must not hold a quote or a
    /// backslash. The script gives one letter per execution: S, F or R.
    /// </summary>
    private static string Leaf(string label, string script) =>
        "{\"type\":\"Scripted\",\"fields\":{\"label\":\"" + label + "\",\"script\":\"" + script + "\"}}";

    private static string Cond(string label, bool value) =>
        "{\"type\":\"Flag\",\"fields\":{\"label\":\"" + label + "\",\"value\":" + (value ? "true" : "false") + "}}";

    private static string Node(string type, params string[] children) =>
        "{\"type\":\"" + type + "\",\"children\":[" + string.Join(",", children) + "]}";

    /// <summary>
    /// A decorator takes a single object under "child", where a composite takes a list under
    /// "children"; the builder refuses the one form in place of the other.
    /// </summary>
    private static string Deco(string type, string child) => "{\"type\":\"" + type + "\",\"child\":" + child + "}";

    /// <summary>
    /// Repeat is on by default, so that a table row can go on ticking after the root has completed.
    /// The root text is wrapped here, so callers pass just the root node.
    /// </summary>
    private static (BehaviourTree Tree, Trace Trace) Build(string root, bool repeat = true)
    {
        var trace = new Trace();
        BehaviourTree tree = BehaviourTree.Build(BehaviourTreeAsset.Parse("{\"root\":" + root + "}", "t"), Registry(), trace);
        tree.RepeatOnCompletion = repeat;
        return (tree, trace);
    }

    /// <summary>
    /// In a trace, "a+" is a start, "aS", "aF" and "aR" are executions with their answer, and "f?y"
    /// or "f?n" is a check. A child resumed while running shows no new "+": script "RRS" gives "b+
    /// bR | bR | bS". A child that had finished is started again, so the repeated "SSF" gives "a+"
    /// in all three ticks. In the row with All, c finishes in the first tick and so starts anew in
    /// the second, while b is resumed.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Composites => new()
    {
        // name, root, ticks, expected trace (one tick per '|'), expected root statuses
        { "sequence runs all on success", Node("Sequence", Leaf("a", "S"), Leaf("b", "S")), 1, "a+ aS b+ bS", "Success" },
        { "sequence stops at the first failure", Node("Sequence", Leaf("a", "F"), Leaf("b", "S")), 1, "a+ aF", "Failure" },
        { "sequence resumes its running child without re-running the ones before", Node("Sequence", Leaf("a", "S"), Leaf("b", "RRS")), 3, "a+ aS b+ bR | bR | bS", "Running Running Success" },
        { "selector stops at the first success", Node("Selector", Leaf("a", "F"), Leaf("b", "S"), Leaf("c", "S")), 1, "a+ aF b+ bS", "Success" },
        { "selector fails when all fail", Node("Selector", Leaf("a", "F"), Leaf("b", "F")), 1, "a+ aF b+ bF", "Failure" },
        { "selector resumes its running child", Node("Selector", Leaf("a", "F"), Leaf("b", "RF"), Leaf("c", "S")), 2, "a+ aF b+ bR | bF c+ cS", "Running Success" },
        { "inverter turns success into failure", Deco("Inverter", Leaf("a", "S")), 1, "a+ aS", "Failure" },
        { "inverter turns failure into success", Deco("Inverter", Leaf("a", "F")), 1, "a+ aF", "Success" },
        { "inverter keeps running", Deco("Inverter", Leaf("a", "R")), 1, "a+ aR", "Running" },
        { "repeat-until-fail runs its child once per tick until it fails", Deco("RepeatUntilFail", Leaf("a", "SSF")), 3, "a+ aS | a+ aS | a+ aF", "Running Running Success" },
        { "succeeder hides a failure", Deco("Succeeder", Leaf("a", "F")), 1, "a+ aF", "Success" },
        { "a completed tree restarts from its root on the next tick", Node("Sequence", Leaf("a", "S"), Leaf("b", "F")), 2, "a+ aS b+ bF | a+ aS b+ bF", "Failure Failure" },
        { "conditions answer their tests in a sequence", Node("Sequence", Cond("f", true), Cond("g", false), Leaf("a", "S")), 1, "f?y g?n", "Failure" },
        { "a failed condition passes a selector on", Node("Selector", Cond("f", false), Deco("Inverter", Cond("g", true)), Leaf("a", "S")), 1, "f?n g?y a+ aS", "Success" },
        { "a running sequence inside a selector is resumed where it stopped", Node("Selector", Node("Sequence", Leaf("a", "S"), Leaf("b", "RS")), Leaf("c", "S")), 2, "a+ aS b+ bR | bS", "Running Success" },
        { "an inverted sequence", Deco("Inverter", Node("Sequence", Cond("f", true), Leaf("a", "S"))), 1, "f?y a+ aS", "Failure" },
        { "a repeated selector starts again from its first child", Deco("RepeatUntilFail", Node("Selector", Leaf("a", "F"), Leaf("b", "SF"))), 2, "a+ aF b+ bS | a+ aF b+ bF", "Running Success" },
        { "a composite of its own kind evaluates the built-in ones under it", Node("All", Node("Sequence", Leaf("a", "S"), Leaf("b", "RS")), Deco("Succeeder", Leaf("c", "F"))), 2, "a+ aS b+ bR c+ cF | bS c+ cF", "Running Success" },
        { "a built-in composite resumes one of another kind", Node("Sequence", Node("All", Leaf("a", "RS")), Leaf("b", "S")), 2, "a+ aR | aS b+ bS", "Running Success" },
        { "a start inherited from a base class runs at every entry", Node("Sequence", "{\"type\":\"Quiet\",\"fields\":{\"label\":\"q\"}}", Leaf("b", "S")), 2, "q+ b+ bS | q+ b+ bS", "Success Success" },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_evaluate_their_children_in_order(string name, string root, int ticks, string expectedTrace, string expectedStatuses)
    {
        (BehaviourTree tree, Trace trace) = Build(root);
        var statuses = new List<string>();
        var perTick = new List<string>();
        for (int i = 0; i < ticks; i++)
        {
            // Only the log is cleared between ticks. The tasks keep their place in their scripts,
            // so "RS" answers R in the first tick and S in the second.
            trace.Lines.Clear();
            // Tick returns a nullable status; the null of a tree that has stopped would turn into
            // an empty string here and fail the comparison.
            statuses.Add(tree.Tick().ToString()!);
            perTick.Add(trace.ToString());
        }
        // Assert.True is used to put the row's name and the complete trace into the failure
        // message.
        Assert.True(expectedTrace == string.Join(" | ", perTick), name + ": " + string.Join(" | ", perTick));
        Assert.Equal(expectedStatuses, string.Join(" ", statuses));
    }

    [Fact]
    public void A_tree_without_repeat_stops_after_it_completes()
    {
        (BehaviourTree tree, Trace trace) = Build(Leaf("a", "S"), repeat: false);
        Assert.Equal(NodeStatus.Success, tree.Tick());
        // Null means that nothing was run: TickCount stays at 1 and the trace gains no line.
        Assert.Null(tree.Tick());
        Assert.Equal((1, "a+ aS"), (tree.TickCount, trace.ToString()));
        // Restart lifts the stop. The task's script is used up by now, but its last letter is
        // repeated, so it succeeds again.
        tree.Restart();
        Assert.Equal(NodeStatus.Success, tree.Tick());
    }

    [Fact]
    public void Restart_interrupts_a_running_task_so_it_starts_again()
    {
        (BehaviourTree tree, Trace trace) = Build(Node("Sequence", Leaf("a", "R")));
        tree.Tick();
        // Without this call the second tick would resume the task and the trace would read "a+ aR
        // aR".
        tree.Restart();
        tree.Tick();
        Assert.Equal("a+ aR a+ aR", trace.ToString());
    }

    [Fact]
    public void Fields_come_from_the_asset_and_absent_ones_keep_their_defaults()
    {
        (BehaviourTree tree, _) = Build(Node("Sequence",
            "{\"type\":\"Scripted\",\"id\":\"p\",\"fields\":{\"label\":\"mate\"}}",
            "{\"type\":\"Fielded\",\"id\":\"f\",\"fields\":{\"speed\":0.25,\"turns\":4000000000,\"on\":true,\"name\":\"x\",\"mood\":\"Eager\",\"partner\":{\"ref\":\"p\"},\"bounds\":[2,4]}}",
            "{\"type\":\"Fielded\",\"id\":\"g\",\"fields\":{\"mood\":3}}",
            "{\"type\":\"Fielded\",\"id\":\"h\"}"));
        Fielded f = tree.Find<Fielded>("f")!;
        // The asset leaves out count, so it stays 7. The value of turns exceeds the int maximum of
        // 2147483647, so it has to be read as unsigned.
        Assert.Equal((0.25f, 7, 4000000000u, true, "x", Mood.Eager), (f.speed, f.count, f.turns, f.on, f.name, f.mood));
        Assert.Same(tree.Find<Scripted>("p"), f.partner);
        Assert.Equal(new[] { 2f, 4f }, f.bounds);
        // OnLoad has copied the partner's label, which proves that references are resolved and the
        // partner's own fields set before OnLoad runs, and that it runs once.
        Assert.Equal(("mate", 1), (f.partnerAtLoad, f.loads));
        // An enum can be given by its number as well as by its name: 3 is Eager.
        Assert.Equal(Mood.Eager, tree.Find<Fielded>("g")!.mood);
        Fielded h = tree.Find<Fielded>("h")!;
        // A node without any "fields" still gets its OnLoad call, which finds no partner and
        // writes "-".
        Assert.Equal((1.5f, 7, "none", Mood.Calm, null, "-"), (h.speed, h.count, h.name, h.mood, h.partner, h.partnerAtLoad));
    }

    [Theory]
    [InlineData("values and references only", false)]
    [InlineData("with an array field, read again per tree", true)]
    public void Trees_from_a_prepared_template_are_fresh_copies_of_the_asset_built_tree(string name, bool withArray)
    {
        // The two cases differ only in the array field. Numbers, enums and resolved references can
        // be set afresh on a copy, but an array is an object that two trees could end up sharing.
        string fielded = withArray
            ? "{\"type\":\"Fielded\",\"id\":\"f\",\"fields\":{\"speed\":0.25,\"mood\":\"Eager\",\"partner\":{\"ref\":\"p\"},\"bounds\":[2,4]}}"
            : "{\"type\":\"Fielded\",\"id\":\"f\",\"fields\":{\"speed\":0.25,\"mood\":\"Eager\",\"partner\":{\"ref\":\"p\"}}}";
        string root = Node("Selector", Deco("Inverter", Leaf("a", "RF")),
            Node("Sequence", "{\"type\":\"Scripted\",\"id\":\"p\",\"fields\":{\"label\":\"mate\",\"script\":\"S\"}}", fielded));
        BehaviourTreeAsset asset = BehaviourTreeAsset.Parse("{\"root\":" + root + "}", "t");
        // Prepare is called once and Instantiate twice, with a tree built straight from the asset
        // as the yardstick for both.
        BehaviourTreeTemplate template = BehaviourTreeTemplate.Prepare(asset, Registry());
        var traces = new[] { new Trace(), new Trace(), new Trace() };
        BehaviourTree built = BehaviourTree.Build(asset, Registry(), traces[0]);
        BehaviourTree first = template.Instantiate(traces[1]);
        BehaviourTree second = template.Instantiate(traces[2]);

        // Reduces a tree to its nodes in order, with type name, id and number of children, so that
        // two trees can be compared without comparing their node objects.
        static string Shape(BehaviourTree t) => string.Join(" ", t.Nodes.Select(n => n.GetType().Name + ":" + n.Id + ":" + n switch
        {
            CompositeNode c => c.ChildList.Count,
            DecoratorNode => 1,
            _ => 0,
        }));
        Assert.True(Shape(built) == Shape(first) && Shape(built) == Shape(second), name);
        Assert.Equal("t", first.Name);
        Assert.Same(traces[1], first.Agent);
        // The two instances must have no node in common, or the running state of one would show up
        // in the other.
        Assert.Empty(first.Nodes.Intersect(second.Nodes));
        foreach (BehaviourTree t in new[] { first, second })
        {
            Fielded f = t.Find<Fielded>("f")!;
            // One load per instance: OnLoad has to run on the copies themselves, and after their
            // references are set, as in a direct build.
            Assert.Equal((0.25f, Mood.Eager, 1, "mate"), (f.speed, f.mood, f.loads, f.partnerAtLoad));
            // The reference must lead to the partner within the same tree, not to the template's
            // or another copy's node.
            Assert.Same(t.Find<Scripted>("p"), f.partner);
            Assert.All(t.Nodes, n => Assert.Same(t, n.Tree));
        }
        if (withArray)
        {
            // A shared array would let a task in one tree change the bounds of the other.
            Assert.NotSame(first.Find<Fielded>("f")!.bounds, second.Find<Fielded>("f")!.bounds);
        }
        // Each tree runs on its own state: ticking one leaves the other where it was.
        first.Tick();
        first.Tick();
        second.Tick();
        built.Tick();
        built.Tick();
        // After two ticks both logs read "a+ aR aF": the inverter turns F into success, so the
        // selector never gets to its second child. The tree ticked once stands at "a+ aR", its
        // script untouched by the others.
        Assert.Equal(traces[0].ToString(), traces[1].ToString());
        Assert.Equal("a+ aR", traces[2].ToString());
    }

    [Fact]
    public void A_template_refuses_what_a_build_refuses()
    {
        // The misspelt field is reported by Prepare itself, so a faulty asset is refused before
        // any tree is instantiated from it.
        var ex = Assert.Throws<BehaviourTreeException>(() =>
            BehaviourTreeTemplate.Prepare(BehaviourTreeAsset.Parse("{\"root\":{\"type\":\"Fielded\",\"fields\":{\"sped\":1}}}"), Registry()));
        Assert.Contains("no field \"sped\"", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These assets are well-formed JSON trees; they fail only when matched against the registered
    /// types. In the row with "me" the referenced node does exist, but it is a Fielded where the
    /// field wants a Scripted.
    /// </summary>
    [Theory]
    [InlineData("unknown type", "{\"type\":\"Nope\"}", "unknown node type")]
    [InlineData("a CLR type name is not a key", "{\"type\":\"Engine.BehaviourTrees.Sequence\"}", "unknown node type")]
    [InlineData("unknown field", "{\"type\":\"Fielded\",\"fields\":{\"sped\":1}}", "no field \"sped\"")]
    [InlineData("value of the wrong kind", "{\"type\":\"Fielded\",\"fields\":{\"count\":\"many\"}}", "count")]
    [InlineData("enum name not a member", "{\"type\":\"Fielded\",\"fields\":{\"mood\":\"Sad\"}}", "not a Mood")]
    [InlineData("reference to no node", "{\"type\":\"Fielded\",\"fields\":{\"partner\":{\"ref\":\"x\"}}}", "no node has the id")]
    [InlineData("reference to a node of another type", "{\"type\":\"Fielded\",\"id\":\"me\",\"fields\":{\"partner\":{\"ref\":\"me\"}}}", "not a Scripted")]
    [InlineData("reference not in the ref form", "{\"type\":\"Fielded\",\"fields\":{\"partner\":\"p\"}}", "a reference is")]
    [InlineData("leaf with children", "{\"type\":\"Flag\",\"children\":[]}", "is a leaf")]
    [InlineData("decorator without a child", "{\"type\":\"Inverter\"}", "exactly one")]
    [InlineData("decorator with a list", "{\"type\":\"Inverter\",\"children\":[{\"type\":\"Flag\"}]}", "exactly one")]
    [InlineData("composite given one child", "{\"type\":\"Sequence\",\"child\":{\"type\":\"Flag\"}}", "takes \"children\"")]
    public void A_tree_that_does_not_fit_its_registry_is_refused_with_the_node_named(string name, string root, string message)
    {
        var ex = Assert.Throws<BehaviourTreeException>(() => Build(root));
        // The message must begin with the place of the faulty node, which is the root in all of
        // these rows, and then contain the reason.
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal) && ex.Message.StartsWith("root", StringComparison.Ordinal), name + ": " + ex.Message);
    }

    /// <summary>
    /// These are refused by Parse alone, with no registry at hand: the faults lie in the shape of
    /// the asset, whatever the node types mean.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "{")]
    [InlineData("no root", "{\"tree\":{}}")]
    [InlineData("node without type", "{\"root\":{\"id\":\"a\"}}")]
    [InlineData("unknown key", "{\"root\":{\"type\":\"Flag\",\"colour\":1}}")]
    [InlineData("duplicate id", "{\"root\":{\"type\":\"Sequence\",\"children\":[{\"type\":\"Flag\",\"id\":\"a\"},{\"type\":\"Flag\",\"id\":\"a\"}]}}")]
    [InlineData("field given twice", "{\"root\":{\"type\":\"Flag\",\"fields\":{\"value\":true,\"value\":false}}}")]
    [InlineData("both child and children", "{\"root\":{\"type\":\"Inverter\",\"child\":{\"type\":\"Flag\"},\"children\":[]}}")]
    public void A_malformed_asset_is_refused(string name, string json)
    {
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Parse(json, name));
    }

    [Fact]
    public void A_tree_asset_loads_by_path_through_the_resources_layer()
    {
        // The host is made before the data folder and the load, and the two using declarations are
        // disposed in reverse order, folder first.
        using var host = new HostScope();
        using var data = new TempDataFolder();
        data.Write("Obj/BehaviorTree/Test.bt.json", "{\"root\":" + Node("Selector", "{\"type\":\"Flag\",\"fields\":{\"label\":\"c\"}}", Leaf("a", "S")) + "}");
        data.Write("Obj/BehaviorTree/Broken.bt.json", "{\"root\":5}");
        // The path is given without the ".bt.json" ending, and the asset takes its name from the
        // last part. Its 3 nodes are the selector and two leaves.
        var asset = BuiltinResources.Load<BehaviourTreeAsset>("Obj/BehaviorTree/Test");
        Assert.Equal(("Test", 3), (asset!.Name, asset.NodeCount));
        var trace = new Trace();
        BehaviourTree tree = BehaviourTree.Build(asset, Registry(), trace);
        tree.Tick();
        Assert.Equal(("Test", "c?n a+ aS"), (tree.Name, trace.ToString()));
        // A broken asset comes back as null from the resources layer, where a direct Parse throws.
        Assert.Null(BuiltinResources.Load("Obj/BehaviorTree/Broken"));
    }

    [Fact]
    public void Every_built_tree_is_separate_from_the_others_of_the_same_asset()
    {
        BehaviourTreeAsset asset = BehaviourTreeAsset.Parse("{\"root\":" + Leaf("a", "RS") + "}");
        var t1 = BehaviourTree.Build(asset, Registry(), new Trace());
        var t2 = BehaviourTree.Build(asset, Registry(), new Trace());
        t1.Tick();
        // Status is null until a tree's first tick, so ticking t1 must leave it null in t2.
        Assert.Equal((NodeStatus.Running, (NodeStatus?)null), (t1.Status!.Value, t2.Status));
        // Answers R because t2 has its own script position; with a shared one the second execution
        // would give S.
        Assert.Equal(NodeStatus.Running, t2.Tick());
    }
}
