/*
 * Draws a world-space canvas in front of the 3D scene's camera in a real window, then checks one
 * pixel of the saved screenshot. The window stops by itself after its frame limit; the bar's
 * screen position is worked out while the scene still exists, and the image is read once the
 * window is closed.
 */
using System.Numerics;
using Engine.RaylibHost;
using Engine.Tests.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class WorldCanvasScreenshotTests
{
    [DisplayFact]
    public void World_canvas_bar_and_label_draw_in_the_court_scene()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "ui-world-canvas.png");
        // Removes an earlier run's picture, which could otherwise be read as this run's result.
        File.Delete(shot);
        Vector2 barScreen;
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = shot }))
        {
            SampleScene.UseShippedAssets();
            SampleScene.Court();
            // Read only after the court is built, since the canvas is placed from this camera's
            // pose.
            Camera cam = Camera.Main!;
            var hud = new GameObject("HUD") { Layer = Layers.UI };
            Canvas canvas = hud.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.WorldCamera = cam;
            // A stamina-bar sized panel three metres in front of the camera, facing it.
            hud.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 3f;
            hud.Transform.Rotation = cam.Transform.Rotation;
            // Turns canvas units into centimetres: the 120 x 24 bar becomes 1.2 m by 0.24 m.
            hud.Transform.LocalScale = new Vector3(0.01f);
            Engine.UI.Image bar = UiTestScene.Graphic<Engine.UI.Image>(hud.Transform, "EnergyBar", Vector2.Zero, new(120, 24));
            bar.Color = new Vector4(0.9f, 0.2f, 0.2f, 1f);
            // Its lower edge is at 40 - 20 = 20, clear of the bar's top at 12, so it can't cover
            // the pixel sampled later.
            UiText label = UiTestScene.Graphic<UiText>(hud.Transform, "Label", new(0, 40), new(200, 40));
            label.Text = "Stamina";
            label.FontSize = 28;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = new Vector4(1f, 1f, 0.2f, 1f);
            window.Run();
            barScreen = RectTransformUtility.WorldToScreenPoint(cam, bar.Transform.Position);
        }
        Raylib_cs.Image img = Raylib.LoadImage(shot);
        try
        {
            // Screen Y counts up from the bottom but image rows count down from the top, so Y =
            // 300 is row 420.
            Raylib_cs.Color c = Raylib.GetImageColor(img, (int)barScreen.X, img.Height - (int)barScreen.Y);
            Assert.True(c.R > 180 && c.G < 90, "bar pixel " + c);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
