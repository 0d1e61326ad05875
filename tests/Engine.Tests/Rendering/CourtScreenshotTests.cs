using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class CourtScreenshotTests
{
    [DisplayFact]
    public void SampleCourtWithTheCharacterStandingAtTheBaseline()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "court-character-standing.png");
        File.Delete(shot);
        Vector3 chestScreen;
        Vector3 courtScreen;
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 20, ScreenshotPath = shot }))
        {
            Raylib3DPass pass = window.Scene3D;
            window.Renderer.ShowOverlay = false;
            SampleScene.UseShippedAssets();
            SampleScene.Court();
            GameObject character = SampleScene.Character();
            window.Run();
            Camera cam = Camera.Main!;
            chestScreen = cam.WorldToScreenPoint(Shape.FindBone(character.Transform, "Chest")!.Position);
            courtScreen = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, -3f));
            Assert.True(pass.DrawCalls > 30, "only " + pass.DrawCalls + " meshes drawn");
        }
        Assert.True(File.Exists(shot));

        Image img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Raylib_cs.Color court = Pixel(img, courtScreen);
            Raylib_cs.Color chest = Pixel(img, chestScreen);
            // The court surface is blue; the shirt in front of it is near white.
            Assert.True(court.B > court.R + 30, "court pixel " + court);
            Assert.True(chest.R > 150 && chest.G > 150, "chest pixel " + chest);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static Raylib_cs.Color Pixel(Image img, Vector3 screen) =>
        Raylib.GetImageColor(img, (int)screen.X, img.Height - 1 - (int)screen.Y);
}
