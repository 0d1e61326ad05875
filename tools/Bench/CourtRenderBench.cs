using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.Resources;

namespace Bench;

/// <summary>
/// Frames per second of the sample court with two running characters at 1280x720, against Raylib
/// drawing an empty frame in the same window; the ratio is the figure. Needs a display (xvfb-run -a).
/// </summary>
public static class CourtRenderBench
{
    private const int Warmup = 30;
    private const int Frames = 300;

    public static void Run()
    {
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run -a)");
            return;
        }
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "court-render bench" });
        Time.TargetFrameRate = -1;
        Raylib_cs.Raylib.SetTargetFPS(0);

        double empty = Measure(window.Host);

        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        SceneContent.Register();
        var roots = new List<GameObject> { BuiltinResources.Load<ObjectTemplate>("Scenes/court01")!.Instantiate()! };
        var characters = new[] { new Vector3(-1.5f, 0f, -12.2f), new Vector3(1.5f, 0f, 12.2f) };
        foreach (Vector3 at in characters)
        {
            GameObject c = BuiltinResources.Load<ObjectTemplate>("Models/Character")!.Instantiate()!;
            c.Transform.Position = at;
            if (at.Z > 0f)
            {
                c.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            }
            c.GetComponent<Animator>()!.CrossFade("RunForward", 0.2f);
            roots.Add(c);
        }
        double court = Measure(window.Host);
        int meshes = window.Scene3D.DrawCalls;
        // Empty again, with the scene switched off: the software rasteriser's speed drifts between runs.
        roots.ForEach(r => r.SetActive(false));
        empty = (empty + Measure(window.Host)) / 2;

        Console.WriteLine($"empty frame (mean of before and after): {empty,8:F1} fps");
        Console.WriteLine($"court + 2 animated characters: {court,8:F1} fps ({meshes} meshes a frame)");
        Console.WriteLine($"ratio court/empty: {court / empty:F3}");
    }

    private static double Measure(EngineHost host)
    {
        for (int i = 0; i < Warmup; i++)
        {
            host.Frame();
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            host.Frame();
        }
        return Frames / sw.Elapsed.TotalSeconds;
    }
}
