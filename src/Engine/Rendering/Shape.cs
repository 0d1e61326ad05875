using System.Numerics;
using Engine.Resources;

namespace Engine;

/// <summary>
/// What a template says an object draws: a built-in shape or a mesh file, a colour, and optionally the
/// bones it is skinned to. When the object wakes it gets the matching mesh filter and mesh renderer, or
/// a skinned mesh renderer bound to the named bones in their current (template) pose.
/// </summary>
public sealed class Shape : Component
{
    /// <summary>A <see cref="PrimitiveType"/> name, used when <see cref="Mesh"/> is empty.</summary>
    public string Primitive = "Cube";

    /// <summary>Resource path of a mesh file ("Models/racket_1"), or empty for the primitive.</summary>
    public string Mesh = "";

    /// <summary>Red, green, blue and optionally alpha, 0..1.</summary>
    public float[] Color = { 1f, 1f, 1f, 1f };

    /// <summary>"Standard" (lit), "Unlit" or "Transparent".</summary>
    public string Shader = "Standard";

    /// <summary>Names of the bones the mesh is skinned to, looked up from the hierarchy's root; empty for a plain mesh.</summary>
    public string[] Bones = Array.Empty<string>();

    /// <summary>Name of the root bone; the first bone when empty.</summary>
    public string RootBone = "";

    public override void Awake()
    {
        Mesh? mesh = LoadMesh(GameObject.Name);
        if (mesh == null)
        {
            return;
        }
        var material = new Material(GameObject.Name, Shader) { Color = Rgba.FromArray(Color) };
        if (Bones.Length == 0)
        {
            (GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh = mesh;
            (GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>()).SharedMaterial = material;
            return;
        }
        var bones = new Transform?[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            bones[i] = FindBone(Transform.Root, Bones[i]);
            if (bones[i] == null)
            {
                Log.Warning("Shape on " + GameObject.Name + ": bone '" + Bones[i] + "' not found.");
            }
        }
        SkinnedMeshRenderer smr = GameObject.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterial = material;
        smr.Bones = bones;
        smr.RootBone = RootBone.Length > 0 ? FindBone(Transform.Root, RootBone) : bones[0];
        if (mesh.BoneWeights.Length == mesh.VertexCount && mesh.BindPoses.Length == bones.Length)
        {
            smr.SharedMesh = mesh;
            return;
        }
        // A mesh without its own skin follows the first bone rigidly, bound as the template places it.
        Mesh rigid = mesh.Clone();
        var weights = new BoneWeight[rigid.VertexCount];
        Array.Fill(weights, BoneWeight.Rigid(0));
        rigid.BoneWeights = weights;
        smr.SharedMesh = rigid;
        smr.BindToCurrentPose();
    }

    /// <summary>
    /// The mesh and colour this shape draws, when it can be drawn as part of a mesh merged with others: no bones, an
    /// opaque colour, the lit or the unlit look. Null otherwise, or when its mesh is not found (left to the shape's
    /// own object to warn of). Asked of a shape attached to no object.
    /// </summary>
    internal (Mesh Mesh, Vector4 Color)? MergeablePart()
    {
        Vector4 color = Rgba.FromArray(Color);
        if (Bones.Length > 0 || Shader is not ("Standard" or "Unlit") || color.W < 1f)
        {
            return null;
        }
        return LoadMesh(null) is { } mesh ? (mesh, color) : null;
    }

    // Warns of a missing mesh for the named object; silent for none.
    private Mesh? LoadMesh(string? owner)
    {
        if (Mesh.Length > 0)
        {
            Mesh? m = BuiltinResources.Load<Mesh>(Mesh);
            if (m == null && owner != null)
            {
                Log.Warning("Shape on " + owner + ": mesh '" + Mesh + "' not found.");
            }
            return m;
        }
        // A shape's own name, as templates give it, without the general parse; anything else the parse reads.
        PrimitiveType? named = Primitive switch
        {
            nameof(PrimitiveType.Cube) => PrimitiveType.Cube,
            nameof(PrimitiveType.Plane) => PrimitiveType.Plane,
            nameof(PrimitiveType.Cylinder) => PrimitiveType.Cylinder,
            nameof(PrimitiveType.Sphere) => PrimitiveType.Sphere,
            nameof(PrimitiveType.Capsule) => PrimitiveType.Capsule,
            nameof(PrimitiveType.Quad) => PrimitiveType.Quad,
            _ => null,
        };
        if (named is { } shape || Enum.TryParse(Primitive, ignoreCase: false, out shape) && Enum.IsDefined(shape))
        {
            return Primitives.SharedMesh(shape);
        }
        if (owner != null)
        {
            Log.Warning("Shape on " + owner + ": unknown primitive '" + Primitive + "'.");
        }
        return null;
    }

    /// <summary>The first transform of that name below root, root included, in hierarchy order.</summary>
    public static Transform? FindBone(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }
        foreach (Transform c in root.Children)
        {
            Transform? hit = FindBone(c, name);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }
}
