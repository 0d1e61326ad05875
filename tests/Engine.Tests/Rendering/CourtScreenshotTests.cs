/*
 * Renders the sample court in a 1280 by 720 window, saves a screenshot and judges it by the colour
 * of a few pixels. Each test creates the window first, builds its scene inside the using block,
 * runs a limited number of frames and only then loads the picture. Two tests project world points
 * through the main camera while the scene is still alive, keep the results in locals and hand them
 * to Pixel after the window is disposed. The avatar test reads fixed pixels instead.
 */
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
        // A picture left by an earlier run would satisfy the File.Exists check below, so it goes
        // first.
        File.Delete(shot);
        Vector3 chestScreen;
        Vector3 courtScreen;
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 20, ScreenshotPath = shot }))
        {
            Raylib3DPass pass = window.Scene3D;
            SampleScene.UseShippedAssets();
            SampleScene.Court();
            GameObject character = SampleScene.Character();
            window.Run();
            // The camera, the bones and the pass counters are read before the using block ends,
            // since they belong to the scene and window that it closes.
            Camera cam = Camera.Main!;
            chestScreen = cam.WorldToScreenPoint(Shape.FindBone(character.Transform, "Chest")!.Position);
            courtScreen = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, -3f));
            Assert.True(pass.MeshesDrawn > 30, "only " + pass.MeshesDrawn + " meshes drawn");
        }
        Assert.True(File.Exists(shot));

        // LoadImage decodes the file into unmanaged memory and needs no open window; the finally
        // block must release it even when an assertion throws.
        Image img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Raylib_cs.Color court = Pixel(img, courtScreen);
            Raylib_cs.Color chest = Pixel(img, chestScreen);
            // The court surface is blue; the shirt in front of it is near white.
            Assert.True(court.B > court.R + 30, "court pixel " + court);
            // Red and green together rule out the blue court, whose red is the low channel, so
            // this fails if the character is missing at the projected chest.
            Assert.True(chest.R > 150 && chest.G > 150, "chest pixel " + chest);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void RunningCharacterWithBallTrailShotLineParticlesAndLabel()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "court-effects.png");
        File.Delete(shot);
        Vector3 lineScreen;
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 24, ScreenshotPath = shot }))
        {
            SampleScene.UseShippedAssets();
            SampleScene.Court();
            GameObject runner = SampleScene.Character(new Vector3(-2f, 0f, -9f));
            runner.GetComponent<Animator>()!.Play("RunForward", 0, 0.3f);
            GameObject ball = Primitives.CreateObject(PrimitiveType.Sphere, "Ball", new Vector4(0.85f, 0.95f, 0.2f, 1f));
            ball.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            TrailRenderer trail = ball.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            trail.StartWidth = 0.15f;
            trail.StartColor = new Vector4(1f, 1f, 0.3f, 1f);
            var fly = ball.AddComponent<Flyer>();
            var line = new GameObject("ShotLine").AddComponent<LineRenderer>();
            // The middle point is the one projected after the run, so the sampled pixel lies on
            // the line itself and not at one of its ends.
            line.SetPositions(new[] { new Vector3(2f, 0.05f, -6f), new Vector3(3f, 0.05f, 0f), new Vector3(3.5f, 0.05f, 6f) });
            line.StartWidth = line.EndWidth = 0.12f;
            line.StartColor = line.EndColor = new Vector4(1f, 0.2f, 0.2f, 1f);
            ParticleSystem dust = new GameObject("Dust").AddComponent<ParticleSystem>();
            dust.Transform.Position = new Vector3(-2f, 0.05f, -9.3f);
            dust.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            dust.StartColor = new Vector4(0.9f, 0.8f, 0.6f, 1f);
            dust.EmissionRate = 60f;
            dust.StartSpeed = 1f;
            var label = new GameObject("Label");
            // The label hangs under the runner and keeps local coordinates, so the position set
            // next is 2.1 above the runner's origin wherever the runner stands.
            label.Transform.SetParent(runner.Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            label.AddComponent<Engine.Text.TextMesh>().Text = "Player 1";
            window.Run();
            lineScreen = Camera.Main!.WorldToScreenPoint(new Vector3(3f, 0.05f, 0f));
            // Shows that the run really called Update on a component added by the test; without it
            // the ball and its trail would stay in place.
            Assert.True(fly.Frames > 0);
        }
        Image img = Raylib.LoadImage(shot);
        try
        {
            Raylib_cs.Color c = Pixel(img, lineScreen);
            Assert.True(c.R > 150 && c.G < 120, "line pixel " + c);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void AvatarCameraDrawsItsLayerOverTheCourtAfterADepthClear()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "avatar-layer.png");
        File.Delete(shot);
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 5, ScreenshotPath = shot }))
        {
            SampleScene.UseShippedAssets();
            SampleScene.Court();
            // The main camera draws all layers but Avatar, so a magenta pixel can only come from
            // the second camera. Camera.Main is changed before that camera exists.
            Camera.Main!.CullingMask = ~Layers.GetMask("Avatar");
            // Far behind the stand: the court camera would hide it, the avatar camera shows it in front.
            GameObject avatar = Primitives.CreateObject(PrimitiveType.Cube, "Avatar", new Vector4(1f, 0f, 1f, 1f));
            avatar.Layer = Layers.Avatar;
            avatar.Transform.Position = new Vector3(0f, 1.5f, 60f);
            var cam = new GameObject("AvatarCamera").AddComponent<Camera>();
            cam.Depth = 1;
            // Clearing only depth keeps the court's colours while letting the cube win against
            // nearer court geometry; a colour clear would wipe the ground that the corner pixel
            // checks.
            cam.ClearFlags = CameraClearFlags.Depth;
            cam.CullingMask = Layers.GetMask("Avatar");
            // Three units in front of the cube, at the same x and height, so the cube covers the
            // image centre at (640, 360).
            cam.Transform.Position = new Vector3(0f, 1.5f, 57f);
            window.Run();
        }
        Image img = Raylib.LoadImage(shot);
        try
        {
            Raylib_cs.Color centre = Raylib.GetImageColor(img, 640, 360);
            Raylib_cs.Color corner = Raylib.GetImageColor(img, 20, 700);
            Assert.True(centre.R > 150 && centre.G < 80 && centre.B > 150, "centre pixel " + centre);
            Assert.True(corner.G > corner.R, "the court camera's ground should still show: " + corner);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Moves the ball across the court so its trail shows.</summary>
    public sealed class Flyer : Component
    {
        public int Frames { get; private set; }

        public override void Update()
        {
            Frames++;
            // Runs from just above 0 to 1 over the 24 frames of the test. Frame 12 gives t = 0.5
            // and position (0, 3, -1), the top of the arc; frame 24 gives (3, 1, 2).
            float t = Frames / 24f;
            Transform.Position = new Vector3(-3f + 6f * t, 1f + 2f * MathF.Sin(t * MathF.PI), -4f + 6f * t);
        }
    }

    /// <summary>
    /// Screen points count y from the bottom and image rows count from the top, so y is flipped: in
    /// a 720-row image, y = 0 reads row 719. The point must lie inside the image.
    /// </summary>
    private static Raylib_cs.Color Pixel(Image img, Vector3 screen) =>
        Raylib.GetImageColor(img, (int)screen.X, img.Height - 1 - (int)screen.Y);
}
