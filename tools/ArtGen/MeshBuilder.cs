/*
 * Collects simple shapes into indexed triangle lists, grouped by colour. A shape finds its section
 * through Of, notes how many vertices are already there, appends its own and writes indices offset
 * by that number; Grid and Cap do this for the curved surfaces. Positions, Normals and Skins run
 * in parallel, so a vertex needs one entry in each. Winding is left loose while shapes are added,
 * and GlbFile.AddMesh calls OrientFaces before it reads the sections.
 */
using System.Numerics;

namespace ArtGen;

/// <summary>One skinning influence pair: two bones (Rig indices) and the first one's weight.</summary>
internal readonly record struct Skin2(int A, int B, float WeightA)
{
    /// <summary>
    /// Naming the same bone twice is what marks a vertex as rigid: GlbFile.AddMesh tests A == B and
    /// then gives that bone full weight.
    /// </summary>
    public static Skin2 Rigid(string bone) => new(Rig.Index(bone), Rig.Index(bone), 1f);

    public static Skin2 Blend(string a, string b, float weightA) => new(Rig.Index(a), Rig.Index(b), weightA);
}

/// <summary>
/// Low-poly geometry in the engine's axes, one section per colour (each becomes a glTF primitive
/// with its own material). Shapes share vertices along their surface, so normals come out smooth.
/// </summary>
internal sealed class MeshBuilder
{
    public sealed class Section
    {
        public Section(Vector4 color, float alpha) => (Color, Alpha) = (color, alpha);

        public Vector4 Color { get; }
        public float Alpha { get; }
        public List<Vector3> Positions { get; } = new();
        public List<Vector3> Normals { get; } = new();
        public List<Skin2> Skins { get; } = new();
        public List<int> Indices { get; } = new();
    }

    private readonly List<Section> _sections = new();

    public IReadOnlyList<Section> Sections => _sections;

    /// <summary>
    /// Also counts the triangles an ellipsoid squeezes to almost no area at its poles.
    /// </summary>
    public int TriangleCount => _sections.Sum(s => s.Indices.Count / 3);

    /// <summary>
    /// Colours must match exactly, alpha included; the slightest difference opens another section
    /// and so another primitive.
    /// </summary>
    private Section Of(Vector4 color)
    {
        foreach (Section s in _sections)
        {
            if (s.Color == color)
            {
                return s;
            }
        }
        var n = new Section(color, color.W);
        _sections.Add(n);
        return n;
    }

    /// <summary>An ellipsoid, optionally turned; rings and segments keep it low-poly.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Vector4 color, Func<Vector3, Skin2> skin, int rings = 6, int segments = 10, Quaternion? turn = null,
        float fromLat = -90f, float toLat = 90f)
    {
        Section s = Of(color);
        int start = s.Positions.Count;
        Quaternion q = turn ?? Quaternion.Identity;
        for (int r = 0; r <= rings; r++)
        {
            float lat = (fromLat + (toLat - fromLat) * r / rings) * MathF.PI / 180f;
            // Runs to segments inclusive, so the last column repeats the first one's position and
            // Grid needs no wrap-around. The defaults give 7 x 11 = 77 vertices.
            for (int k = 0; k <= segments; k++)
            {
                float lon = 2f * MathF.PI * k / segments;
                var unit = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                Vector3 p = centre + Vector3.Transform(unit * radii, q);
                // Dividing by the radii, not multiplying, gives the true surface normal: on a
                // flattened ellipsoid the normals lean towards the short axis.
                Vector3 n = Vector3.Normalize(Vector3.Transform(unit / radii, q));
                s.Positions.Add(p);
                s.Normals.Add(n);
                s.Skins.Add(skin(p));
            }
        }
        Grid(s, start, rings, segments);
    }

    /// <summary>A tube from a to b with elliptic cross-sections (radius pairs across and along the x axis).</summary>
    public void Tube(Vector3 a, Vector3 b, Vector2 ra, Vector2 rb, Vector4 color, Func<Vector3, float, Skin2> skin, int segments = 10, int rings = 3, bool caps = true)
    {
        Section s = Of(color);
        Vector3 axis = Vector3.Normalize(b - a);
        // A cross product with a nearly parallel vector is close to zero, so tubes running close
        // to x use z as helper instead. For a vertical tube, side is -z and other is +x: a radius
        // pair's X then measures along x and its Y along z. For a tube along x, X measures along z
        // and Y along y.
        Vector3 side = MathF.Abs(axis.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        Vector3 other = Vector3.Cross(side, axis);
        int start = s.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            Vector2 rad = Vector2.Lerp(ra, rb, t);
            Vector3 c = Vector3.Lerp(a, b, t);
            for (int k = 0; k <= segments; k++)
            {
                float ang = 2f * MathF.PI * k / segments;
                Vector3 dir = other * MathF.Cos(ang) * rad.X + side * MathF.Sin(ang) * rad.Y;
                // The floor of 1e-4 lets a radius be zero, as at a pointed tip, without dividing
                // by zero. The normal has no part along the axis, so a tapering tube is shaded as
                // if it were straight.
                Vector3 n = Vector3.Normalize(other * MathF.Cos(ang) / MathF.Max(rad.X, 1e-4f) + side * MathF.Sin(ang) / MathF.Max(rad.Y, 1e-4f));
                s.Positions.Add(c + dir);
                s.Normals.Add(n);
                s.Skins.Add(skin(c + dir, t));
            }
        }
        Grid(s, start, rings, segments);
        if (caps)
        {
            Cap(s, a, -axis, start, segments, skin(a, 0f), true);
            // Skips rings full rows of segments + 1 vertices to reach the last one; with the
            // defaults it begins at start + 33.
            Cap(s, b, axis, start + rings * (segments + 1), segments, skin(b, 1f), false);
        }
    }

    /// <summary>A ring (torus) in the plane spanned by u and v, the tube of radius r around an ellipse of radii (ru, rv).</summary>
    public void Ring(Vector3 centre, Vector3 u, Vector3 v, float ru, float rv, float r, Vector4 color, Skin2 skin, int segments = 20, int sides = 6)
    {
        Section s = Of(color);
        int start = s.Positions.Count;
        Vector3 w = Vector3.Normalize(Vector3.Cross(u, v));
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            Vector3 c = centre + u * MathF.Cos(a) * ru + v * MathF.Sin(a) * rv;
            // The ellipse's own normal, not the direction from the centre, which keeps the tube's
            // section square to its path when ru and rv differ.
            Vector3 outward = Vector3.Normalize(u * MathF.Cos(a) / ru + v * MathF.Sin(a) / rv);
            for (int k = 0; k <= sides; k++)
            {
                float b = 2f * MathF.PI * k / sides;
                Vector3 n = outward * MathF.Cos(b) + w * MathF.Sin(b);
                s.Positions.Add(c + n * r);
                s.Normals.Add(n);
                s.Skins.Add(skin);
            }
        }
        Grid(s, start, segments, sides);
    }

    /// <summary>A flat elliptic disc, visible from both sides (the renderer draws both faces).</summary>
    public void Disc(Vector3 centre, Vector3 u, Vector3 v, float ru, float rv, Vector4 color, Skin2 skin, int segments = 20)
    {
        Section s = Of(color);
        Vector3 n = Vector3.Normalize(Vector3.Cross(u, v));
        int c = s.Positions.Count;
        s.Positions.Add(centre);
        s.Normals.Add(n);
        s.Skins.Add(skin);
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            s.Positions.Add(centre + u * MathF.Cos(a) * ru + v * MathF.Sin(a) * rv);
            s.Normals.Add(n);
            s.Skins.Add(skin);
        }
        for (int i = 0; i < segments; i++)
        {
            // The rim has no repeated vertex, unlike the grids, so the modulo closes it: with 20
            // segments the last triangle is c, c + 20, c + 1.
            s.Indices.AddRange(new[] { c, c + 1 + i, c + 1 + (i + 1) % segments });
        }
    }

    /// <summary>A box of half sizes h, turned by q; flat faces (hard edges belong to machines).</summary>
    public void Box(Vector3 centre, Vector3 h, Vector4 color, Skin2 skin, Quaternion? turn = null)
    {
        Section s = Of(color);
        Quaternion q = turn ?? Quaternion.Identity;
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            // Faces run +x, -x, +y, -y, +z, -z. Each has its own four corners, 24 in all, because
            // shared corners would need shared normals and would round the edges.
            Vector3 n = axes[f / 2] * (f % 2 == 0 ? 1f : -1f);
            Vector3 t1 = axes[(f / 2 + 1) % 3], t2 = axes[(f / 2 + 2) % 3];
            int b = s.Positions.Count;
            foreach ((float x, float y) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                Vector3 p = (n + t1 * x + t2 * y) * h;
                s.Positions.Add(centre + Vector3.Transform(p, q));
                s.Normals.Add(Vector3.Transform(n, q));
                s.Skins.Add(skin);
            }
            // On a negative face the tangents keep their order, so these triangles start out
            // facing inwards until OrientFaces turns them.
            s.Indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
    }

    /// <summary>A flat quad strip between four corners (for net cords and tape).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color, Skin2 skin)
    {
        Section s = Of(color);
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        int i = s.Positions.Count;
        foreach (Vector3 p in new[] { a, b, c, d })
        {
            s.Positions.Add(p);
            s.Normals.Add(n);
            s.Skins.Add(skin);
        }
        s.Indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    /// <summary>Turns every triangle so its front faces the way its vertex normals point (the shapes above do not care about winding).</summary>
    public void OrientFaces()
    {
        foreach (Section s in _sections)
        {
            for (int i = 0; i + 2 < s.Indices.Count; i += 3)
            {
                int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
                Vector3 face = Vector3.Cross(s.Positions[b] - s.Positions[a], s.Positions[c] - s.Positions[a]);
                // The summed vertex normals decide, so a new shape must write correct normals even
                // though its index order is free. A triangle without area gives 0 and is left
                // alone.
                if (Vector3.Dot(face, s.Normals[a] + s.Normals[b] + s.Normals[c]) < 0f)
                {
                    s.Indices[i + 1] = c;
                    s.Indices[i + 2] = b;
                }
            }
        }
    }

    /// <summary>
    /// Expects (rows + 1) x (cols + 1) vertices from start, stored row by row. With start 0 and
    /// cols 10, the cell at row 1, column 2 has corners 13, 14, 24 and 25 and becomes triangles 13,
    /// 24, 14 and 14, 24, 25.
    /// </summary>
    private static void Grid(Section s, int start, int rows, int cols)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int k = 0; k < cols; k++)
            {
                int i0 = start + r * (cols + 1) + k, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                s.Indices.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
            }
        }
    }

    /// <summary>
    /// Reuses the tube's ring, adding just a centre vertex, so the shading blends from the end
    /// direction into the side normals. Those are square to the axis, which leaves the centre's
    /// normal to decide the facing in OrientFaces. The ring's repeated last vertex makes k + 1
    /// valid for the final segment.
    /// </summary>
    private static void Cap(Section s, Vector3 centre, Vector3 n, int ringStart, int segments, Skin2 skin, bool flip)
    {
        int c = s.Positions.Count;
        s.Positions.Add(centre);
        s.Normals.Add(n);
        s.Skins.Add(skin);
        for (int k = 0; k < segments; k++)
        {
            int a = ringStart + k, b = ringStart + k + 1;
            s.Indices.AddRange(flip ? new[] { c, b, a } : new[] { c, a, b });
        }
    }
}
