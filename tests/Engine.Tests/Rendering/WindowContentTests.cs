/*
 * Runs a real window over an empty scene with a warning logged, and checks in its screenshot that
 * nothing but the clear colour was drawn.
 */
using Engine;
using Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class WindowContentTests
{
    [DisplayFact]
    public void The_window_draws_no_log_lines_over_an_empty_scene()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "window-empty-scene-with-log.png");
        // Removes an earlier run's picture, so that it cannot stand in for this one.
        File.Delete(shot);
        Raylib_cs.Color clear;
        using (var window = new RaylibWindow(new WindowOptions { Width = 800, Height = 450, MaxFrames = 3, ScreenshotPath = shot }))
        {
            // Read while the window is open, as the pixels are compared after it has been
            // disposed.
            clear = window.Renderer.ClearColor;
            Log.Warning("{\"event\":\"analytics\",\"payload\":\"a raw line that players must not see\"} TEST SUCCESS~~~");
            window.Run();
        }

        Image img = Raylib.LoadImage(shot);
        try
        {
            // Sampling every second pixel both ways checks a quarter of the image, which is still
            // dense enough to hit lines of text.
            for (int y = 0; y < img.Height; y += 2)
            {
                for (int x = 0; x < img.Width; x += 2)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(img, x, y);
                    Assert.True(c.R == clear.R && c.G == clear.G && c.B == clear.B, "drawn at " + x + "," + y + ": " + c);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
