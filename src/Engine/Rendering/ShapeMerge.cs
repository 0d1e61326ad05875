using System.Numerics;

namespace Engine;

/// <summary>
/// Shapes that stand still for good, placed in one object's space, merged into one mesh per look (lit or unlit) with
/// each shape's colour in its vertex colours. A look's mesh is cut where 16-bit indices end, as the drawing layer
/// merges and indexes no further.
/// </summary>
internal sealed class ShapeMerge
{
    private readonly List<Look> _looks = new();

    /// <summary>One merged mesh and the look it is drawn with, in the order the looks first came.</summary>
    internal readonly record struct Part(string Shader, Mesh Mesh);

    /// <summary>
    /// Adds a shape's mesh in its colour, placed by its local position, rotation and scale: positions through the
    /// placement, normals through its inverse transpose as drawing a placed mesh turns them.
    /// </summary>
    public void Add(string shader, Mesh mesh, Vector4 color, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Look? look = _looks.FindLast(l => l.Shader == shader);
        if (look == null || look.Vertices.Count + mesh.VertexCount > ushort.MaxValue)
        {
            look = new Look(shader);
            _looks.Add(look);
        }
        Matrix4x4 place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4 normals = Matrix4x4.Invert(place, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        bool hasN = mesh.Normals.Length == mesh.VertexCount;
        bool hasUv = mesh.Uv.Length == mesh.VertexCount;
        bool hasC = mesh.Colors.Length == mesh.VertexCount;
        int first = look.Vertices.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            look.Vertices.Add(Vector3.Transform(mesh.Vertices[i], place));
            Vector3 n = Vector3.TransformNormal(hasN ? mesh.Normals[i] : Vector3.UnitY, normals);
            float len = n.Length();
            look.Normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            look.Uv.Add(hasUv ? mesh.Uv[i] : Vector2.Zero);
            look.Colors.Add(hasC ? mesh.Colors[i] * color : color);
        }
        foreach (int t in mesh.Triangles)
        {
            look.Triangles.Add(first + t);
        }
    }

    /// <summary>The merged meshes, each named with its look unless lit.</summary>
    public Part[] Build(string name)
    {
        var parts = new Part[_looks.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            Look l = _looks[i];
            parts[i] = new Part(l.Shader, new Mesh(l.Shader == "Standard" ? name : name + " (" + l.Shader + ")")
            {
                Vertices = l.Vertices.ToArray(),
                Normals = l.Normals.ToArray(),
                Uv = l.Uv.ToArray(),
                Colors = l.Colors.ToArray(),
                Triangles = l.Triangles.ToArray(),
            });
        }
        return parts;
    }

    private sealed class Look(string shader)
    {
        public string Shader { get; } = shader;
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Vector4> Colors = new();
        public readonly List<int> Triangles = new();
    }
}
