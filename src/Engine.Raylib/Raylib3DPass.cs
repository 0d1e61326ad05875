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
/// on the GPU: the bind-pose mesh is uploaded once with its bone indices and weights, and each frame
/// only the bone matrices go up (on the CPU where the driver lacks the skinning attributes or a mesh
/// has more bones than the shader holds). The world is left-handed (x right, y up, z forward); the camera matrices say so, and
/// faces are drawn from both sides because the handedness flips their winding.
/// </summary>
public sealed unsafe class Raylib3DPass : IRenderPass, IDisposable
{
    // Lighting is one directional light plus ambient, with no highlights, so it is worked out per vertex:
    // the same on flat faces, a close match on smooth low-poly ones, and the pixel work of a software
    // rasteriser stays that of an unlit shader.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = unlit == 1 ? vec3(1.0) : ambient + lightColor * max(dot(n, -lightDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Most bones one skinned mesh may have on the GPU path.</summary>
    public const int MaxGpuBones = 64;

    private const string SkinVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[64];
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec4 p = vec4(0.0);
            vec3 n = vec3(0.0);
            float total = 0.0;
            for (int i = 0; i < 4; i++)
            {
                float w = vertexBoneWeights[i];
                if (w > 0.0)
                {
                    mat4 m = boneMatrices[int(vertexBoneIds[i])];
                    p += w * (m * vec4(vertexPosition, 1.0));
                    n += w * (mat3(m) * vertexNormal);
                    total += w;
                }
            }
            if (total <= 0.000001)
            {
                p = vec4(vertexPosition, 1.0);
                n = vertexNormal;
            }
            else
            {
                p /= total;
            }
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 nn = normalize(n);
            fragLight = unlit == 1 ? vec3(1.0) : ambient + lightColor * max(dot(nn, -lightDir), 0.0);
            gl_Position = mvp * vec4(p.xyz, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb * fragLight, base.a);
        }
        """;

    // The same without a texture: a software rasteriser spends a good share of a pixel on sampling, and the
    // white texture an untextured material would sample gives exactly 1.
    private const string UntexturedFragmentShader = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * fragLight, base.a);
        }
        """;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedGpu> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RTexture> _textures = new(StringComparer.Ordinal);
    private readonly List<Renderer> _visible = new();
    private readonly List<Renderer> _transparent = new();
    private readonly List<(float Area, int Order, Renderer R)> _opaque = new();
    private readonly List<SkinnedMeshRenderer> _stale = new();
    private readonly List<Renderer> _single = new();
    private readonly Dictionary<Camera, (StaticBatches Statics, MergedSkins Skins)> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _staleCameras = new();
    private readonly List<(Vector3 Position, float Age)> _trailPoints = new();
    private readonly ConditionalWeakTable<Mesh, BoundsOf> _bounds = new();
    private readonly Comparison<Renderer> _farthestFirst;
    private Vector3 _eye;
    private LitShader _plain = null!, _plainTextured = null!;
    private LitShader? _skin, _skinTextured;
    private bool _gpuSkinning;
    private bool _blending;
    private bool _opaquePhase;
    private readonly List<Matrix4x4> _boneScratch = new();
    private RTexture _white;
    private bool _ready;
    private bool _depthClearFailed;

    /// <summary>
    /// A pass for the cameras whose depth lies in [minDepth, maxDepth), drawn at the given order; a second
    /// pass with a higher order draws its cameras (the lobby avatar's) over canvases of lower order.
    /// </summary>
    public Raylib3DPass(int order = 0, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        _farthestFirst = (a, b) => Vector3.DistanceSquared(b.Transform.Position, _eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, _eye));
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

    /// <summary>Skin on the GPU where the driver allows (the default); off, every skinned mesh is skinned on the CPU.</summary>
    public bool GpuSkinning { get; set; } = true;

    /// <summary>True when the shader path for skinning is available on this driver.</summary>
    public bool GpuSkinningAvailable => _gpuSkinning;

    /// <summary>
    /// Merge what stands still into few uploaded meshes and a character's parts into one skinned mesh (the default);
    /// off, every renderer is drawn on its own.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>Frames a mesh renderer must keep its mesh, placement and material before it is merged.</summary>
    public const int MergeSettleFrames = StaticBatches.SettleFrames;

    /// <summary>Draw calls of meshes in the last frame (for the benchmark); a merged mesh is one.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers whose meshes were drawn in the last frame, merged or on their own.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Triangles drawn in the last frame, the trail's tubes included (for the benchmark).</summary>
    public int Triangles { get; private set; }

    /// <summary>Times merged meshes were built for the cameras drawn so far (for tests: a still scene builds once).</summary>
    public int MergeBuilds
    {
        get
        {
            int n = 0;
            foreach ((StaticBatches statics, MergedSkins skins) in _merged.Values)
            {
                n += statics.Builds + skins.Builds;
            }
            return n;
        }
    }

    public void Draw(EngineHost host)
    {
        EnsureReady();
        DrawCalls = 0;
        MeshesDrawn = 0;
        Triangles = 0;
        PruneSkinned();
        PruneCameras();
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
            Unload(s);
        }
        foreach ((StaticBatches statics, MergedSkins skins) in _merged.Values)
        {
            statics.Dispose();
            skins.Dispose();
        }
        _merged.Clear();
        foreach (RTexture t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        _meshes.Clear();
        _skinned.Clear();
        _textures.Clear();
        _plain.Unload();
        _plainTextured.Unload();
        _skin?.Unload();
        _skinTextured?.Unload();
        _ready = false;
    }

    private void EnsureReady()
    {
        if (_ready)
        {
            return;
        }
        _plain = new LitShader(VertexShader, UntexturedFragmentShader);
        _plainTextured = new LitShader(VertexShader, FragmentShader);
        _white = _plainTextured.Material.Maps[0].Texture;
        var skin = new LitShader(SkinVertexShader, UntexturedFragmentShader);
        _gpuSkinning = skin.Shader.Id != 0
            && skin.Shader.Locs[(int)ShaderLocationIndex.VertexBoneIds] >= 0
            && skin.Shader.Locs[(int)ShaderLocationIndex.VertexBoneWeights] >= 0
            && skin.Shader.Locs[(int)ShaderLocationIndex.BoneMatrices] >= 0;
        if (_gpuSkinning)
        {
            _skin = skin;
            _skinTextured = new LitShader(SkinVertexShader, FragmentShader);
        }
        else
        {
            skin.Unload();
            Log.Warning("Skinning on the GPU is not available here; skinned meshes are skinned on the CPU.");
        }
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

        // Raylib draws with blending on; the pass turns it off only for opaque meshes and back on after them.
        Rlgl.EnableColorBlend();
        _blending = true;
        SetLighting(cam);
        RenderWorld.CollectVisible(cam, _visible);
        _transparent.Clear();
        _opaque.Clear();
        foreach (Renderer r in _visible)
        {
            if (IsTransparent(r))
            {
                _transparent.Add(r);
            }
            else
            {
                _opaque.Add((Footprint(r), _opaque.Count, r));
            }
        }
        // Small things first, the wide ground last: the depth test then skips most of the ground's
        // hidden pixels, and a software rasteriser spends its time on pixels.
        _opaque.Sort(static (a, b) => a.Area != b.Area ? a.Area.CompareTo(b.Area) : a.Order.CompareTo(b.Order));
        _opaquePhase = true;
        if (Batching)
        {
            DrawOpaqueMerged(cam);
        }
        else
        {
            foreach ((float _, int _, Renderer r) in _opaque)
            {
                DrawRenderer(r);
            }
        }
        _opaquePhase = false;
        SetBlending(true);
        _eye = cam.Transform.Position;
        _transparent.Sort(_farthestFirst);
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

    // The skinned parts first, one draw per character and look; then what moves, each on its own; then what stands
    // still, merged, in the same small-first order (the ground last).
    private void DrawOpaqueMerged(Camera cam)
    {
        if (!_merged.TryGetValue(cam, out var merged))
        {
            merged = (new StaticBatches(), new MergedSkins());
            _merged[cam] = merged;
        }
        (StaticBatches statics, MergedSkins skins) = merged;
        statics.BeginFrame();
        skins.BeginFrame();
        _single.Clear();
        foreach ((float _, int _, Renderer r) in _opaque)
        {
            switch (r)
            {
                case MeshRenderer mr when mr.Mesh is { VertexCount: > 0 } mesh:
                    if (!statics.Offer(mr, mesh, TransformMatrices.LocalToWorld(mr.Transform), mr.SharedMaterial))
                    {
                        _single.Add(r);
                    }
                    break;
                case SkinnedMeshRenderer smr when smr.SharedMesh is { VertexCount: > 0 } mesh && SkinsOnGpu(smr, mesh):
                    skins.Offer(smr, mesh, smr.SharedMaterial);
                    break;
                default:
                    _single.Add(r);
                    break;
            }
        }
        skins.Commit();
        foreach (MergedSkins.Group g in skins.Groups)
        {
            foreach (MergedSkins.Chunk c in g.Chunks)
            {
                DrawMergedSkin(c, g.Unlit, g.Texture);
            }
            MeshesDrawn += g.PartCount;
        }
        foreach (Renderer r in _single)
        {
            DrawRenderer(r);
        }
        statics.Commit();
        foreach (StaticBatches.Chunk c in statics.Chunks)
        {
            Submit(c.Mesh, skinned: false, Rgba.White, c.Unlit, c.Texture, c.OpaqueColours, Matrix4x4.Identity);
            MeshesDrawn += c.Members;
        }
    }

    private bool SkinsOnGpu(SkinnedMeshRenderer smr, Mesh src) =>
        GpuSkinning && _gpuSkinning && smr.BoneCount <= MaxGpuBones && Indexed(src) && src.BoneWeights.Length == src.VertexCount;

    private void DrawMergedSkin(MergedSkins.Chunk c, bool unlit, Engine.Texture2D? texture)
    {
        Matrix4x4* bones = c.Mesh.BoneMatrices;
        MergedSkins.Slot[] slots = c.Slots;
        for (int i = 0; i < MaxGpuBones; i++)
        {
            Matrix4x4 m = Matrix4x4.Identity;
            if (i < slots.Length)
            {
                MergedSkins.Slot s = slots[i];
                if (s.Bone != null)
                {
                    m = s.Bind * TransformMatrices.LocalToWorld(s.Bone);
                }
                else if (s.OwnOf != null)
                {
                    m = TransformMatrices.LocalToWorld(s.OwnOf.Transform);
                }
            }
            // Raylib multiplies column vectors: the transpose of each row-vector matrix.
            bones[i] = Matrix4x4.Transpose(m);
        }
        Submit(c.Mesh, skinned: true, Rgba.White, unlit, texture, c.OpaqueColours, Matrix4x4.Identity);
    }

    // One draw through the lit shaders: the untextured one unless there is a texture, and no blending while the
    // opaque meshes are drawn, for a mesh whose every colour is opaque (blending those changes no pixel).
    private void Submit(RMesh mesh, bool skinned, Vector4 color, bool unlit, Engine.Texture2D? texture, bool opaqueColours, Matrix4x4 columnWorld)
    {
        LitShader shader = skinned ? (texture != null ? _skinTextured! : _skin!) : (texture != null ? _plainTextured : _plain);
        RColor c = ToRaylib(color);
        SetBlending(!(_opaquePhase && opaqueColours && c.A == 255 && texture == null));
        shader.SetUnlit(unlit);
        shader.Material.Maps[0].Color = c;
        shader.Material.Maps[0].Texture = texture != null ? TextureOf(texture) : _white;
        Raylib.DrawMesh(mesh, shader.Material, columnWorld);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        _blending = on;
    }

    // True when no vertex colour of the mesh is see-through.
    private static bool OpaqueColours(Mesh src)
    {
        if (src.Colors.Length != src.VertexCount)
        {
            return true;
        }
        foreach (Vector4 c in src.Colors)
        {
            if (ToRaylib(c).A != 255)
            {
                return false;
            }
        }
        return true;
    }

    private void PruneCameras() => PruneDestroyed(_merged, _staleCameras, m =>
    {
        m.Statics.Dispose();
        m.Skins.Dispose();
    });

    // Drops the entries whose component is destroyed, letting go of what each held.
    private static void PruneDestroyed<TKey, TValue>(Dictionary<TKey, TValue> map, List<TKey> scratch, Action<TValue> release) where TKey : Component
    {
        scratch.Clear();
        foreach (TKey k in map.Keys)
        {
            if (k.IsDestroyed)
            {
                scratch.Add(k);
            }
        }
        foreach (TKey k in scratch)
        {
            release(map[k]);
            map.Remove(k);
        }
    }

    // The world-space extent of a mesh across x and z (scale times its bounds); skinned and other renderers count as small.
    private float Footprint(Renderer r)
    {
        if (r is not MeshRenderer { Mesh: { } mesh })
        {
            return 0f;
        }
        BoundsOf b = _bounds.GetValue(mesh, static m => new BoundsOf());
        if (b.Version != mesh.Version || !b.Known)
        {
            (b.Min, b.Max) = mesh.Bounds;
            b.Version = mesh.Version;
            b.Known = true;
        }
        Vector3 size = (b.Max - b.Min) * r.Transform.LossyScale;
        return MathF.Abs(size.X * size.Z) + MathF.Abs(size.X * size.Y) + MathF.Abs(size.Y * size.Z);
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
        _plain.SetLighting(dir, color, amb);
        _plainTextured.SetLighting(dir, color, amb);
        _skin?.SetLighting(dir, color, amb);
        _skinTextured?.SetLighting(dir, color, amb);
    }

    private void DrawRenderer(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mr when mr.Mesh is { VertexCount: > 0 } mesh:
                GpuMesh g = Upload(mesh);
                DrawMesh(g.Mesh, g.OpaqueColours, mr.SharedMaterial, TransformMatrices.LocalToWorld(mr.Transform));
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

    private void DrawMesh(RMesh mesh, bool opaqueColours, Material? material, Matrix4x4 world)
    {
        // Raylib multiplies column vectors, so it takes the transpose of a row-vector matrix.
        Submit(mesh, skinned: false, material?.Color ?? Rgba.White, material?.Shader == "Unlit", material?.MainTexture, opaqueColours, Matrix4x4.Transpose(world));
        MeshesDrawn++;
    }

    private void DrawSkinned(SkinnedMeshRenderer smr)
    {
        Mesh src = smr.SharedMesh!;
        bool gpu = SkinsOnGpu(smr, src);
        if (!_skinned.TryGetValue(smr, out SkinnedGpu? entry) || !ReferenceEquals(entry.Source, src) || entry.Version != src.Version || entry.OnGpu != gpu)
        {
            if (entry != null)
            {
                Unload(entry);
            }
            entry = gpu ? BuildGpuSkinned(src) : new SkinnedGpu(src, src.Version, Build(src, dynamic: true), new Vector3[src.VertexCount], new Vector3[src.VertexCount], !Indexed(src));
            _skinned[smr] = entry;
        }
        if (entry.OnGpu)
        {
            DrawGpuSkinned(smr, entry);
            return;
        }
        smr.ComputeWorldVertices(entry.Positions, entry.Normals);
        if (entry.Expanded != null)
        {
            Expand(entry.Positions, entry.Expanded.Value.Positions);
            Expand(entry.Normals, entry.Expanded.Value.Normals);
            Raylib.UpdateMeshBuffer<Vector3>(entry.Mesh, 0, entry.Expanded.Value.Positions, 0);
            Raylib.UpdateMeshBuffer<Vector3>(entry.Mesh, 2, entry.Expanded.Value.Normals, 0);
        }
        else
        {
            Raylib.UpdateMeshBuffer<Vector3>(entry.Mesh, 0, entry.Positions, 0);
            Raylib.UpdateMeshBuffer<Vector3>(entry.Mesh, 2, entry.Normals, 0);
        }
        DrawMesh(entry.Mesh, entry.OpaqueColours, smr.SharedMaterial, Matrix4x4.Identity);

        void Expand(Vector3[] from, Vector3[] to)
        {
            int[] tris = src.Triangles;
            for (int i = 0; i < tris.Length; i++)
            {
                to[i] = from[tris[i]];
            }
        }
    }

    // The bind-pose mesh with its bone indices and weights, uploaded once; raylib draws it with the
    // bone matrices it finds beside the mesh, which this pass rewrites every frame.
    private SkinnedGpu BuildGpuSkinned(Mesh src)
    {
        RMesh m = BuildUnuploaded(src);
        int n = src.VertexCount;
        m.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            BoneWeight w = src.BoneWeights[i];
            m.BoneIds[i * 4] = (byte)Math.Clamp(w.Bone0, 0, MaxGpuBones - 1);
            m.BoneIds[i * 4 + 1] = (byte)Math.Clamp(w.Bone1, 0, MaxGpuBones - 1);
            m.BoneIds[i * 4 + 2] = (byte)Math.Clamp(w.Bone2, 0, MaxGpuBones - 1);
            m.BoneIds[i * 4 + 3] = (byte)Math.Clamp(w.Bone3, 0, MaxGpuBones - 1);
            m.BoneWeights[i * 4] = w.Weight0;
            m.BoneWeights[i * 4 + 1] = w.Weight1;
            m.BoneWeights[i * 4 + 2] = w.Weight2;
            m.BoneWeights[i * 4 + 3] = w.Weight3;
        }
        m.BoneCount = MaxGpuBones;
        m.BoneMatrices = (Matrix4x4*)Raylib.MemAlloc((uint)(MaxGpuBones * sizeof(Matrix4x4)));
        for (int i = 0; i < MaxGpuBones; i++)
        {
            m.BoneMatrices[i] = Matrix4x4.Identity;
        }
        Raylib.UploadMesh(ref m, false);
        return new SkinnedGpu(src, src.Version, m, Array.Empty<Vector3>(), Array.Empty<Vector3>(), false) { OnGpu = true };
    }

    private void DrawGpuSkinned(SkinnedMeshRenderer smr, SkinnedGpu entry)
    {
        smr.ComputeSkinMatrices(_boneScratch);
        Matrix4x4* bones = entry.Mesh.BoneMatrices;
        for (int i = 0; i < MaxGpuBones; i++)
        {
            // Raylib multiplies column vectors: the transpose of each row-vector matrix.
            bones[i] = Matrix4x4.Transpose(i < _boneScratch.Count ? _boneScratch[i] : _boneScratch.Count > 0 ? smr.FallbackSkinMatrix : Matrix4x4.Identity);
        }
        Material? material = smr.SharedMaterial;
        Submit(entry.Mesh, skinned: true, material?.Color ?? Rgba.White, material?.Shader == "Unlit", material?.MainTexture, entry.OpaqueColours, Matrix4x4.Identity);
        MeshesDrawn++;
        Triangles += entry.Mesh.TriangleCount;
    }

    private static void Unload(SkinnedGpu s)
    {
        Raylib.UnloadMesh(s.Mesh);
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

    private void DrawTrail(TrailRenderer tr)
    {
        List<(Vector3 Position, float Age)> pts = _trailPoints;
        tr.GetPoints(pts);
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
            Raylib.DrawCylinderEx(pts[i].Position, pts[i + 1].Position, r0, r1, TrailSides, ToRaylib(Rgba.Lerp(tr.StartColor, tr.EndColor, a0)));
            if (pts[i].Position != pts[i + 1].Position)
            {
                Triangles += TrailTrianglesPerSegment;
            }
        }
    }

    /// <summary>Sides of the tube a trail is drawn as.</summary>
    public const int TrailSides = 6;

    /// <summary>Triangles of one trail segment: each side a quad and a wedge of both end caps (the radii never reach 0).</summary>
    public const int TrailTrianglesPerSegment = TrailSides * 4;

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

    private GpuMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? g) && g.Version == mesh.Version)
        {
            return g;
        }
        if (g != null)
        {
            Raylib.UnloadMesh(g.Mesh);
        }
        g = new GpuMesh(Build(mesh, dynamic: false), mesh.Version, OpaqueColours(mesh));
        _meshes[mesh] = g;
        return g;
    }

    // Raylib indexes with 16 bits; bigger meshes go unindexed, one vertex per triangle corner.
    private static bool Indexed(Mesh src) => src.VertexCount <= ushort.MaxValue;

    private RMesh Build(Mesh src, bool dynamic)
    {
        RMesh m = BuildUnuploaded(src);
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    private static RMesh BuildUnuploaded(Mesh src)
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

    private void PruneSkinned() => PruneDestroyed(_skinned, _stale, Unload);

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

    // The product the shader forms from a vertex colour and the material colour, both as bytes, rounded to a byte.
    internal static RColor Multiply(RColor a, RColor b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    internal static RColor ToRaylib(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.Y * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.Z * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.W * 255f), 0f, 255f));

    private sealed record GpuMesh(RMesh Mesh, int Version, bool OpaqueColours);

    /// <summary>One of the pass's shader programs with a raylib material that draws with it and its uniform places.</summary>
    private sealed class LitShader
    {
        private readonly int _lightDir, _lightColor, _ambient, _unlit;
        private int _unlitNow = -1;

        public LitShader(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public Shader Shader { get; }

        public RMaterial Material;

        public void SetLighting(Vector3 dir, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }

        // The program keeps its uniforms, so the flag is sent only when it changes.
        public void SetUnlit(bool unlit)
        {
            int value = unlit ? 1 : 0;
            if (value != _unlitNow)
            {
                Raylib.SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Int);
                _unlitNow = value;
            }
        }

        public void Unload()
        {
            if (Shader.Id != 0)
            {
                Raylib.UnloadShader(Shader);
            }
        }
    }

    private sealed class BoundsOf
    {
        public bool Known;
        public int Version;
        public Vector3 Min;
        public Vector3 Max;
    }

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
            OpaqueColours = Raylib3DPass.OpaqueColours(source);
        }

        public bool OpaqueColours { get; }

        public Mesh Source { get; }
        public int Version { get; }
        public RMesh Mesh { get; }
        public Vector3[] Positions { get; }
        public Vector3[] Normals { get; }
        public (Vector3[] Positions, Vector3[] Normals)? Expanded { get; }

        /// <summary>Skinned by the shader from bone matrices; otherwise the vertices are skinned here and uploaded.</summary>
        public bool OnGpu { get; init; }
    }
}
