/*
 * Draws one bent shirt twice, skinned on the GPU and then on the CPU, and compares the pictures. A
 * third picture without the shirt gives the background, which tells how many pixels the shirt
 * covers. Shot takes each picture by running one more frame, so the order of switching, running a
 * frame and shooting matters. Compare works on the saved files after the window has closed.
 */
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class GpuSkinningTests
{
    [DisplayFact]
    public void A_posed_part_skinned_on_the_gpu_draws_as_it_does_skinned_on_the_cpu()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string gpuShot = Path.Combine(dir, "skin-gpu.png"), cpuShot = Path.Combine(dir, "skin-cpu.png"), emptyShot = Path.Combine(dir, "skin-none.png");
        bool available;
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720 }))
        {
            SampleScene.UseShippedAssets();
            var camObject = new GameObject("Cam");
            Camera cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 30f;
            camObject.Transform.Position = new Vector3(0f, 1.1f, 3.2f);
            // The half turn makes the camera look back from z = 3.2 towards the part at the
            // origin.
            camObject.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            new GameObject("Sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(40f, 160f, 0f);
            byte[] glb = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Android", "shirt", "shirt_2", "shirt_2.glb"));
            GameObject part = GltfModel.Parse(glb, "shirt_2").Instantiate()!;
            // Raise the right arm and bend the spine, so skinning shows.
            part.Transform.Find("Root/Hips/Spine/Chest/RightShoulder/RightUpperArm")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
            part.Transform.Find("Root/Hips/Spine")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            window.Host.RunFrames(2);
            // Read while GPU skinning is still on and the window is open, but asserted later;
            // without it, two CPU-skinned pictures could match and prove nothing.
            available = window.Scene3D.GpuSkinningAvailable;
            Shot(window, gpuShot);
            window.Scene3D.GpuSkinning = false;
            window.Host.RunFrames(1);
            Shot(window, cpuShot);
            part.SetActive(false);
            window.Host.RunFrames(1);
            Shot(window, emptyShot);
        }
        Assert.True(available, "the driver offers no skinning attributes");
        Image gpu = Raylib.LoadImage(gpuShot), cpu = Raylib.LoadImage(cpuShot), none = Raylib.LoadImage(emptyShot);
        try
        {
            (int differing, int drawn) = Compare(gpu, cpu, none);
            // Guards against an empty comparison, in which two blank pictures would agree
            // perfectly.
            Assert.True(drawn > 2000, "the part covers only " + drawn + " pixels");
            // Allows under two percent: with 2500 drawn samples, fewer than 50 may differ.
            Assert.True(differing < drawn / 50, differing + " of " + drawn + " pixels differ between the GPU and the CPU skin");
        }
        finally
        {
            Raylib.UnloadImage(gpu);
            Raylib.UnloadImage(cpu);
            Raylib.UnloadImage(none);
        }
    }

    /// <summary>
    /// The request is served by the frame run here, and deleting the old file first makes the final
    /// check prove that this frame wrote it.
    /// </summary>
    private static void Shot(RaylibWindow window, string path)
    {
        File.Delete(path);
        window.Renderer.RequestScreenshot(path);
        window.Host.RunFrames(1);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Samples every second pixel both ways, 640 by 360 for these pictures. A sample counts as
    /// drawn when b differs from the background, and as differing when a and b disagree; the two
    /// counts are independent.
    /// </summary>
    private static (int Differing, int Drawn) Compare(Image a, Image b, Image background)
    {
        int differing = 0, drawn = 0;
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                Raylib_cs.Color ca = Raylib.GetImageColor(a, x, y), cb = Raylib.GetImageColor(b, x, y), cn = Raylib.GetImageColor(background, x, y);
                if (Distance(cb, cn) > 30)
                {
                    drawn++;
                }
                if (Distance(ca, cb) > 40)
                {
                    differing++;
                }
            }
        }
        return (differing, drawn);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 to 765, with alpha ignored. The bytes widen to int,
    /// so a negative difference does not wrap.
    /// </summary>
    private static int Distance(Raylib_cs.Color p, Raylib_cs.Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
}
