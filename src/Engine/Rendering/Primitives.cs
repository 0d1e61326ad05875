/*
 * Builds vertex, normal, UV and index arrays for six basic shapes in code, and wraps them as
 * cached meshes or ready-made scene objects. CreateObject takes its mesh from SharedMesh, which
 * calls CreateMesh only while the shape's slot is empty, and CreateMesh picks the builder and its
 * sizes. The slots are static and filled under one lock, so callers of SharedMesh for the same
 * shape hold the same mesh instance. Sphere and Capsule lay out rows of vertices that Grid joins
 * into triangles, so their row length must match what Grid assumes.
 */
using System.Numerics;

namespace Engine;

/// <summary>Procedural meshes of the built-in shapes, and scene objects that draw them.</summary>
public static class Primitives
{
    // One slot per shape, filled at its first use: every shape of a court asks at every match.
    private static readonly Mesh?[] s_shared = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly object s_lock = new();

    /// <summary>The shared mesh of a shape; treat it as read-only.</summary>
    public static Mesh SharedMesh(PrimitiveType type)
    {
        // The unsigned cast rejects negative values with the same comparison: -1 becomes
        // 4294967295, fails the test and ends in CreateMesh, which throws. A filled slot is
        // returned without taking the lock.
        if ((uint)type < (uint)s_shared.Length && Volatile.Read(ref s_shared[(int)type]) is { } shared)
        {
            return shared;
        }
        lock (s_lock)
        {
            // The slot is read again inside the lock, because another thread may have filled it
            // while this one waited; without that, two callers could get different meshes for one
            // shape.
            Mesh m = (uint)type < (uint)s_shared.Length ? s_shared[(int)type] ?? CreateMesh(type) : CreateMesh(type);
            if ((uint)type < (uint)s_shared.Length)
            {
                // Published only after the mesh is fully built, so a reader that skips the lock
                // can't see a half-filled one.
                Volatile.Write(ref s_shared[(int)type], m);
            }
            return m;
        }
    }

    /// <summary>A new scene object with a mesh filter and a mesh renderer showing the shape in the colour.</summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null, Vector4? color = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().Mesh = SharedMesh(type);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        // Each object gets a new material, so recolouring one leaves the others alone although
        // they share the mesh.
        r.Material = new Material(type.ToString()) { Color = color ?? Rgba.White };
        return go;
    }

    /// <summary>A fresh mesh of a shape that the caller may change.</summary>
    public static Mesh CreateMesh(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 24),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 8, 24),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero and the face would collapse to a line.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int b = verts.Count;
            // Each face has its own four corners, 24 in all, since a corner shared by three faces
            // could hold only one normal. For n = +x the first is (0.5, -0.5, -0.5).
            verts.Add((n - u - v) * 0.5f);
            verts.Add((n + u - v) * 0.5f);
            verts.Add((n + u + v) * 0.5f);
            verts.Add((n - u + v) * 0.5f);
            for (int i = 0; i < 4; i++)
            {
                norms.Add(n);
            }
            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(0, 1));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh("Cube") { Vertices = verts.ToArray(), Normals = norms.ToArray(), Uv = uvs.ToArray(), Triangles = tris.ToArray() };
    }

    private static Mesh Plane() => FlatQuad("Plane", Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);

    private static Mesh Quad() => FlatQuad("Quad", Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);

    /// <summary>
    /// Spans a square centred on the origin, with unit vectors u and v as its side directions; the
    /// normal is taken as passed, not computed from them.
    /// </summary>
    private static Mesh FlatQuad(string name, Vector3 u, Vector3 v, Vector3 n) => new(name)
    {
        Vertices = new[] { (-u - v) * 0.5f, (u - v) * 0.5f, (u + v) * 0.5f, (-u + v) * 0.5f },
        Normals = new[] { n, n, n, n },
        Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    private static Mesh Sphere(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first position with u = 1
            // instead of 0, so the texture doesn't run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius);
                uvs.Add(new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        var m = new Mesh("Sphere") { Vertices = verts.ToArray(), Uv = uvs.ToArray(), Triangles = Grid(rings, segments) };
        // The sphere is centred on the origin, so a vertex's direction from there is its normal.
        m.Normals = verts.Select(Vector3.Normalize).ToArray();
        return m;
    }

    private static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            // Vertices go in as top, bottom pairs, so column s has its top at 2s and its bottom at
            // 2s + 1; the side indices below depend on this.
            verts.Add(d * radius + new Vector3(0, h, 0));
            verts.Add(d * radius - new Vector3(0, h, 0));
            norms.Add(d);
            norms.Add(d);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            tris.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        foreach (float y in new[] { h, -h })
        {
            // Caps need their own vertices because their normals point along y, not outwards. With
            // 24 segments the side uses 0 to 49, the top centre is 50 and its rim 51 to 75.
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(new Vector3(0, MathF.Sign(y), 0));
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius));
                norms.Add(new Vector3(0, MathF.Sign(y), 0));
            }
            for (int s = 0; s < segments; s++)
            {
                // The rim order is swapped for the bottom cap, so both caps are wound to face away
                // from the cylinder.
                tris.AddRange(y > 0 ? new[] { centre, centre + s + 2, centre + s + 1 } : new[] { centre, centre + s + 1, centre + s + 2 });
            }
        }
        return new Mesh("Cylinder") { Vertices = verts.ToArray(), Normals = norms.ToArray(), Uv = new Vector2[verts.Count], Triangles = tris.ToArray() };
    }

    private static Mesh Capsule(float radius, float height, int capRings, int segments)
    {
        // A sphere split at its equator, the halves pushed apart by the straight part.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // One band more than the two caps need: with capRings 8 there are 17, and the extra one,
        // between rows 8 and 9, forms the straight side.
        int rings = capRings * 2 + 1;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            // Both rows beside the straight part use the equator's angle: r = 8 and r = 9 each
            // give cr = 8 and theta = π/2, differing only in offset.
            int cr = r <= capRings ? r : r - 1;
            float theta = MathF.PI * cr / (capRings * 2);
            float offset = r <= capRings ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                verts.Add(n * radius + new Vector3(0, offset, 0));
                norms.Add(n);
            }
        }
        return new Mesh("Capsule") { Vertices = verts.ToArray(), Normals = norms.ToArray(), Uv = new Vector2[verts.Count], Triangles = Grid(rings, segments) };
    }

    /// <summary>
    /// Expects rings + 1 rows of segments + 1 vertices, stored row after row.
    /// </summary>
    private static int[] Grid(int rings, int segments)
    {
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                int b = a + row;
                // With 24 segments the first cell has a = 0 and b = 25, giving 0, 1, 25 and 25, 1,
                // 26. In the rows touching a pole, one triangle of each cell shrinks to
                // practically no area.
                tris.AddRange(new[] { a, a + 1, b, b, a + 1, b + 1 });
            }
        }
        return tris.ToArray();
    }
}
