using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.Resources;
using Raylib_cs;
using Tennis;
using Mesh = Engine.Mesh;

namespace Bench;

/// <summary>
/// Frames per second of the match scene at 1280x720 (the court, two dressed players running, skinned
/// on the GPU, and a ball flying with its trail), against a raw Raylib probe in the same window and
/// run that draws the same triangles, placed as the scene placed them, with immediate-mode primitives.
/// The ratio scene/probe is the figure; the scene must not be slower. The CPU-skinned scene is
/// measured too. Needs a display (xvfb-run -a).
/// </summary>
public static class CourtRenderBench
{
    private const int Warmup = 30;
    private const int Frames = 120;
    private const int Rounds = 5;

    public static void Run()
    {
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run -a)");
            return;
        }
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "court-render bench" });
        Time.TargetFrameRate = -1;
        Raylib.SetTargetFPS(0);

        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        SceneContent.Register();
        GameComponentTypes.RegisterAll();
        var roots = new List<GameObject> { BuiltinResources.Load<ObjectTemplate>("Scenes/court01")!.Instantiate()! };
        Camera cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0f, 7f, -21.6f);
        cam.Transform.LocalEulerAngles = new Vector3(28f, 0f, 0f);
        cam.FieldOfView = 45f;
        roots.Add(Player(new Vector3(-1.5f, 0f, -12.2f), 0f, 1));
        roots.Add(Player(new Vector3(1.5f, 0f, 12.2f), 180f, 4));
        GameObject ball = BuiltinResources.Load<ObjectTemplate>("Prefab/Ball")!.Instantiate()!;
        ball.AddComponent<Flight>();
        roots.Add(ball);

        // The machine's speed drifts; scene and probe take turns and each figure is the median of its rounds.
        List<(Vector3 A, Vector3 B, Vector3 C, Raylib_cs.Color Color)> tris = new();
        var sceneRounds = new List<double>();
        var cpuRounds = new List<double>();
        var probeRounds = new List<double>();
        int meshes = 0, triangles = 0;
        for (int round = 0; round < Rounds; round++)
        {
            roots.ForEach(r => r.SetActive(true));
            window.Scene3D.GpuSkinning = true;
            sceneRounds.Add(Measure(window.Host));
            meshes = window.Scene3D.DrawCalls;
            triangles = window.Scene3D.Triangles;
            window.Scene3D.GpuSkinning = false;
            cpuRounds.Add(Measure(window.Host));
            // The probe: this frame's triangles, in world space, drawn vertex by vertex through rlgl.
            tris = Capture(roots);
            roots.ForEach(r => r.SetActive(false));
            probeRounds.Add(MeasureProbe(tris, cam));
        }
        double scene = Median(sceneRounds), cpuSkinned = Median(cpuRounds), probe = Median(probeRounds);

        Console.WriteLine($"gpu skinning available: {window.Scene3D.GpuSkinningAvailable}");
        Console.WriteLine($"scene (court, 2 skinned players, ball with trail): {scene,8:F1} fps ({meshes} meshes, {triangles} triangles a frame)");
        Console.WriteLine($"scene skinned on the CPU:                           {cpuSkinned,8:F1} fps");
        Console.WriteLine($"probe ({tris.Count} triangles, immediate mode):        {probe,8:F1} fps");
        Console.WriteLine($"ratio scene/probe: {scene / probe:F3}");
    }

    private static GameObject Player(Vector3 at, float yaw, int model)
    {
        GameObject c = BuiltinResources.Load<ObjectTemplate>("Skeleton/Skeleton")!.Instantiate()!;
        string bundles = Path.Combine(EngineEnv.DataPath, "StreamingAssets", "Android");
        foreach ((string bundle, string asset) in new[]
        {
            ("body", "body_1"), ("face", "face_1"), ("hair", "hair_1"), ("shoes/shoes_" + model, "shoes_" + model),
            ("pants/pants_" + model, "pants_" + model), ("shirt/shirt_" + model, "shirt_" + model), ("racket/racket_" + model, "racket_" + model),
        })
        {
            GameObject copy = GltfModel.Parse(File.ReadAllBytes(Path.Combine(bundles, bundle, asset + ".glb")), asset).Instantiate()!;
            Character.AttachPart(c, copy);
            GameObject.DestroyImmediate(copy);
        }
        c.Transform.Position = at;
        c.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        c.GetComponent<Animator>()!.CrossFade("RunForward", 0.2f);
        return c;
    }

    private static List<(Vector3, Vector3, Vector3, Raylib_cs.Color)> Capture(List<GameObject> roots)
    {
        var tris = new List<(Vector3, Vector3, Vector3, Raylib_cs.Color)>();
        foreach (GameObject root in roots)
        {
            foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh is { } m)
                {
                    Matrix4x4 w = TransformMatrices.LocalToWorld(r.Transform);
                    Add(m, i => Vector3.Transform(m.Vertices[i], w), r.SharedMaterial?.Color ?? Rgba.White);
                }
            }
            foreach (SkinnedMeshRenderer r in root.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                if (r.SharedMesh is { } m)
                {
                    var world = new Vector3[m.VertexCount];
                    r.ComputeWorldVertices(world);
                    Add(m, i => world[i], r.SharedMaterial?.Color ?? Rgba.White);
                }
            }
        }
        return tris;

        void Add(Mesh m, Func<int, Vector3> at, Vector4 tint)
        {
            for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
            {
                int a = m.Triangles[i];
                Vector4 c = (m.Colors.Length == m.VertexCount ? m.Colors[a] : Rgba.White) * tint;
                tris.Add((at(a), at(m.Triangles[i + 1]), at(m.Triangles[i + 2]), new Raylib_cs.Color((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f))));
            }
        }
    }

    private static double MeasureProbe(List<(Vector3 A, Vector3 B, Vector3 C, Raylib_cs.Color Color)> tris, Camera cam)
    {
        var camera = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 184, 230, 255));
            Raylib.BeginMode3D(camera);
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            foreach ((Vector3 a, Vector3 b, Vector3 c, Raylib_cs.Color color) in tris)
            {
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
            }
            Rlgl.End();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < Warmup; i++)
        {
            Frame();
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            Frame();
        }
        return Frames / sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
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

    /// <summary>Flies the ball across the court and back, so its trail is drawn.</summary>
    private sealed class Flight : Component
    {
        private float _t;

        public override void Update()
        {
            _t += Time.DeltaTime;
            float s = MathF.Sin(_t * 1.3f);
            Transform.Position = new Vector3(2.5f * MathF.Sin(_t * 0.7f), 1.2f + 1.1f * MathF.Abs(MathF.Cos(_t * 2.6f)), 11f * s);
        }
    }
}
