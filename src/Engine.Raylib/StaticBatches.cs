using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// Opaque mesh renderers that have kept their mesh, placement and material for a few frames, merged per look
/// (lit or unlit, texture) into world-space meshes that are uploaded once and drawn with one call each. A member
/// that moves or changes leaves at once and the merged meshes are built again; it joins again once it has stood
/// still, so things that move every frame are never merged. Material colours are baked into the vertex colours.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must keep its state before it is merged.</summary>
    public const int SettleFrames = 8;

    private readonly Dictionary<MeshRenderer, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _wanted = new();
    private readonly List<MeshRenderer> _built = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<MeshRenderer> _gone = new();
    private bool _builtChanged;
    private int _frame;

    /// <summary>The merged meshes of the last <see cref="Commit"/>, in drawing order.</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Renderers drawn by the merged meshes.</summary>
    public int MemberCount => _built.Count;

    /// <summary>Times the merged meshes were built (for tests: a scene standing still builds once).</summary>
    public int Builds { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _wanted.Clear();
    }

    /// <summary>
    /// Notes this frame's state of an opaque renderer, offered in drawing order; true when the merged meshes draw it
    /// (after <see cref="Commit"/>), false when the caller draws it alone.
    /// </summary>
    public bool Offer(MeshRenderer r, Mesh mesh, in Matrix4x4 world, Material? material)
    {
        Vector4 color = material?.Color ?? Rgba.White;
        bool unlit = material?.Shader == "Unlit";
        Texture2D? texture = material?.MainTexture;
        if (!_states.TryGetValue(r, out State? s))
        {
            s = new State();
            _states[r] = s;
            s.Set(mesh, world, color, unlit, texture, _frame);
        }
        else if (!s.Same(mesh, world, color, unlit, texture))
        {
            s.Set(mesh, world, color, unlit, texture, _frame);
            _builtChanged |= s.InBatch;
        }
        s.SeenAt = _frame;
        if (_frame - s.Since < SettleFrames || !s.Mergeable)
        {
            return false;
        }
        _wanted.Add(r);
        return true;
    }

    /// <summary>Forgets renderers not offered this frame and builds the merged meshes again if their members changed.</summary>
    public void Commit()
    {
        _gone.Clear();
        foreach ((MeshRenderer r, State s) in _states)
        {
            if (s.SeenAt != _frame)
            {
                _gone.Add(r);
            }
        }
        foreach (MeshRenderer r in _gone)
        {
            _builtChanged |= _states[r].InBatch;
            _states.Remove(r);
        }
        if (!_builtChanged && SameMembers())
        {
            return;
        }
        Build();
    }

    public void Dispose()
    {
        Unload();
        _states.Clear();
        _built.Clear();
    }

    private bool SameMembers()
    {
        if (_wanted.Count != _built.Count)
        {
            return false;
        }
        for (int i = 0; i < _wanted.Count; i++)
        {
            if (!ReferenceEquals(_wanted[i], _built[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Unload()
    {
        foreach (Chunk c in _chunks)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
        _chunks.Clear();
    }

    private void Build()
    {
        Unload();
        foreach (MeshRenderer r in _built)
        {
            if (_states.TryGetValue(r, out State? s))
            {
                s.InBatch = false;
            }
        }
        _built.Clear();
        _built.AddRange(_wanted);
        _builtChanged = false;
        Builds++;
        if (_built.Count == 0)
        {
            return;
        }
        // One look after another, each in the order offered (small things first), cut where 16-bit indices end.
        var looks = new List<(bool Unlit, Texture2D? Texture, List<State> Members)>();
        foreach (MeshRenderer r in _built)
        {
            State s = _states[r];
            s.InBatch = true;
            int look = looks.FindIndex(l => l.Unlit == s.Unlit && ReferenceEquals(l.Texture, s.Texture));
            if (look < 0)
            {
                looks.Add((s.Unlit, s.Texture, new List<State>()));
                look = looks.Count - 1;
            }
            looks[look].Members.Add(s);
        }
        var part = new List<State>();
        foreach ((bool unlit, Texture2D? texture, List<State> members) in looks)
        {
            int vertices = 0;
            part.Clear();
            foreach (State s in members)
            {
                if (vertices + s.Mesh.VertexCount > ushort.MaxValue)
                {
                    _chunks.Add(BuildChunk(part, vertices, unlit, texture));
                    part.Clear();
                    vertices = 0;
                }
                part.Add(s);
                vertices += s.Mesh.VertexCount;
            }
            if (part.Count > 0)
            {
                _chunks.Add(BuildChunk(part, vertices, unlit, texture));
            }
        }
    }

    private static Chunk BuildChunk(List<State> members, int vertexCount, bool unlit, Texture2D? texture)
    {
        int indexCount = 0;
        foreach (State s in members)
        {
            indexCount += s.Mesh.Triangles.Length;
        }
        RMesh m = MeshMerge.Allocate(vertexCount, indexCount);
        int vi = 0, ii = 0;
        foreach (State s in members)
        {
            // Normals go through the inverse transpose, as the shader's normal matrix would take them.
            MeshMerge.Append(m, s.Mesh, vi, ii, Raylib3DPass.ToRaylib(s.Color), s.World, Matrix4x4.Transpose(s.Inverse));
            vi += s.Mesh.VertexCount;
            ii += s.Mesh.Triangles.Length;
        }
        bool opaque = MeshMerge.OpaqueColours(m);
        Raylib.UploadMesh(ref m, false);
        return new Chunk(m, unlit, texture, members.Count, opaque);
    }

    /// <summary>One merged, uploaded mesh in world space.</summary>
    internal sealed record Chunk(RMesh Mesh, bool Unlit, Texture2D? Texture, int Members, bool OpaqueColours);

    private sealed class State
    {
        public Mesh Mesh = null!;
        public int Version;
        public Matrix4x4 World;
        public Matrix4x4 Inverse;
        public Vector4 Color;
        public bool Unlit;
        public Texture2D? Texture;
        public int Since;
        public int SeenAt;
        public bool InBatch;
        public bool Mergeable;

        public bool Same(Mesh mesh, in Matrix4x4 world, Vector4 color, bool unlit, Texture2D? texture) =>
            ReferenceEquals(mesh, Mesh) && mesh.Version == Version && world == World && color == Color && unlit == Unlit && ReferenceEquals(texture, Texture);

        public void Set(Mesh mesh, in Matrix4x4 world, Vector4 color, bool unlit, Texture2D? texture, int frame)
        {
            Mesh = mesh;
            Version = mesh.Version;
            World = world;
            Color = color;
            Unlit = unlit;
            Texture = texture;
            Since = frame;
            // A mesh too big for 16-bit indices, or a placement that flattens it, is drawn on its own as before.
            Mergeable = Matrix4x4.Invert(world, out Inverse) && mesh.VertexCount <= ushort.MaxValue && mesh.Triangles.Length % 3 == 0;
        }
    }
}
