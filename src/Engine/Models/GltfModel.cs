using System.Numerics;
using Engine.Resources;
using SharpGLTF.Schema2;
using GMesh = SharpGLTF.Schema2.Mesh;
using GNode = SharpGLTF.Schema2.Node;

namespace Engine;

/// <summary>
/// A glTF 2.0 binary model (.glb) read into the engine's own meshes, skins and clips: its node tree
/// becomes scene objects, meshes become mesh renderers (skinned ones keep their joint list and
/// inverse bind matrices), animations become clips whose tracks name nodes by path from the model's
/// roots. glTF is right-handed and the engine left-handed, so x is mirrored on the way in. Materials
/// give their base colour as vertex colour (one draw per mesh); blended ones make the mesh transparent.
/// </summary>
public sealed class GltfModel : Engine.Resources.Asset, ISceneObjectAsset
{
    private readonly List<NodeData> _roots = new();
    private readonly List<NodeData> _nodes = new();
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    private GltfModel()
    {
    }

    /// <summary>The model's clips by animation name.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    /// <summary>The names of every node, in depth-first order from the scene's roots.</summary>
    public IEnumerable<string> NodeNames => _nodes.Select(n => n.Name);

    /// <summary>A clip by animation name, or null.</summary>
    public AnimationClip? Clip(string name) => _clips.TryGetValue(name, out AnimationClip? c) ? c : null;

    /// <summary>Reads a .glb; malformed content throws FormatException.</summary>
    public static GltfModel Parse(byte[] glb, string name)
    {
        ModelRoot root;
        try
        {
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new FormatException(name + ": not a readable glTF binary: " + ex.Message, ex);
        }
        var model = new GltfModel { Name = name };
        SharpGLTF.Schema2.Scene? scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        if (scene == null)
        {
            return model;
        }
        var byNode = new Dictionary<GNode, NodeData>();
        foreach (GNode n in scene.VisualChildren)
        {
            model._roots.Add(model.Read(n, null, byNode));
        }
        foreach (NodeData d in model._nodes)
        {
            if (d.Source?.Skin is { } skin)
            {
                d.Joints = new NodeData?[skin.JointsCount];
                d.BindPoses = new Matrix4x4[skin.JointsCount];
                for (int i = 0; i < skin.JointsCount; i++)
                {
                    (GNode joint, Matrix4x4 ibm) = skin.GetJoint(i);
                    d.Joints[i] = byNode.GetValueOrDefault(joint);
                    d.BindPoses[i] = MirrorMatrix(ibm);
                }
                d.SkeletonRoot = skin.Skeleton != null ? byNode.GetValueOrDefault(skin.Skeleton) : d.Joints.FirstOrDefault();
                if (d.Mesh != null)
                {
                    d.Mesh.BindPoses = d.BindPoses;
                }
            }
        }
        foreach (Animation a in root.LogicalAnimations)
        {
            model._clips[a.Name ?? ("Clip" + a.LogicalIndex)] = ReadClip(a, byNode);
        }
        // A kept model holds the engine's data only, not the whole glTF document.
        foreach (NodeData d in model._nodes)
        {
            d.Source = null;
        }
        return model;
    }

    // Every bundle load decodes its files anew (a bundle released and loaded again, a game started again in the same
    // process): the same file is read into engine meshes, skins and clips once per process and shared by content.
    // Instances stay apart, since each builds its own objects, renderers and materials; the shared meshes and clips
    // are not changed after reading.
    private static readonly Dictionary<(string Name, string Content), GltfModel> s_parsed = new();

    internal static object FromSource(AssetSource src) => ParseShared(src.Bytes, src.Name);

    /// <summary>
    /// The model read from these bytes under this name, read once per process: a later call with the same name and
    /// content returns the same model. Malformed content throws FormatException every time.
    /// </summary>
    public static GltfModel ParseShared(byte[] glb, string name)
    {
        var key = (name, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(glb)));
        lock (s_parsed)
        {
            if (s_parsed.TryGetValue(key, out GltfModel? known))
            {
                return known;
            }
        }
        GltfModel model = Parse(glb, name);
        lock (s_parsed)
        {
            return s_parsed.TryAdd(key, model) ? model : s_parsed[key];
        }
    }

    /// <summary>Builds the model's node tree under the parent; the roots are returned in a holder object named after the model.</summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        var holder = new GameObject(Name, parent);
        BuildInto(holder.Transform);
        return holder;
    }

    /// <summary>Builds the model's root nodes as children of an existing object (a template node that names this model).</summary>
    public void BuildInto(Transform parent)
    {
        var made = new Dictionary<NodeData, GameObject>();
        foreach (NodeData r in _roots)
        {
            Build(r, parent, made);
        }
        foreach ((NodeData d, GameObject obj) in made)
        {
            if (d.Mesh == null)
            {
                continue;
            }
            if (d.Joints != null)
            {
                AddSkinned(obj, d,
                    d.Joints.Select(j => j != null && made.TryGetValue(j, out GameObject? g) ? g.Transform : null).ToArray(),
                    d.SkeletonRoot != null && made.TryGetValue(d.SkeletonRoot, out GameObject? root) ? root.Transform : null);
            }
            else
            {
                obj.AddComponent<MeshFilter>().Mesh = d.Mesh;
                obj.AddComponent<MeshRenderer>().SharedMaterial = MaterialOf(d.Mesh, d.Transparent);
            }
        }
    }

    /// <summary>
    /// Dresses a skeleton that is already built with the model's skinned meshes alone: each skinned node becomes the
    /// parent's last child with the node's local pose and a skinned renderer on the bones <paramref name="findBone"/>
    /// gives for its joints' names, its root bone the one of the root joint's name. That is what a copy of the model
    /// gives for those nodes once they are moved under the parent keeping their local values and bound to the
    /// skeleton's namesakes, without building and destroying the model's own skeleton. Builds nothing and returns
    /// null when a skinned node has children, a joint is missing or not found, or the root joint is not a joint.
    /// </summary>
    public List<SkinnedMeshRenderer>? BuildSkinnedOnto(Transform parent, Func<string, Transform?> findBone)
    {
        ArgumentNullException.ThrowIfNull(findBone);
        return BuildSkinned(parent, findBone, null, null);
    }

    /// <summary>
    /// <see cref="BuildSkinnedOnto(Transform, Func{string, Transform?})"/> with each joint bound to the first transform
    /// of its name at or below <paramref name="skeleton"/> in hierarchy order, inactive ones included, as found before
    /// anything is built. One walk looks up the joints' names among the skeleton's, instead of a map of every name
    /// of the skeleton made for each part.
    /// </summary>
    public List<SkinnedMeshRenderer>? BuildSkinnedOnto(Transform parent, Transform skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        Dictionary<string, int> slots = JointSlots();
        var found = new Transform?[slots.Count];
        int left = found.Length;
        FindFirst(skeleton, slots, found, ref left);
        return BuildSkinned(parent, null, slots, found);
    }

    // Every joint name of the model's skinned nodes with a slot of its own, made at the first dressing: a model does
    // not change once read. Two threads may both make it; either is the same.
    private Dictionary<string, int>? _jointSlots;

    private Dictionary<string, int> JointSlots()
    {
        if (Volatile.Read(ref _jointSlots) is { } made)
        {
            return made;
        }
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (NodeData d in _nodes)
        {
            if (d.Mesh != null && d.Joints != null)
            {
                foreach (NodeData? joint in d.Joints)
                {
                    if (joint != null)
                    {
                        slots.TryAdd(joint.Name, slots.Count);
                    }
                }
            }
        }
        Volatile.Write(ref _jointSlots, slots);
        return slots;
    }

    // Depth first by index, the first of each name kept; it stops once every name has been found.
    private static void FindFirst(Transform t, Dictionary<string, int> slots, Transform?[] found, ref int left)
    {
        if (slots.TryGetValue(t.GameObject.Name, out int slot) && found[slot] == null)
        {
            found[slot] = t;
            left--;
        }
        for (int i = 0; i < t.ChildCount && left > 0; i++)
        {
            FindFirst(t.GetChild(i), slots, found, ref left);
        }
    }

    private List<SkinnedMeshRenderer>? BuildSkinned(Transform parent, Func<string, Transform?>? findBone, Dictionary<string, int>? slots, Transform?[]? found)
    {
        var skinned = new List<(NodeData Node, Transform[] Bones, Transform? Root)>();
        foreach (NodeData d in _nodes)
        {
            if (d.Mesh == null || d.Joints == null)
            {
                continue;
            }
            if (d.Children.Count > 0)
            {
                return null;
            }
            var bones = new Transform[d.Joints.Length];
            Transform? root = null;
            for (int i = 0; i < bones.Length; i++)
            {
                if (d.Joints[i] is not { } joint
                    || (findBone != null ? findBone(joint.Name) : found![slots![joint.Name]]) is not { } bone)
                {
                    return null;
                }
                bones[i] = bone;
                if (d.SkeletonRoot != null && root == null && joint.Name == d.SkeletonRoot.Name)
                {
                    root = bone;
                }
            }
            if (d.SkeletonRoot != null && root == null)
            {
                return null;
            }
            skinned.Add((d, bones, root));
        }
        var made = new List<SkinnedMeshRenderer>(skinned.Count);
        foreach ((NodeData d, Transform[] bones, Transform? root) in skinned)
        {
            made.Add(AddSkinned(NewNode(d, parent), d, bones, root));
        }
        return made;
    }

    // A node's object under the parent with the node's local pose.
    private static GameObject NewNode(NodeData d, Transform parent)
    {
        var obj = new GameObject(d.Name, parent);
        obj.Transform.LocalPosition = d.Position;
        obj.Transform.LocalRotation = d.Rotation;
        obj.Transform.LocalScale = d.Scale;
        return obj;
    }

    private static SkinnedMeshRenderer AddSkinned(GameObject obj, NodeData d, Transform?[] bones, Transform? root)
    {
        var smr = obj.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = d.Mesh;
        smr.SharedMaterial = MaterialOf(d.Mesh!, d.Transparent);
        smr.TakeBones(bones);
        smr.RootBone = root;
        return smr;
    }

    private static Material MaterialOf(Mesh mesh, bool transparent) => new(mesh.Name, transparent ? "Transparent" : "Standard");

    private static void Build(NodeData d, Transform parent, Dictionary<NodeData, GameObject> made)
    {
        GameObject obj = NewNode(d, parent);
        made[d] = obj;
        foreach (NodeData c in d.Children)
        {
            Build(c, obj.Transform, made);
        }
    }

    private NodeData Read(GNode n, NodeData? parent, Dictionary<GNode, NodeData> byNode)
    {
        SharpGLTF.Transforms.AffineTransform t = n.LocalTransform;
        Matrix4x4.Decompose(MirrorMatrix(t.Matrix), out Vector3 scale, out Quaternion rotation, out Vector3 translation);
        var d = new NodeData(n, n.Name ?? ("Node" + n.LogicalIndex))
        {
            Position = translation,
            Rotation = rotation,
            Scale = scale,
            Path = parent == null ? n.Name ?? "" : parent.Path + "/" + n.Name,
        };
        byNode[n] = d;
        _nodes.Add(d);
        if (n.Mesh != null)
        {
            (d.Mesh, d.Transparent) = ReadMesh(n.Mesh, n.Skin != null);
        }
        foreach (GNode c in n.VisualChildren)
        {
            d.Children.Add(Read(c, d, byNode));
        }
        return d;
    }

    private static (Mesh, bool) ReadMesh(GMesh gm, bool skinned)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Vector4>();
        var bw = new List<BoneWeight>();
        var tris = new List<int>();
        bool transparent = false;
        foreach (MeshPrimitive p in gm.Primitives)
        {
            if (p.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES || p.GetVertexAccessor("POSITION") is not { } pa)
            {
                continue;
            }
            int start = pos.Count;
            IList<Vector3> ps = pa.AsVector3Array();
            IList<Vector3>? ns = p.GetVertexAccessor("NORMAL")?.AsVector3Array();
            IList<Vector2>? ts = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            IList<Vector4>? cs = p.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            IList<Vector4>? js = skinned ? p.GetVertexAccessor("JOINTS_0")?.AsVector4Array() : null;
            IList<Vector4>? ws = skinned ? p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array() : null;
            Vector4 baseColor = BaseColor(p.Material);
            transparent |= p.Material?.Alpha == AlphaMode.BLEND;
            for (int i = 0; i < ps.Count; i++)
            {
                pos.Add(Mirror(ps[i]));
                nrm.Add(ns != null && i < ns.Count ? Mirror(ns[i]) : Vector3.UnitY);
                uv.Add(ts != null && i < ts.Count ? ts[i] : Vector2.Zero);
                col.Add(cs != null && i < cs.Count ? cs[i] * baseColor : baseColor);
                if (js != null && ws != null && i < js.Count && i < ws.Count)
                {
                    Vector4 j = js[i], w = ws[i];
                    bw.Add(new BoneWeight((int)j.X, w.X, (int)j.Y, w.Y, (int)j.Z, w.Z, (int)j.W, w.W));
                }
                else if (skinned)
                {
                    bw.Add(new BoneWeight(0, 0f));
                }
            }
            // Mirroring x turns each triangle over; two corners swap to keep the front face in front.
            foreach ((int a, int b, int c) in p.GetTriangleIndices())
            {
                tris.Add(start + a);
                tris.Add(start + c);
                tris.Add(start + b);
            }
        }
        var mesh = new Mesh(gm.Name ?? "Mesh")
        {
            Vertices = pos.ToArray(),
            Normals = nrm.ToArray(),
            Uv = uv.ToArray(),
            Colors = col.ToArray(),
            Triangles = tris.ToArray(),
            BoneWeights = bw.ToArray(),
        };
        return (mesh, transparent);
    }

    private static Vector4 BaseColor(SharpGLTF.Schema2.Material? m)
    {
        if (m?.FindChannel("BaseColor") is { } ch)
        {
            return ch.Color;
        }
        return Vector4.One;
    }

    private static AnimationClip ReadClip(Animation a, Dictionary<GNode, NodeData> byNode)
    {
        var clip = new AnimationClip(a.Name ?? "Clip");
        foreach (AnimationChannel ch in a.Channels)
        {
            if (ch.TargetNode == null || !byNode.TryGetValue(ch.TargetNode, out NodeData? d))
            {
                continue;
            }
            AnimationTrack track = clip.Track(d.Path);
            switch (ch.TargetNodePath)
            {
                case PropertyPath.translation when ch.GetTranslationSampler() is { } s:
                    foreach ((float t, Vector3 v) in s.GetLinearKeys())
                    {
                        track.Positions.Add(new(t, Mirror(v)));
                    }
                    break;
                case PropertyPath.rotation when ch.GetRotationSampler() is { } s:
                    foreach ((float t, Quaternion q) in s.GetLinearKeys())
                    {
                        track.Rotations.Add(new(t, Mirror(q)));
                    }
                    break;
                case PropertyPath.scale when ch.GetScaleSampler() is { } s:
                    foreach ((float t, Vector3 v) in s.GetLinearKeys())
                    {
                        track.Scales.Add(new(t, v));
                    }
                    break;
            }
        }
        // glTF has no clip events: they travel in the animation's extras as {"events": [{"time", "function", "int"}]}.
        if (a.Extras is System.Text.Json.Nodes.JsonObject extras && extras["events"] is System.Text.Json.Nodes.JsonArray events)
        {
            foreach (System.Text.Json.Nodes.JsonNode? e in events)
            {
                if (e?["function"]?.GetValue<string>() is string fn && e["time"] is { } time)
                {
                    clip.AddEvent(new AnimationEvent(fn, time.GetValue<float>()) { IntParameter = e["int"]?.GetValue<int>() ?? 0 });
                }
            }
        }
        // Tracks name nodes from the model's roots; a clip played on an object above the roots finds them by these paths.
        return clip;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    // S M S with S = diag(-1, 1, 1, 1): the same mirror for a whole matrix.
    private static Matrix4x4 MirrorMatrix(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(-1f, 1f, 1f);
        return s * m * s;
    }

    private sealed class NodeData
    {
        public NodeData(GNode source, string name) => (Source, Name) = (source, name);

        /// <summary>The glTF node, while the model is being read.</summary>
        public GNode? Source { get; set; }
        public string Name { get; }
        public string Path { get; init; } = "";
        public Vector3 Position { get; init; }
        public Quaternion Rotation { get; init; } = Quaternion.Identity;
        public Vector3 Scale { get; init; } = Vector3.One;
        public List<NodeData> Children { get; } = new();
        public Mesh? Mesh { get; set; }
        public bool Transparent { get; set; }
        public NodeData?[]? Joints { get; set; }
        public Matrix4x4[]? BindPoses { get; set; }
        public NodeData? SkeletonRoot { get; set; }
    }
}
