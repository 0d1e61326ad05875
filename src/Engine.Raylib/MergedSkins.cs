using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// Skinned parts that hang under the same object (a character's body, face, hair and clothes) merged into one
/// bind-pose mesh per look that is uploaded once and skinned on the GPU: one draw per character instead of one per
/// part. A bone shared by parts with the same bind pose takes one of the shader's bone slots; a group that needs
/// more slots or vertices than one draw holds is cut into several. A part that is added, hidden, re-boned or
/// recoloured makes its group build again. Material colours are baked into the vertex colours.
/// </summary>
internal sealed class MergedSkins : IDisposable
{
    // A group not offered for this many frames is let go with its meshes.
    private const int KeepUnseenFrames = 30;

    private readonly Dictionary<(Transform Owner, bool Unlit, Texture2D? Texture), Group> _groups = new();
    private readonly List<(Transform, bool, Texture2D?)> _gone = new();
    private readonly List<Group> _order = new();
    private int _frame;

    /// <summary>Times a group was built (for tests: an unchanged character builds once).</summary>
    public int Builds { get; private set; }

    /// <summary>This frame's groups, in the order their first part was offered.</summary>
    public IReadOnlyList<Group> Groups => _order;

    public void BeginFrame()
    {
        _frame++;
        _order.Clear();
    }

    /// <summary>Takes an opaque part that the GPU can skin; it is drawn with its group.</summary>
    public void Offer(SkinnedMeshRenderer smr, Mesh mesh, Material? material)
    {
        bool unlit = material?.Shader == "Unlit";
        Texture2D? texture = material?.MainTexture;
        var key = (smr.Transform.Parent ?? smr.Transform, unlit, texture);
        if (!_groups.TryGetValue(key, out Group? g))
        {
            g = new Group(unlit, texture);
            _groups[key] = g;
        }
        if (g.SeenAt != _frame)
        {
            g.SeenAt = _frame;
            g.Wanted.Clear();
            _order.Add(g);
        }
        g.Wanted.Add(new Part(smr, mesh, mesh.Version, mesh.BindPoses, smr.BonesVersion, material?.Color ?? Rgba.White));
    }

    /// <summary>Lets go of groups unseen for a while and builds again the groups whose parts changed.</summary>
    public void Commit()
    {
        _gone.Clear();
        foreach ((var key, Group g) in _groups)
        {
            if (_frame - g.SeenAt > KeepUnseenFrames)
            {
                _gone.Add(key);
            }
        }
        foreach (var key in _gone)
        {
            _groups[key].Unload();
            _groups.Remove(key);
        }
        foreach (Group g in _order)
        {
            if (g.Changed())
            {
                g.Build();
                Builds++;
            }
        }
    }

    public void Dispose()
    {
        foreach (Group g in _groups.Values)
        {
            g.Unload();
        }
        _groups.Clear();
        _order.Clear();
    }

    /// <summary>What a part looked like when its group was built.</summary>
    internal readonly record struct Part(SkinnedMeshRenderer Renderer, Mesh Mesh, int Version, Matrix4x4[] BindPoses, int BonesVersion, Vector4 Color)
    {
        public bool SameAs(in Part o) =>
            ReferenceEquals(Renderer, o.Renderer) && ReferenceEquals(Mesh, o.Mesh) && Version == o.Version
            && ReferenceEquals(BindPoses, o.BindPoses) && BonesVersion == o.BonesVersion && Color == o.Color;
    }

    /// <summary>Where one bone slot's matrix comes from: a bone and its bind pose, a part's own placement, or nothing.</summary>
    internal readonly record struct Slot(Transform? Bone, Matrix4x4 Bind, SkinnedMeshRenderer? OwnOf);

    internal sealed class Group
    {
        private readonly List<Part> _built = new();
        private readonly List<Chunk> _chunks = new();

        public Group(bool unlit, Texture2D? texture)
        {
            Unlit = unlit;
            Texture = texture;
        }

        public bool Unlit { get; }

        public Texture2D? Texture { get; }

        public List<Part> Wanted { get; } = new();

        public int SeenAt { get; set; } = -1;

        public IReadOnlyList<Chunk> Chunks => _chunks;

        public int PartCount => _built.Count;

        public bool Changed()
        {
            if (Wanted.Count != _built.Count)
            {
                return true;
            }
            for (int i = 0; i < Wanted.Count; i++)
            {
                if (!Wanted[i].SameAs(_built[i]))
                {
                    return true;
                }
            }
            foreach (Chunk c in _chunks)
            {
                foreach (Slot s in c.Slots)
                {
                    // A destroyed bone is drawn with its part's own placement; the slots are laid out again for it.
                    if (s.Bone != null && s.Bone.GameObject.IsDestroyed)
                    {
                        return true;
                    }
                }
            }
            return false;
        }

        public void Unload()
        {
            foreach (Chunk c in _chunks)
            {
                Raylib.UnloadMesh(c.Mesh);
            }
            _chunks.Clear();
        }

        public void Build()
        {
            Unload();
            _built.Clear();
            _built.AddRange(Wanted);
            var slots = new List<Slot>();
            var parts = new List<(Part Part, int[] SlotOf)>();
            int vertices = 0;
            foreach (Part p in _built)
            {
                int[]? slotOf = SlotsOf(p, slots, out List<Slot> added);
                if (slotOf == null || vertices + p.Mesh.VertexCount > ushort.MaxValue)
                {
                    // This part does not fit beside the others: close the chunk and start the next with it.
                    if (parts.Count > 0)
                    {
                        _chunks.Add(BuildChunk(parts, slots, vertices));
                    }
                    parts.Clear();
                    slots = new List<Slot>();
                    vertices = 0;
                    slotOf = SlotsOf(p, slots, out added)!;
                }
                slots.AddRange(added);
                parts.Add((p, slotOf));
                vertices += p.Mesh.VertexCount;
            }
            if (parts.Count > 0)
            {
                _chunks.Add(BuildChunk(parts, slots, vertices));
            }
        }

        // The slot of each of the part's bones (indices as the GPU path clamps them), sharing slots already taken by
        // an equal bone and bind pose; null when the slots would run out.
        private static int[]? SlotsOf(Part p, List<Slot> taken, out List<Slot> added)
        {
            added = new List<Slot>();
            Transform?[] bones = p.Renderer.Bones;
            Matrix4x4[] bind = p.BindPoses;
            var slotOf = new int[Raylib3DPass.MaxGpuBones];
            bool[] used = UsedSlots(p.Mesh);
            for (int i = 0; i < slotOf.Length; i++)
            {
                Slot want;
                if (i < bones.Length)
                {
                    Transform? b = bones[i];
                    want = b == null || b.GameObject.IsDestroyed
                        ? new Slot(null, Matrix4x4.Identity, p.Renderer)
                        : new Slot(b, i < bind.Length ? bind[i] : Matrix4x4.Identity, null);
                }
                else
                {
                    // Beyond the list: the part's own placement, or nothing when it has no bones at all.
                    want = bones.Length > 0 ? new Slot(null, Matrix4x4.Identity, p.Renderer) : new Slot(null, Matrix4x4.Identity, null);
                }
                if (!used[i])
                {
                    slotOf[i] = -1;
                    continue;
                }
                int at = taken.IndexOf(want);
                if (at < 0)
                {
                    at = added.IndexOf(want);
                    if (at < 0)
                    {
                        added.Add(want);
                        at = added.Count - 1;
                    }
                    at += taken.Count;
                }
                if (at >= Raylib3DPass.MaxGpuBones)
                {
                    return null;
                }
                slotOf[i] = at;
            }
            return slotOf;
        }

        // The bone indices (clamped as the GPU path clamps them) that some vertex gives a weight.
        private static bool[] UsedSlots(Mesh mesh)
        {
            var used = new bool[Raylib3DPass.MaxGpuBones];
            foreach (BoneWeight w in mesh.BoneWeights)
            {
                Mark(w.Bone0, w.Weight0);
                Mark(w.Bone1, w.Weight1);
                Mark(w.Bone2, w.Weight2);
                Mark(w.Bone3, w.Weight3);
            }
            return used;

            void Mark(int bone, float weight)
            {
                if (weight > 0f)
                {
                    used[Clamp(bone)] = true;
                }
            }
        }

        private static int Clamp(int bone) => Math.Clamp(bone, 0, Raylib3DPass.MaxGpuBones - 1);

        private unsafe Chunk BuildChunk(List<(Part Part, int[] SlotOf)> parts, List<Slot> slots, int vertexCount)
        {
            int indexCount = 0;
            foreach ((Part p, int[] _) in parts)
            {
                indexCount += p.Mesh.Triangles.Length;
            }
            RMesh m = MeshMerge.Allocate(vertexCount, indexCount);
            m.BoneIds = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
            m.BoneWeights = (float*)Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
            int vi = 0, ii = 0;
            foreach ((Part p, int[] slotOf) in parts)
            {
                Mesh src = p.Mesh;
                MeshMerge.Append(m, src, vi, ii, Raylib3DPass.ToRaylib(p.Color), null, Matrix4x4.Identity);
                for (int i = 0; i < src.VertexCount; i++)
                {
                    BoneWeight w = src.BoneWeights[i];
                    SetBone(m, vi + i, 0, slotOf, w.Bone0, w.Weight0);
                    SetBone(m, vi + i, 1, slotOf, w.Bone1, w.Weight1);
                    SetBone(m, vi + i, 2, slotOf, w.Bone2, w.Weight2);
                    SetBone(m, vi + i, 3, slotOf, w.Bone3, w.Weight3);
                }
                vi += src.VertexCount;
                ii += src.Triangles.Length;
            }
            m.BoneCount = Raylib3DPass.MaxGpuBones;
            m.BoneMatrices = (Matrix4x4*)Raylib.MemAlloc((uint)(Raylib3DPass.MaxGpuBones * sizeof(Matrix4x4)));
            for (int i = 0; i < Raylib3DPass.MaxGpuBones; i++)
            {
                m.BoneMatrices[i] = Matrix4x4.Identity;
            }
            bool opaque = MeshMerge.OpaqueColours(m);
            Raylib.UploadMesh(ref m, false);
            return new Chunk(m, slots.ToArray(), parts.Count, opaque);
        }

        private static unsafe void SetBone(RMesh m, int vertex, int corner, int[] slotOf, int bone, float weight)
        {
            int slot = slotOf[Clamp(bone)];
            m.BoneIds[vertex * 4 + corner] = (byte)Math.Max(slot, 0);
            m.BoneWeights[vertex * 4 + corner] = weight;
        }
    }

    /// <summary>One merged bind-pose mesh and where each of its bone slots' matrices come from.</summary>
    internal sealed record Chunk(RMesh Mesh, Slot[] Slots, int Parts, bool OpaqueColours);

}
