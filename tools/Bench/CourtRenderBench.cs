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
/// Frames per second of the match scene at 1280x720 (the court, two dressed players running, skinned on the GPU,
/// and a ball flying with its trail), against a raw Raylib probe in the same window and run that draws the same
/// triangles, placed as the scene placed them, with the scene camera's matrices and immediate-mode primitives. The
/// ratio scene/probe is the figure; the scene must not be slower. Also measured: the scene with every renderer drawn
/// on its own (nothing merged), and skinned on the CPU; and the process's processor time per frame, which a loaded
/// machine disturbs less than the wall clock. Needs a display (xvfb-run -a).
/// BENCH_PROFILE=1 adds where a frame's wall time goes (updates, the 3D pass, the other passes, the buffer swap),
/// once as drawn and once with a glFinish after each part, so the rasteriser's work lands in the part that made it.
/// BENCH_SHOTS=DIR writes the scene merged, the scene drawn renderer by renderer and the probe as PNGs and counts
/// the pixels in which the two scene pictures differ.
/// </summary>
public static class CourtRenderBench
{
    private const int Warmup = 30;
    private const int Frames = 120;
    private const int Rounds = 7;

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
        Raylib3DPass pass = window.Scene3D;

        if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } shots)
        {
            Shots(window, roots, cam, shots);
            return;
        }

        // The machine's speed drifts; the measures take turns and each figure is the median of its rounds.
        List<Tri> tris = new();
        var scene = new Figures();
        var single = new Figures();
        var cpuSkinned = new Figures();
        var probe = new Figures();
        int draws = 0, drawn = 0, triangles = 0;
        for (int round = 0; round < Rounds; round++)
        {
            roots.ForEach(r => r.SetActive(true));
            pass.GpuSkinning = true;
            pass.Batching = false;
            single.Add(Measure(window.Host.Frame));
            pass.Batching = true;
            scene.Add(Measure(window.Host.Frame));
            draws = pass.DrawCalls;
            drawn = pass.MeshesDrawn;
            pass.GpuSkinning = false;
            cpuSkinned.Add(Measure(window.Host.Frame));
            // The trail's length moves from frame to frame: the count of the frame the probe copies.
            triangles = pass.Triangles;
            pass.GpuSkinning = true;
            // The probe: this frame's triangles, in world space, drawn vertex by vertex through rlgl.
            tris = Capture(roots);
            roots.ForEach(r => r.SetActive(false));
            probe.Add(Measure(() =>
            {
                ProbeFrame(tris, cam);
                Raylib.EndDrawing();
            }));
        }

        Console.WriteLine($"gpu skinning available: {pass.GpuSkinningAvailable}; {Rounds} rounds of {Frames} frames; fps, then processor ms a frame (all threads), each the median of the rounds with their min and max");
        Console.WriteLine($"scene (court, 2 skinned players, ball with trail): {scene.Text} ({drawn} meshes in {draws} draws, {triangles} triangles a frame)");
        Console.WriteLine($"scene, every renderer drawn on its own:            {single.Text}");
        Console.WriteLine($"scene skinned on the CPU, parts drawn one by one:  {cpuSkinned.Text}");
        Console.WriteLine($"probe ({tris.Count} triangles, immediate mode):        {probe.Text}");
        Console.WriteLine($"ratio scene/probe: {scene.Fps / probe.Fps:F3} (processor time probe/scene {probe.CpuMs / scene.CpuMs:F3}); " +
            $"merged/on its own {scene.Fps / single.Fps:F3}");

        if (Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1")
        {
            roots.ForEach(r => r.SetActive(true));
            Profile(window, finish: false);
            Profile(window, finish: true);
            roots.ForEach(r => r.SetActive(false));
            ProfileProbe(tris, cam, finish: false);
            ProfileProbe(tris, cam, finish: true);
        }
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

    private readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Raylib_cs.Color Color);

    private static List<Tri> Capture(List<GameObject> roots)
    {
        var tris = new List<Tri>();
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
            foreach (TrailRenderer r in root.GetComponentsInChildren<TrailRenderer>())
            {
                AddTrail(r, tris);
            }
        }
        return tris;

        void Add(Mesh m, Func<int, Vector3> at, Vector4 tint)
        {
            for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
            {
                int a = m.Triangles[i];
                Vector4 c = (m.Colors.Length == m.VertexCount ? m.Colors[a] : Rgba.White) * tint;
                tris.Add(new Tri(at(a), at(m.Triangles[i + 1]), at(m.Triangles[i + 2]), Bytes(c)));
            }
        }
    }

    // The trail as the pass draws it: a tapering tube of a few sides per segment, both ends capped.
    private static void AddTrail(TrailRenderer tr, List<Tri> tris)
    {
        var pts = new List<(Vector3 Position, float Age)>();
        tr.GetPoints(pts);
        if (tr.Emitting && tr.IsActiveAndEnabled)
        {
            pts.Add((tr.Transform.Position, 0f));
        }
        int sides = Raylib3DPass.TrailSides;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            Vector3 p0 = pts[i].Position, p1 = pts[i + 1].Position, dir = p1 - p0;
            if (dir == Vector3.Zero)
            {
                continue;
            }
            float a0 = Math.Clamp(pts[i].Age / MathF.Max(tr.Time, 1e-3f), 0f, 1f), a1 = Math.Clamp(pts[i + 1].Age / MathF.Max(tr.Time, 1e-3f), 0f, 1f);
            float r0 = MathF.Max(0.001f, (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * a0) * 0.5f);
            float r1 = MathF.Max(0.001f, (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * a1) * 0.5f);
            Vector3 b1 = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.X) < 0.5f * dir.Length() ? Vector3.UnitX : Vector3.UnitY));
            Vector3 b2 = Vector3.Normalize(Vector3.Cross(b1, dir));
            Raylib_cs.Color color = Bytes(Rgba.Lerp(tr.StartColor, tr.EndColor, a0));
            for (int s = 0; s < sides; s++)
            {
                float t0 = 2f * MathF.PI * s / sides, t1 = 2f * MathF.PI * (s + 1) / sides;
                Vector3 o0 = MathF.Sin(t0) * b1 + MathF.Cos(t0) * b2, o1 = MathF.Sin(t1) * b1 + MathF.Cos(t1) * b2;
                Vector3 w1 = p0 + r0 * o0, w2 = p0 + r0 * o1, w3 = p1 + r1 * o0, w4 = p1 + r1 * o1;
                tris.Add(new Tri(p0, w2, w1, color));
                tris.Add(new Tri(w1, w2, w3, color));
                tris.Add(new Tri(w2, w4, w3, color));
                tris.Add(new Tri(p1, w3, w4, color));
            }
        }
    }

    private static Raylib_cs.Color Bytes(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f));

    // One frame of the probe up to the buffer swap: the scene camera's own matrices (as the 3D pass loads them), depth
    // test on, faces from both sides, every triangle through rlgl's immediate mode; the batch is flushed before the
    // states change back.
    private static unsafe void ProbeFrame(List<Tri> tris, Camera cam)
    {
        Matrix4x4 proj = cam.ProjectionMatrix;
        Matrix4x4 view = cam.ViewMatrix;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 184, 230, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (Tri t in tris)
        {
            Rlgl.Color4ub(t.Color.R, t.Color.G, t.Color.B, t.Color.A);
            Rlgl.Vertex3f(t.A.X, t.A.Y, t.A.Z);
            Rlgl.Vertex3f(t.B.X, t.B.Y, t.B.Z);
            Rlgl.Vertex3f(t.C.X, t.C.Y, t.C.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Frames per second and processor milliseconds per frame (every thread of the process) of a measure's rounds.</summary>
    private sealed class Figures
    {
        private readonly List<double> _fps = new();
        private readonly List<double> _cpu = new();

        public double Fps => Bench.Measure.Median(_fps);

        public double CpuMs => Bench.Measure.Median(_cpu);

        public string Text => $"{Fps,7:F1} fps (min {_fps.Min():F1} / max {_fps.Max():F1}), {CpuMs,6:F2} ms (min {_cpu.Min():F2} / max {_cpu.Max():F2})";

        public void Add((double Fps, double CpuMs) round)
        {
            _fps.Add(round.Fps);
            _cpu.Add(round.CpuMs);
        }
    }

    private static (double Fps, double CpuMs) Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++)
        {
            frame();
        }
        using Process self = Process.GetCurrentProcess();
        TimeSpan cpu0 = self.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            frame();
        }
        double seconds = sw.Elapsed.TotalSeconds;
        self.Refresh();
        return (Frames / seconds, (self.TotalProcessorTime - cpu0).TotalMilliseconds / Frames);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>A pass that only runs an action at its place among the renderer's passes.</summary>
    private sealed class Marker(int order, Action at) : IRenderPass
    {
        public int Order => order;

        public void Draw(EngineHost host) => at();
    }

    private static void Profile(RaylibWindow window, bool finish)
    {
        var sw = Stopwatch.StartNew();
        double[] t = new double[4];
        long mark = 0;
        void Lap(int i)
        {
            if (finish)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish();
            }
            long now = sw.ElapsedTicks;
            t[i] += now - mark;
            mark = now;
        }
        var markers = new[] { new Marker(int.MinValue, () => Lap(0)), new Marker(window.Scene3D.Order + 1, () => Lap(1)), new Marker(int.MaxValue, () => Lap(2)) };
        foreach (Marker m in markers)
        {
            window.Renderer.AddPass(m);
        }
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i == Warmup)
            {
                Array.Clear(t);
            }
            mark = sw.ElapsedTicks;
            window.Host.Frame();
            // After the last marker: the swap (and, with the finish, nothing left to rasterise).
            t[3] += sw.ElapsedTicks - mark;
        }
        foreach (Marker m in markers)
        {
            window.Renderer.RemovePass(m);
        }
        Console.WriteLine($"scene{(finish ? ", finish after each part" : "")}: updates {Ms(t[0]):F2} ms, 3D pass {Ms(t[1]):F2} ms, other passes {Ms(t[2]):F2} ms, swap {Ms(t[3]):F2} ms");
    }

    private static void ProfileProbe(List<Tri> tris, Camera cam, bool finish)
    {
        double draw = 0, swap = 0;
        for (int f = 0; f < Warmup + Frames; f++)
        {
            long a = Stopwatch.GetTimestamp();
            ProbeFrame(tris, cam);
            if (finish)
            {
                GlFinish();
            }
            long b = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long c = Stopwatch.GetTimestamp();
            if (f >= Warmup)
            {
                draw += b - a;
                swap += c - b;
            }
        }
        Console.WriteLine($"probe{(finish ? ", finish after each part" : "")}: draw {Ms(draw):F2} ms, swap {Ms(swap):F2} ms");
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency / Frames;

    // A moment that does not hang on the clock: time stands still, the players are posed a third into their run and
    // the ball is moved by hand, leaving a trail of points of the same age. The pictures: the scene as drawn, the scene
    // with every renderer on its own, and the probe; BENCH_SHOTS_AGAINST=FILE compares the first with an earlier one.
    private static void Shots(RaylibWindow window, List<GameObject> roots, Camera cam, string dir)
    {
        Directory.CreateDirectory(dir);
        string single = Path.Combine(dir, "court-render-single.png"), merged = Path.Combine(dir, "court-render.png");
        Time.TimeScale = 0f;
        roots[1].GetComponent<Animator>()!.Play("RunForward", 0, 0.3f);
        roots[2].GetComponent<Animator>()!.Play("RunForward", 0, 0.3f);
        GameObject ball = roots[3];
        ball.GetComponent<Flight>()!.Enabled = false;
        for (int i = 0; i < 30; i++)
        {
            ball.Transform.Position = new Vector3(-1f + 0.05f * i, 1.2f + 0.02f * i, 4f + 0.15f * i);
            window.Host.Frame();
        }
        window.Scene3D.Batching = false;
        Shot(window, single);
        window.Scene3D.Batching = true;
        window.Host.RunFrames(StaticBatchSettle);
        Shot(window, merged);
        Console.WriteLine($"{window.Scene3D.MeshesDrawn} meshes in {window.Scene3D.DrawCalls} draws");
        Diff("merged against drawn one by one", single, merged);
        if (Environment.GetEnvironmentVariable("BENCH_SHOTS_AGAINST") is { Length: > 0 } earlier)
        {
            Diff("against " + earlier, earlier, merged);
        }
        List<Tri> tris = Capture(roots);
        roots.ForEach(r => r.SetActive(false));
        ProbeFrame(tris, cam);
        Image img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.Combine(dir, "court-render-probe.png"));
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        Time.TimeScale = 1f;
    }

    // Frames enough for everything that stands still to be merged.
    private const int StaticBatchSettle = 12;

    private static void Shot(RaylibWindow window, string path)
    {
        window.Renderer.RequestScreenshot(path);
        window.Host.Frame();
    }

    private static void Diff(string what, string a, string b)
    {
        Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
        int differ = 0, max = 0, atX = -1, atY = -1;
        for (int y = 0; y < ia.Height; y++)
        {
            for (int x = 0; x < ia.Width; x++)
            {
                Raylib_cs.Color p = Raylib.GetImageColor(ia, x, y), q = Raylib.GetImageColor(ib, x, y);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > max)
                {
                    (max, atX, atY) = (d, x, y);
                }
                if (d > 0)
                {
                    differ++;
                }
            }
        }
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        Console.WriteLine($"{what}: {differ} pixels differ, by at most {max} levels" + (differ > 0 ? $" (most at {atX},{atY})" : ""));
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
