/*
 * Runs the sample UI in a real window for 12 frames, saves a screenshot and judges it by a few
 * pixels. FocusField gives the input field focus while the window runs; the test then loads the
 * image and reads colours at canvas positions.
 */
using System.Numerics;
using Engine.RaylibHost;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class SampleWindowScreenshotTests
{
    private sealed class FocusField : Component
    {
        public override void Update()
        {
            // Acts once, after the sample has had some frames to run.
            if (Time.FrameCount == 3)
            {
                GameObject.Find("UISample(Clone)")?.GetComponentInChildren<InputField>()?.ActivateInputField();
            }
        }
    }

    [DisplayFact]
    public void Sample_window_draws_every_widget()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "ui-sample-window.png");
        // Removes the shot of an earlier run, so that finding the file later proves this run wrote
        // it.
        File.Delete(shot);
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 12, ScreenshotPath = shot }))
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("Focus").AddComponent<FocusField>();
            SampleWindowTests.InstantiateSample();
            window.Run();
        }
        Assert.True(File.Exists(shot));

        Raylib_cs.Image img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            // Canvas point to image pixel: the canvas centre is the screen centre, y grows downwards in images.
            Raylib_cs.Color At(float x, float y) => Raylib.GetImageColor(img, (int)(640 + x), (int)(360 - y));
            Raylib_cs.Color button = At(-480, 220);
            Assert.True(button.B > 200 && button.R < 160, "button tint " + button);
            Raylib_cs.Color inHole = At(380 - 80, -220 + 20 - 30);
            Raylib_cs.Color underLayer = At(380 - 200, -220 - 100);
            // Compares sums of channels from 0 to 765 with a margin, so exact shades may change.
            Assert.True(Brightness(inHole) > Brightness(underLayer) + 40, "hole " + inHole + " layer " + underLayer);
            Raylib_cs.Color fill = At(380 - 150, -80);
            Raylib_cs.Color unfilled = At(380 + 170, -80);
            Assert.NotEqual(fill, unfilled);
        }
        finally
        {
            // The image is in native memory, so it is released even when an assertion throws.
            Raylib.UnloadImage(img);
        }
    }

    private static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;
}
