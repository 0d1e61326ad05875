/*
 * Builds a glTF model in memory through SharpGLTF and saves it as a binary file. AddRig must run
 * before a skinned AddMesh, and before an AddClip that looks its nodes up by bone name, because
 * both read the joint table it fills. AddMesh turns a MeshBuilder's sections into primitives,
 * sharing materials between equal colours, and AddClip turns keyed values into animation channels.
 * Callers pass engine axes throughout; positions, normals, offsets and keys go through Mirror on
 * their way into the model.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace ArtGen;

/// <summary>
/// One .glb under construction. Geometry is given in the engine's left-handed axes and written in
/// glTF's right-handed ones (x mirrored, windings and rotations mirrored with it), so the engine's
/// loader, which mirrors back, reads what any other glTF tool would write.
/// </summary>
internal sealed class GlbFile
{
    private readonly ModelRoot _model = ModelRoot.CreateModel();
    private readonly Scene _scene;
    private readonly Dictionary<string, Node> _joints = new();
    private readonly Dictionary<(Vector4, bool), Material> _materials = new();

    public GlbFile(string sceneName) => _scene = _model.UseScene(sceneName);

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// A reflection in x keeps turns about x and reverses those about y and z: a 90 degree turn
    /// about y comes out as -90.
    /// </summary>
    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>Adds the player skeleton at the scene root; joints are addressed by bone name afterwards.</summary>
    public Node AddRig()
    {
        foreach (Rig.Bone b in Rig.Bones)
        {
            // A parent has to come before its children in Rig.Bones, or the lookup of its node
            // throws.
            Node n = b.Parent == null ? _scene.CreateNode(b.Name) : _joints[b.Parent].CreateNode(b.Name);
            // Stored as separate scale, rotation and translation rather than a matrix, since glTF
            // allows animation channels only on nodes of that form.
            n.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Mirror(b.Offset));
            _joints[b.Name] = n;
        }
        return _joints["Root"];
    }

    /// <summary>A node with a (possibly skinned) mesh at the scene root, or under a parent node.</summary>
    public Node AddMesh(string name, MeshBuilder mb, bool skinned, Vector3? at = null, Node? parent = null)
    {
        // Must run before the indices are copied below, as it settles the winding in engine axes.
        // It edits the builder itself, but a second pass over the same triangles changes nothing.
        mb.OrientFaces();
        Mesh mesh = _model.CreateMesh(name);
        foreach (MeshBuilder.Section s in mb.Sections)
        {
            MeshPrimitive p = mesh.CreatePrimitive();
            p.SetVertexAccessor("POSITION", Vec3(s.Positions.Select(Mirror).ToArray(), bounds: true));
            p.SetVertexAccessor("NORMAL", Vec3(s.Normals.Select(Mirror).ToArray(), bounds: false));
            if (skinned)
            {
                var joints = new ushort[s.Skins.Count * 4];
                var weights = new Vector4[s.Skins.Count];
                for (int i = 0; i < s.Skins.Count; i++)
                {
                    Skin2 k = s.Skins[i];
                    // These numbers are positions in the skin's joint list, which is bound further
                    // down in Rig.Bones order, so the indices in Skin2 must follow that same
                    // order. Slots three and four stay at joint 0 with weight 0.
                    joints[i * 4] = (ushort)k.A;
                    joints[i * 4 + 1] = (ushort)k.B;
                    // A pair naming one bone twice gets full weight in the first slot, whatever
                    // WeightA says. Otherwise the two weights sum to 1: a WeightA of 0.7 gives
                    // (0.7, 0.3, 0, 0).
                    weights[i] = k.A == k.B ? new Vector4(1f, 0f, 0f, 0f) : new Vector4(k.WeightA, 1f - k.WeightA, 0f, 0f);
                }
                p.SetVertexAccessor("JOINTS_0", Data(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), s.Skins.Count, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT));
                p.SetVertexAccessor("WEIGHTS_0", Data(MemoryMarshal.AsBytes(weights.AsSpan()).ToArray(), s.Skins.Count, DimensionType.VEC4, EncodingType.FLOAT));
            }
            // Mirroring turns every triangle over; swapping two corners turns it back.
            var idx = new uint[s.Indices.Count];
            for (int i = 0; i + 2 < s.Indices.Count; i += 3)
            {
                idx[i] = (uint)s.Indices[i];
                idx[i + 1] = (uint)s.Indices[i + 2];
                idx[i + 2] = (uint)s.Indices[i + 1];
            }
            BufferView iv = _model.UseBufferView(MemoryMarshal.AsBytes(idx.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            Accessor ia = _model.CreateAccessor();
            ia.SetIndexData(iv, 0, idx.Length, IndexEncodingType.UNSIGNED_INT);
            p.SetIndexAccessor(ia);
            p.Material = MaterialOf(s.Color);
        }
        Node node = parent != null ? parent.CreateNode(name) : _scene.CreateNode(name);
        node.Mesh = mesh;
        if (at is { } pos)
        {
            // Relative to the parent node if there is one. For a skinned mesh glTF ignores the
            // node's own transform, so the joints place it instead.
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Mirror(pos));
        }
        if (skinned)
        {
            Skin skin = _model.CreateSkin(name);
            skin.BindJoints(Rig.Bones.Select(b => _joints[b.Name]).ToArray());
            skin.Skeleton = _joints["Root"];
            node.Skin = skin;
        }
        return node;
    }

    /// <summary>A looping or one-shot clip: per joint, local rotations (engine axes) and optional translations by time.</summary>
    public void AddClip(string name, Dictionary<string, SortedDictionary<float, Quaternion>> rotations, Dictionary<string, SortedDictionary<float, Vector3>>? translations = null, Func<string, Node>? nodeOf = null, IEnumerable<(float Time, string Function)>? events = null)
    {
        Animation a = _model.CreateAnimation(name);
        if (events != null)
        {
            // glTF has no clip events; the loader reads them from the animation's extras.
            var list = new System.Text.Json.Nodes.JsonArray();
            foreach ((float time, string function) in events)
            {
                list.Add(new System.Text.Json.Nodes.JsonObject { ["time"] = time, ["function"] = function });
            }
            a.Extras = new System.Text.Json.Nodes.JsonObject { ["events"] = list };
        }
        // Without nodeOf, names are looked up among the rig's joints and an unknown one throws.
        // Pass nodeOf to animate other nodes, such as those AddMesh returns.
        Func<string, Node> find = nodeOf ?? (n => _joints[n]);
        foreach ((string joint, SortedDictionary<float, Quaternion> keys) in rotations)
        {
            // Normalized because glTF requires unit quaternions, and products of several rotations
            // drift slightly from length 1. The final argument asks for linear interpolation
            // between keys.
            a.CreateRotationChannel(find(joint), keys.ToDictionary(k => k.Key, k => Quaternion.Normalize(Mirror(k.Value))), true);
        }
        foreach ((string joint, SortedDictionary<float, Vector3> keys) in translations ?? new())
        {
            a.CreateTranslationChannel(find(joint), keys.ToDictionary(k => k.Key, k => Mirror(k.Value)), true);
        }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _model.SaveGLB(path);
    }

    private Material MaterialOf(Vector4 color)
    {
        // The cutoff leaves room for rounding just below 1, so nearly full alpha stays opaque. The
        // flag follows from the colour, so one colour always maps to one material.
        bool blend = color.W < 0.999f;
        if (_materials.TryGetValue((color, blend), out Material? m))
        {
            return m;
        }
        // The count grows with each material stored, so names run m0, m1, m2 without repeats.
        m = _model.CreateMaterial("m" + _materials.Count);
        m.InitializePBRMetallicRoughness();
        MaterialChannel baseColor = m.FindChannel("BaseColor")!.Value;
        baseColor.Color = color;
        MaterialChannel mr = m.FindChannel("MetallicRoughness")!.Value;
        mr.SetFactor("MetallicFactor", 0f);
        mr.SetFactor("RoughnessFactor", 0.8f);
        // Discs and quads are single sheets with no back faces of their own, so culling would hide
        // them from behind.
        m.DoubleSided = true;
        if (blend)
        {
            m.Alpha = AlphaMode.BLEND;
        }
        _materials[(color, blend)] = m;
        return m;
    }

    private Accessor Vec3(Vector3[] values, bool bounds)
    {
        Accessor a = Data(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), values.Length, DimensionType.VEC3, EncodingType.FLOAT);
        if (bounds)
        {
            // glTF requires minimum and maximum values on position accessors; normals do without.
            a.UpdateBounds();
        }
        return a;
    }

    /// <summary>
    /// Puts one attribute in its own buffer view, tightly packed (stride 0). The byte array must
    /// hold exactly count elements of the given format, for example 8 bytes per vertex for four
    /// unsigned shorts.
    /// </summary>
    private Accessor Data(byte[] bytes, int count, DimensionType dim, EncodingType enc)
    {
        BufferView bv = _model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        Accessor a = _model.CreateAccessor();
        a.SetVertexData(bv, 0, count, new SharpGLTF.Memory.AttributeFormat(dim, enc, false));
        return a;
    }
}
