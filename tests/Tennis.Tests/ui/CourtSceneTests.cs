/*
 * Checks the four courts in two ways. The first test switches from the lobby to each court through
 * the scene manager, without drawing, and looks at the loading window, the built object tree and
 * the visible canvases. The second skips the scene manager, builds each court straight from its
 * template file in a real window and judges it by the colour of one pixel in a screenshot.
 */
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Tennis.Tests.ui;

public sealed class CourtSceneTests
{
    /// <summary>
    /// Each pair becomes one run of the theory; xUnit finds the property by name and needs it
    /// public and static.
    /// </summary>
    public static TheoryData<string, string> Courts => new()
    {
        { SceneName.SCENE_GAME_1, SceneBundleName.SCENE_BUNDLE_GAME_1 },
        { SceneName.SCENE_GAME_2, SceneBundleName.SCENE_BUNDLE_GAME_2 },
        { SceneName.SCENE_GAME_3, SceneBundleName.SCENE_BUNDLE_GAME_3 },
        { SceneName.SCENE_GAME_4, SceneBundleName.SCENE_BUNDLE_GAME_4 },
    };

    [Theory]
    [MemberData(nameof(Courts))]
    public void Entering_a_court_loads_its_bundle_holds_the_scene_until_ready_and_builds_it_with_its_bootstrap_last(string scene, string bundle)
    {
        using var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        // The world is given a TaskMgr by hand, and it has to outlive the lobby scene because the
        // switch replaces that scene.
        App.State.TaskMgr = new GameObject("TaskMgr").AddComponent<TaskMgr>();
        App.State.TaskMgr.GameObject.DontDestroyOnLoad();
        Assert.Equal(bundle, w.Scenes.GetSceneBundle(scene));
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOBBY;
        w.Scenes.SwitchScene(ESceneType.SCENE_GAME, scene);
        // Held in a local because the manager's CurrentWindow does not stay set once loading is
        // over, while the checks below still read it.
        UILoadingWindow loading = w.Scenes.CurrentWindow!;
        Assert.True(loading.IsLoadScene);
        Assert.True(w.Host.RunUntil(() => w.Host.Scenes.ActiveScene.Name == scene, 2000), "the court never activated");
        Assert.True(loading.IsSceneLoadFinished);
        Assert.True(loading.CurProgress > 0.99f);
        // An instantiated template carries the "(Clone)" suffix. Single also fails when the court
        // was built twice.
        GameObject court = w.Host.Scenes.ActiveScene.RootObjects.Single(r => r.Name == scene + "(Clone)");
        // The bootstrap must be the last child, so that the rest of the court is built before it.
        Engine.Transform last = court.Transform.GetChild(court.Transform.ChildCount - 1);
        Assert.NotNull(last.GameObject.GetComponent<SceneLogic>());
        // No match was started here: the bootstrap finds none and makes none.
        Assert.Null(Match.Current);
        Assert.NotNull(court.GetComponentInChildren<Camera>());
        Assert.False(w.Windows.IsCanvasVisible(EWindowType.WT_MAIN));
        Assert.True(w.Windows.IsCanvasVisible(EWindowType.WT_GAME));
        // The UI root survived the scene change.
        Assert.False(w.Windows.IsDestroyed);
    }

    [DisplayFact]
    public void The_four_courts_look_like_their_kinds()
    {
        // No UiWorld is made in this test, so the static state left by earlier tests is cleared
        // here.
        Log.ResetForTests();
        App.ResetForTests();
        string screens = presentation.DrawnMatchTests.ScreensDir();
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "courts" });
        var centres = new List<(int R, int G, int B)>();
        foreach (string scene in new[] { SceneName.SCENE_GAME_1, SceneName.SCENE_GAME_2, SceneName.SCENE_GAME_3, SceneName.SCENE_GAME_4 })
        {
            // The folder takes the last character of the scene name: a name ending in 3 is read
            // from court03.
            string path = Path.Combine(EngineEnv.StreamingAssetsPath, "Android", "court0" + scene[^1], scene + ".tpl.json");
            ObjectTemplate template = ObjectTemplate.Parse(scene, File.ReadAllText(path));
            GameComponentTypes.RegisterAll();
            GameObject court = template.Instantiate()!;
            // The bootstrap would build a match; the look is what is shown here.
            GameObject.DestroyImmediate(court.Transform.Find("SceneLogic")!.GameObject);
            window.Host.RunFrames(3);
            string shot = Path.Combine(screens, "court-" + scene + ".png");
            // Removes the picture of an earlier run, which would otherwise be read if no new one
            // were written.
            File.Delete(shot);
            window.Renderer.RequestScreenshot(shot);
            // The request is only served by a drawn frame, so one has to run before the file is
            // loaded.
            window.Host.RunFrames(1);
            Image img = Raylib.LoadImage(shot);
            // Image coordinates start at the top left: in a 1280 by 720 picture this is the middle
            // column, 160 pixels above the bottom edge.
            Color c = Raylib.GetImageColor(img, 640, 560);
            Raylib.UnloadImage(img);
            centres.Add((c.R, c.G, c.B));
            // The court must be gone before the next one is built, or both would be drawn
            // together.
            GameObject.DestroyImmediate(court);
        }
        // Hard is blue, clay red-brown, grass green, the indoor court purple.
        Assert.True(centres[0].B > centres[0].R && centres[0].B > centres[0].G, "hard " + centres[0]);
        Assert.True(centres[1].R > centres[1].G && centres[1].R > centres[1].B, "clay " + centres[1]);
        Assert.True(centres[2].G > centres[2].R && centres[2].G > centres[2].B, "grass " + centres[2]);
        // Purple means that red and blue both exceed green; which of the two is stronger does not
        // matter.
        Assert.True(centres[3].B > centres[3].G && centres[3].R > centres[3].G, "indoor " + centres[3]);
    }
}
