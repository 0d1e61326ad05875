using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>Fills one raylib mesh, indexed with 16 bits, from several engine meshes, each one's colours times a tint.</summary>
internal static class MeshMerge
{
    /// <summary>A mesh with its positions, normals, texture coordinates, colours and indices allocated.</summary>
    public static RMesh Allocate(int vertexCount, int indexCount)
    {
        var m = new RMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        return m;
    }

    /// <summary>
    /// Copies a part in from vertex <paramref name="at"/> and index <paramref name="indexAt"/>: positions through
    /// <paramref name="world"/> and normals through <paramref name="normalMatrix"/> when a placement is given, as they
    /// stand otherwise; each colour (white where the part has none) times the tint.
    /// </summary>
    public static void Append(RMesh m, Mesh src, int at, int indexAt, RColor tint, Matrix4x4? world, in Matrix4x4 normalMatrix)
    {
        Span<Vector3> v = m.VerticesAs<Vector3>();
        Span<Vector3> n = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<RColor> c = m.ColorsAs<RColor>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        bool hasN = src.Normals.Length == src.VertexCount;
        bool hasUv = src.Uv.Length == src.VertexCount;
        bool hasC = src.Colors.Length == src.VertexCount;
        RColor white = Raylib3DPass.ToRaylib(Rgba.White);
        for (int i = 0; i < src.VertexCount; i++)
        {
            Vector3 normal = hasN ? src.Normals[i] : Vector3.UnitY;
            if (world is { } w)
            {
                v[at + i] = Vector3.Transform(src.Vertices[i], w);
                normal = Vector3.TransformNormal(normal, normalMatrix);
                float len = normal.Length();
                normal = len > 1e-12f ? normal / len : Vector3.UnitY;
            }
            else
            {
                v[at + i] = src.Vertices[i];
            }
            n[at + i] = normal;
            uv[at + i] = hasUv ? src.Uv[i] : Vector2.Zero;
            c[at + i] = Raylib3DPass.Multiply(hasC ? Raylib3DPass.ToRaylib(src.Colors[i]) : white, tint);
        }
        int[] tris = src.Triangles;
        for (int i = 0; i < tris.Length; i++)
        {
            idx[indexAt + i] = (ushort)(at + tris[i]);
        }
    }

    /// <summary>True when no colour of the mesh is see-through.</summary>
    public static bool OpaqueColours(RMesh m)
    {
        foreach (RColor k in m.ColorsAs<RColor>())
        {
            if (k.A != 255)
            {
                return false;
            }
        }
        return true;
    }
}
