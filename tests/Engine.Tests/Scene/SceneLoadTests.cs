/*
 * Drives scene loading frame by frame and checks progress, activation and the order of queued
 * loads. Each test registers scenes by name on a fresh host, with a build callback and sometimes
 * preparation steps, then starts a load and runs frames. An async load prepares up to a progress
 * of 0.9 and waits there while AllowSceneActivation is false; building the scene and replacing the
 * old one happen only once it is allowed.
 */
using Engine;

namespace Engine.Tests.Scene;

public class SceneLoadTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void HeldAsyncLoadWaitsAtNinetyPercentUntilAllowed(int loadFrames)
    {
        var host = new EngineHost(new ManualClock());
        host.Scenes.AsyncLoadFrames = loadFrames;
        host.Scenes.Register("court01", _ => new GameObject("Court"));
        var keeper = new GameObject("UIManage");
        keeper.DontDestroyOnLoad();
        var old = new GameObject("Lobby");

        SceneLoadOperation op = host.Scenes.LoadSceneAsync("court01")!;
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        // Five frames beyond the configured number show that the load stays held and does not
        // activate late.
        for (int i = 0; i < loadFrames + 5; i++)
        {
            host.RunFrames(1);
            progress.Add(op.Progress);
        }
        // Equal to its own sorted order means that progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotEqual("court01", host.Scenes.ActiveScene.Name);
        Assert.True(GameObject.IsAlive(old));

        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("court01", host.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Court"));
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Further frames after completion show that the Completed event is not raised again.
        host.RunFrames(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PreparationStepsDriveTheProgress()
    {
        var host = new EngineHost(new ManualClock());
        int built = 0;
        host.Scenes.Register("court02", () => new[] { 0.25f, 0.5f, 1f }, _ => built++);
        SceneLoadOperation op = host.Scenes.LoadSceneAsync("court02")!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.RunFrames(1);
            seen.Add(op.Progress);
        }
        // Preparation fills the first 0.9 of the progress: 0.25 gives 0.225, 0.5 gives 0.45 and 1
        // gives 0.9. The last two frames have no step left and stay at the hold.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.9f, 0.9f, 0.9f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(0, built);
        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.Equal(1, built);
    }

    [Fact]
    public void HeldLoadHoldsBackLaterLoads()
    {
        var host = new EngineHost(new ManualClock());
        host.Scenes.AsyncLoadFrames = 1;
        host.Scenes.Register("a", _ => { });
        host.Scenes.Register("b", _ => { });
        SceneLoadOperation first = host.Scenes.LoadSceneAsync("a")!;
        first.AllowSceneActivation = false;
        SceneLoadOperation second = host.Scenes.LoadSceneAsync("b")!;
        // The second load is allowed to activate, yet it stops at 0.9 because the first one ahead
        // of it is held.
        host.RunFrames(5);
        Assert.False(second.IsDone);
        Assert.Equal(0.9f, second.Progress);
        first.AllowSceneActivation = true;
        // One frame is enough for both once the first is released. They activate in the order
        // requested, so b ends up active.
        host.RunFrames(1);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("b", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void SyncLoadRunsThePreparationAtOnce()
    {
        var host = new EngineHost(new ManualClock());
        int steps = 0;
        // The sequence is lazy, so the counter rises only as steps are pulled; reaching 3 proves
        // that the synchronous load ran through all of them.
        host.Scenes.Register("c", () => Enumerable.Range(0, 3).Select(i => { steps++; return i / 2f; }), _ => new GameObject("C"));
        Assert.True(host.Scenes.LoadScene("c"));
        Assert.Equal(3, steps);
        Assert.NotNull(GameObject.Find("C"));
    }

    [Fact]
    public void CourtSceneLoadsFromItsTemplateWhenAllowed()
    {
        var host = new EngineHost(new ManualClock());
        Engine.Tests.Rendering.SampleScene.UseShippedAssets();
        Assert.True(SceneContent.RegisterTemplateScene(host.Scenes, "court01", "Scenes/court01"));
        SceneLoadOperation op = host.Scenes.LoadSceneAsync("court01")!;
        op.AllowSceneActivation = false;
        host.RunFrames(4);
        Assert.Equal(0.9f, op.Progress);
        // No main camera yet shows that the template has not been instantiated while the load is
        // held.
        Assert.Null(Camera.Main);
        op.AllowSceneActivation = true;
        host.RunFrames(1);
        Assert.Equal("court01", host.Scenes.ActiveScene.Name);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(GameObject.Find("Net"));
    }
}
