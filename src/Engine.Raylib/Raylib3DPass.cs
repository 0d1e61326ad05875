using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the 3D scene: every enabled camera in depth order, its visible renderers lit by the first
/// directional light and the ambient light, then the text meshes it sees. Skinned meshes are skinned
/// on the CPU. The world is left-handed (x right, y up, z forward); the camera matrices say so, and
/// faces are drawn from both sides because the handedness flips their winding.
/// </summary>
public sealed unsafe class Raylib3DPass : IRenderPass, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(base.rgb * (ambient + lightColor * d), base.a);
        }
        """;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedGpu> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RTexture> _textures = new(StringComparer.Ordinal);
    private readonly List<Renderer> _visible = new();
    private readonly List<Renderer> _transparent = new();
    private readonly List<SkinnedMeshRenderer> _stale = new();
    private Shader _shader;
    private RMaterial _material;
    private RTexture _white;
    private int _locLightDir, _locLightColor, _locAmbient, _locUnlit;
    private bool _ready;
    private bool _depthClearFailed;

    /// <summary>
    /// A pass for the cameras whose depth lies in [minDepth, maxDepth), drawn at the given order; a second
    /// pass with a higher order draws its cameras (the lobby avatar's) over canvases of lower order.
    /// </summary>
    public Raylib3DPass(int order = 0, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Order = order;
        MinDepth = minDepth;
        MaxDepth = maxDepth;
    }

    /// <summary>Where the pass sits among the renderer's passes (user interface around 100).</summary>
    public int Order { get; }

    /// <summary>Lowest camera depth this pass draws.</summary>
    public float MinDepth { get; set; }

    /// <summary>Camera depths from here up are left to other passes.</summary>
    public float MaxDepth { get; set; }

    /// <summary>Meshes drawn in the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(EngineHost host)
    {
        EnsureReady();
        DrawCalls = 0;
        PruneSkinned();
        foreach (Camera cam in RenderWorld.Cameras())
        {
            if (cam.Depth >= MinDepth && cam.Depth < MaxDepth)
            {
                DrawCamera(cam);
            }
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        foreach (GpuMesh g in _meshes.Values)
        {
            Raylib.UnloadMesh(g.Mesh);
        }
        foreach (SkinnedGpu s in _skinned.Values)
        {
            Raylib.UnloadMesh(s.Mesh);
        }
        foreach (RTexture t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        _meshes.Clear();
        _skinned.Clear();
        _textures.Clear();
        Raylib.UnloadShader(_shader);
        _ready = false;
    }

    private void EnsureReady()
    {
        if (_ready)
        {
            return;
        }
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[0].Texture;
        _ready = true;
    }

    private void DrawCamera(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }
        Matrix4x4 proj = cam.ProjectionMatrix;
        Matrix4x4 view = cam.ViewMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl takes column-major floats; a row-vector System.Numerics matrix laid out row by row is exactly that.
        Rlgl.MultMatrixf((float*)Unsafe.AsPointer(ref proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)Unsafe.AsPointer(ref view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        SetLighting(cam);
        RenderWorld.CollectVisible(cam, _visible);
        _transparent.Clear();
        foreach (Renderer r in _visible)
        {
            if (IsTransparent(r))
            {
                _transparent.Add(r);
            }
            else
            {
                DrawRenderer(r);
            }
        }
        Vector3 eye = cam.Transform.Position;
        _transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
        foreach (Renderer r in _transparent)
        {
            DrawRenderer(r);
        }
        // World-space canvases sit in the scene, seen by the cameras that draw the UI layer.
        if (Layers.Contains(cam.CullingMask, Layers.UI))
        {
            Engine.UI.WorldUi.Drawer?.DrawWorldCanvases();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        DrawTexts(cam);
    }

    private static bool IsTransparent(Renderer r) =>
        r.SharedMaterial is { } m && (m.Shader == "Transparent" || m.Color.W < 0.999f) || r is ParticleSystem or TrailRenderer;

    private void SetLighting(Camera cam)
    {
        Light? sun = RenderWorld.MainLight(cam.CullingMask);
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector4 lc = sun != null ? sun.Color * sun.Intensity : Vector4.Zero;
        Vector3 color = new(lc.X, lc.Y, lc.Z);
        Vector4 amb4 = RenderSettings.AmbientLight;
        Vector3 amb = new(amb4.X, amb4.Y, amb4.Z);
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
    }

    private void DrawRenderer(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mr when mr.Mesh is { VertexCount: > 0 } mesh:
                DrawMesh(Upload(mesh), mr.SharedMaterial, TransformMatrices.LocalToWorld(mr.Transform));
                break;
            case SkinnedMeshRenderer smr when smr.SharedMesh is { VertexCount: > 0 }:
                DrawSkinned(smr);
                break;
            case LineRenderer lr:
                DrawPolyline(lr.WorldPoints(), lr.StartWidth, lr.EndWidth, lr.StartColor, lr.EndColor);
                break;
            case TrailRenderer tr:
                DrawTrail(tr);
                break;
            case ParticleSystem ps:
                foreach (Particle p in ps.Particles)
                {
                    Raylib.DrawCube(p.Position, p.Size, p.Size, p.Size, ToRaylib(p.Color));
                }
                break;
        }
    }

    private void DrawMesh(RMesh mesh, Material? material, Matrix4x4 world)
    {
        Vector4 color = material?.Color ?? Rgba.White;
        int unlit = material?.Shader == "Unlit" ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Int);
        _material.Maps[0].Color = ToRaylib(color);
        _material.Maps[0].Texture = material?.MainTexture is { } tex ? TextureOf(tex) : _white;
        // Raylib multiplies column vectors, so it takes the transpose of a row-vector matrix.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void DrawSkinned(SkinnedMeshRenderer smr)
    {
        Mesh src = smr.SharedMesh!;
        if (!_skinned.TryGetValue(smr, out SkinnedGpu? gpu) || !ReferenceEquals(gpu.Source, src) || gpu.Version != src.Version)
        {
            if (gpu != null)
            {
                Raylib.UnloadMesh(gpu.Mesh);
            }
            gpu = new SkinnedGpu(src, src.Version, Build(src, dynamic: true), new Vector3[src.VertexCount], new Vector3[src.VertexCount], !Indexed(src));
            _skinned[smr] = gpu;
        }
        smr.ComputeWorldVertices(gpu.Positions, gpu.Normals);
        if (gpu.Expanded != null)
        {
            Expand(gpu.Positions, gpu.Expanded.Value.Positions);
            Expand(gpu.Normals, gpu.Expanded.Value.Normals);
            Raylib.UpdateMeshBuffer<Vector3>(gpu.Mesh, 0, gpu.Expanded.Value.Positions, 0);
            Raylib.UpdateMeshBuffer<Vector3>(gpu.Mesh, 2, gpu.Expanded.Value.Normals, 0);
        }
        else
        {
            Raylib.UpdateMeshBuffer<Vector3>(gpu.Mesh, 0, gpu.Positions, 0);
            Raylib.UpdateMeshBuffer<Vector3>(gpu.Mesh, 2, gpu.Normals, 0);
        }
        DrawMesh(gpu.Mesh, smr.SharedMaterial, Matrix4x4.Identity);

        void Expand(Vector3[] from, Vector3[] to)
        {
            int[] tris = src.Triangles;
            for (int i = 0; i < tris.Length; i++)
            {
                to[i] = from[tris[i]];
            }
        }
    }

    private void DrawPolyline(Vector3[] pts, float w0, float w1, Vector4 c0, Vector4 c1)
    {
        int n = pts.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = i / (float)Math.Max(1, n - 1), t1 = (i + 1) / (float)Math.Max(1, n - 1);
            float r0 = MathF.Max(0.002f, (w0 + (w1 - w0) * t0) * 0.5f);
            float r1 = MathF.Max(0.002f, (w0 + (w1 - w0) * t1) * 0.5f);
            Raylib.DrawCylinderEx(pts[i], pts[i + 1], r0, r1, 6, ToRaylib(Rgba.Lerp(c0, c1, t0)));
        }
    }

    private static void DrawTrail(TrailRenderer tr)
    {
        var pts = tr.Points.ToList();
        if (tr.Emitting && tr.IsActiveAndEnabled)
        {
            pts.Add((tr.Transform.Position, 0f));
        }
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            // Age 0 is the head of the trail, age Time its tail.
            float a0 = Math.Clamp(pts[i].Age / MathF.Max(tr.Time, 1e-3f), 0f, 1f);
            float a1 = Math.Clamp(pts[i + 1].Age / MathF.Max(tr.Time, 1e-3f), 0f, 1f);
            float r0 = MathF.Max(0.001f, (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * a0) * 0.5f);
            float r1 = MathF.Max(0.001f, (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * a1) * 0.5f);
            Raylib.DrawCylinderEx(pts[i].Position, pts[i + 1].Position, r0, r1, 6, ToRaylib(Rgba.Lerp(tr.StartColor, tr.EndColor, a0)));
        }
    }

    private static void DrawTexts(Camera cam)
    {
        foreach (TextMesh t in RenderWorld.All<TextMesh>())
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text) || !Layers.Contains(cam.CullingMask, t.GameObject.Layer))
            {
                continue;
            }
            Vector3 p = t.Transform.Position;
            Vector3 s = cam.WorldToScreenPoint(p);
            if (s.Z <= cam.NearClipPlane)
            {
                continue;
            }
            // A line is CharacterSize x FontSize / 10 world units high; measure it on screen.
            float lineWorld = t.CharacterSize * t.FontSize * 0.1f * t.Transform.LossyScale.Y;
            float px = MathF.Abs(cam.WorldToScreenPoint(p + cam.Transform.Up * lineWorld).Y - s.Y);
            int size = Math.Clamp((int)px, 6, 200);
            int width = Raylib.MeasureText(t.Text, size);
            Raylib.DrawText(t.Text, (int)(s.X - width / 2f), (int)(Screen.Height - s.Y - size / 2f), size, RColor.White);
        }
    }

    private RMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? g) && g.Version == mesh.Version)
        {
            return g.Mesh;
        }
        if (g != null)
        {
            Raylib.UnloadMesh(g.Mesh);
        }
        RMesh m = Build(mesh, dynamic: false);
        _meshes[mesh] = new GpuMesh(m, mesh.Version);
        return m;
    }

    // Raylib indexes with 16 bits; bigger meshes go unindexed, one vertex per triangle corner.
    private static bool Indexed(Mesh src) => src.VertexCount <= ushort.MaxValue;

    private RMesh Build(Mesh src, bool dynamic)
    {
        bool indexed = Indexed(src);
        int[] tris = src.Triangles;
        int count = indexed ? src.VertexCount : tris.Length;
        var m = new RMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        Span<Vector3> v = m.VerticesAs<Vector3>();
        Span<Vector3> n = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        bool hasN = src.Normals.Length == src.VertexCount;
        bool hasUv = src.Uv.Length == src.VertexCount;
        bool hasC = src.Colors.Length == src.VertexCount;
        Span<RColor> c = default;
        if (hasC)
        {
            m.AllocColors();
            c = m.ColorsAs<RColor>();
        }
        for (int i = 0; i < count; i++)
        {
            int k = indexed ? i : tris[i];
            v[i] = src.Vertices[k];
            n[i] = hasN ? src.Normals[k] : Vector3.UnitY;
            uv[i] = hasUv ? src.Uv[k] : Vector2.Zero;
            if (hasC)
            {
                c[i] = ToRaylib(src.Colors[k]);
            }
        }
        if (indexed)
        {
            m.AllocIndices();
            Span<ushort> idx = m.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++)
            {
                idx[i] = (ushort)tris[i];
            }
        }
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    private RTexture TextureOf(Engine.Texture2D tex)
    {
        string key = tex.Path ?? ("#" + RuntimeHelpers.GetHashCode(tex));
        if (_textures.TryGetValue(key, out RTexture t))
        {
            return t;
        }
        if (tex.Path != null)
        {
            t = File.Exists(tex.Path) ? Raylib.LoadTexture(tex.Path) : _white;
        }
        else
        {
            fixed (byte* p = tex.Pixels)
            {
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(img);
            }
        }
        _textures[key] = t;
        return t;
    }

    private void PruneSkinned()
    {
        _stale.Clear();
        foreach (SkinnedMeshRenderer smr in _skinned.Keys)
        {
            if (smr.IsDestroyed)
            {
                _stale.Add(smr);
            }
        }
        foreach (SkinnedMeshRenderer smr in _stale)
        {
            Raylib.UnloadMesh(_skinned[smr].Mesh);
            _skinned.Remove(smr);
        }
    }

    private void ClearDepth()
    {
        if (_depthClearFailed)
        {
            return;
        }
        try
        {
            GlClear(0x00000100);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _depthClearFailed = true;
            Log.Warning("Depth-only camera clear is not available here; later cameras draw over the depth of earlier ones.");
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    internal static RColor ToRaylib(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.Y * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.Z * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.W * 255f), 0f, 255f));

    private sealed record GpuMesh(RMesh Mesh, int Version);

    private sealed class SkinnedGpu
    {
        public SkinnedGpu(Mesh source, int version, RMesh mesh, Vector3[] positions, Vector3[] normals, bool expanded)
        {
            Source = source;
            Version = version;
            Mesh = mesh;
            Positions = positions;
            Normals = normals;
            Expanded = expanded ? (new Vector3[source.Triangles.Length], new Vector3[source.Triangles.Length]) : null;
        }

        public Mesh Source { get; }
        public int Version { get; }
        public RMesh Mesh { get; }
        public Vector3[] Positions { get; }
        public Vector3[] Normals { get; }
        public (Vector3[] Positions, Vector3[] Normals)? Expanded { get; }
    }
}
