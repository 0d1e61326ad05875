/*
 * Checks when a BehaviourTreeManager ticks the trees it holds, and which clock those trees read.
 * HostScope must come first in a test, because the game objects made after it belong to its host;
 * its Dispose shuts that host down. Counter supplies a tree that completes at each tick and
 * repeats, so TickCount shows how often it was ticked. Ticks come from the frames of the host,
 * from TickAll, or from both, depending on ManualTicking.
 */
using Engine.BehaviourTrees;

namespace Engine.Tests.BehaviourTrees;

/// <summary>A headless host on a manual clock for one test.</summary>
internal sealed class HostScope : IDisposable
{
    public HostScope()
    {
        Clock = new ManualClock(0.05);
        Host = new EngineHost(Clock);
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public void Dispose() => Host.Shutdown();
}

public class BehaviourTreeManagerTests
{
    /// <summary>
    /// The task keeps its default script "S" and so succeeds at once. Without RepeatOnCompletion
    /// the tree would stop after its first tick and the counts below would stay at 1.
    /// </summary>
    private static BehaviourTree Counter(Trace trace)
    {
        var r = new TaskRegistry();
        r.Register<Scripted>();
        BehaviourTree tree = BehaviourTree.Build(BehaviourTreeAsset.Parse("{\"root\":{\"type\":\"Scripted\",\"fields\":{\"label\":\"t\"}}}"), r, trace);
        tree.RepeatOnCompletion = true;
        return tree;
    }

    /// <summary>
    /// With manual ticking the 3 frames add nothing, so only the 2 calls count. Without it frames
    /// tick as well, and TickAll still works on top: 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, 2)]
    [InlineData(false, 3, 0, 3)]
    [InlineData(false, 3, 2, 5)]
    public void Manual_ticking_advances_trees_only_when_told(bool manual, int frames, int manualTicks, int expectedTicks)
    {
        using var scope = new HostScope();
        var manager = new GameObject("bt").AddComponent<BehaviourTreeManager>();
        manager.ManualTicking = manual;
        var trace = new Trace();
        BehaviourTree tree = Counter(trace);
        manager.AddTree(new GameObject("Behavior Tree"), tree);
        scope.Host.RunFrames(frames);
        for (int i = 0; i < manualTicks; i++)
        {
            manager.TickAll();
        }
        Assert.Equal(expectedTicks, tree.TickCount);
    }

    [Fact]
    public void Destroying_the_owners_object_stops_its_tree_at_once()
    {
        using var scope = new HostScope();
        var manager = new GameObject("bt").AddComponent<BehaviourTreeManager>();
        manager.ManualTicking = true;
        var first = Counter(new Trace());
        var second = Counter(new Trace());
        var a = new GameObject("a");
        manager.AddTree(a, first);
        manager.AddTree(new GameObject("b"), second);
        manager.TickAll();
        GameObject.Destroy(a);
        // Destroy only takes effect at the end of a frame, yet the first tree must already be
        // skipped here. It stays at 1 tick while the second reaches 3, and the frame that follows
        // brings the owner count down to 1.
        manager.TickAll();
        scope.Host.RunFrames(1);
        manager.TickAll();
        Assert.Equal((1, 3, 1), (first.TickCount, second.TickCount, manager.OwnerCount));
    }

    [Fact]
    public void A_disabled_owner_or_one_without_a_tree_is_not_ticked()
    {
        using var scope = new HostScope();
        var manager = new GameObject("bt").AddComponent<BehaviourTreeManager>();
        manager.ManualTicking = true;
        var tree = Counter(new Trace());
        BehaviourTreeOwner owner = manager.AddTree(new GameObject("a"), tree);
        // An owner with a null tree is accepted and counted in OwnerCount, but adds nothing to
        // TickingCount.
        manager.AddTree(new GameObject("empty"), null);
        owner.Enabled = false;
        manager.TickAll();
        Assert.Equal((0, 0, 2), (tree.TickCount, manager.TickingCount, manager.OwnerCount));
        owner.Enabled = true;
        manager.TickAll();
        Assert.Equal((1, 1), (tree.TickCount, manager.TickingCount));
    }

    [Fact]
    public void Tasks_read_the_trees_clock_or_the_frame_time()
    {
        using var scope = new HostScope();
        var tree = Counter(new Trace());
        scope.Host.RunFrames(4);
        // This tree was given to no manager; with no Clock set its Now equals the frame time, here
        // 4 * 0.05 = 0.2 s.
        float frameTime = tree.Now;
        tree.Clock = () => 42f;
        Assert.Equal((Time.GameTime, 42f), (frameTime, tree.Now));
        Assert.True(frameTime > 0);
    }
}
