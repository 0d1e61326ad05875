using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh deformed by a list of bone transforms; the list and the root bone can be replaced.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    /// <summary>The bind-pose mesh; its bone weights index <see cref="Bones"/>.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones in the order the mesh's weights and bind poses use; a new array re-skins the mesh.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set
        {
            _bones = value == null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
            BonesVersion++;
        }
    }

    /// <summary>Takes a new bone list that nothing else holds, without the copy the setter makes of the caller's array.</summary>
    internal void TakeBones(Transform?[] bones)
    {
        _bones = bones;
        BonesVersion++;
    }

    /// <summary>Changes whenever the bone list is replaced, so drawing layers that keep bones know to look again.</summary>
    public int BonesVersion { get; private set; }

    /// <summary>The bone the mesh hangs from; placement and bounds follow it.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Number of bones in the current list.</summary>
    public int BoneCount => _bones.Length;

    /// <summary>
    /// Records the current world placement of every bone as the bind pose of the mesh, so that the
    /// mesh as it stands in its own space is what the bones show right now.
    /// </summary>
    public void BindToCurrentPose()
    {
        if (SharedMesh == null)
        {
            return;
        }
        Matrix4x4 meshToWorld = TransformMatrices.LocalToWorld(Transform);
        var poses = new Matrix4x4[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? b = _bones[i];
            poses[i] = b == null ? Matrix4x4.Identity : meshToWorld * TransformMatrices.WorldToLocal(b);
        }
        SharedMesh.BindPoses = poses;
    }

    /// <summary>
    /// Writes the skinned world positions (and normals when asked) of every vertex. Weights that name a
    /// bone beyond the list or a missing bone fall back to this renderer's own transform.
    /// </summary>
    public void ComputeWorldVertices(Span<Vector3> positions, Span<Vector3> normals = default)
    {
        Mesh? mesh = SharedMesh;
        if (mesh == null)
        {
            return;
        }
        if (positions.Length < mesh.VertexCount)
        {
            throw new ArgumentException("position buffer too short", nameof(positions));
        }
        Matrix4x4 own = TransformMatrices.LocalToWorld(Transform);
        if (_skin.Length != _bones.Length)
        {
            _skin = new Matrix4x4[_bones.Length];
        }
        Matrix4x4[] bind = mesh.BindPoses;
        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? b = _bones[i];
            _skin[i] = b == null || b.GameObject.IsDestroyed ? own : (i < bind.Length ? bind[i] : Matrix4x4.Identity) * TransformMatrices.LocalToWorld(b);
        }
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        BoneWeight[] w = mesh.BoneWeights;
        bool wantNormals = normals.Length >= mesh.VertexCount && n.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            Matrix4x4 m = i < w.Length ? Blend(w[i], own) : own;
            positions[i] = Vector3.Transform(v[i], m);
            if (wantNormals)
            {
                Vector3 nn = Vector3.TransformNormal(n[i], m);
                float len = nn.Length();
                normals[i] = len > 1e-12f ? nn / len : Vector3.UnitY;
            }
        }
    }

    /// <summary>
    /// The skinning matrix of every bone (bind pose times the bone's world placement), for drawing
    /// layers that skin on the GPU; a missing bone gets <see cref="FallbackSkinMatrix"/>.
    /// </summary>
    public void ComputeSkinMatrices(List<Matrix4x4> into)
    {
        into.Clear();
        Matrix4x4 own = FallbackSkinMatrix;
        Matrix4x4[] bind = SharedMesh?.BindPoses ?? Array.Empty<Matrix4x4>();
        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? b = _bones[i];
            into.Add(b == null || b.GameObject.IsDestroyed ? own : (i < bind.Length ? bind[i] : Matrix4x4.Identity) * TransformMatrices.LocalToWorld(b));
        }
    }

    /// <summary>Where vertices of a missing bone go: with this renderer's own transform.</summary>
    public Matrix4x4 FallbackSkinMatrix => TransformMatrices.LocalToWorld(Transform);

    private Matrix4x4 Blend(in BoneWeight bw, Matrix4x4 fallback)
    {
        Matrix4x4 m = default;
        float total = 0f;
        Add(ref m, ref total, bw.Bone0, bw.Weight0, fallback);
        Add(ref m, ref total, bw.Bone1, bw.Weight1, fallback);
        Add(ref m, ref total, bw.Bone2, bw.Weight2, fallback);
        Add(ref m, ref total, bw.Bone3, bw.Weight3, fallback);
        if (total <= 1e-6f)
        {
            return fallback;
        }
        // Weights that do not sum to 1 would shrink the mesh towards the origin; normalise them.
        return total is > 0.9999f and < 1.0001f ? m : m * (1f / total);
    }

    private void Add(ref Matrix4x4 m, ref float total, int bone, float weight, Matrix4x4 fallback)
    {
        if (weight <= 0f)
        {
            return;
        }
        Matrix4x4 b = bone >= 0 && bone < _skin.Length ? _skin[bone] : fallback;
        m += b * weight;
        total += weight;
    }
}
