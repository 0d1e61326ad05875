/*
 * Converts between meshes and a JSON text of flat number arrays. Reading goes through Parse, which
 * pulls each array out with Floats or Ints, checks its length and groups the numbers into vectors,
 * matrices and bone weights. The vertices come first because their count sets the length expected
 * of the other per-vertex arrays and the range of triangle indices. A failed check throws, so a
 * caller never gets a partly filled mesh. Write emits the same keys and number order but checks no
 * lengths or indices, so the two halves must be changed together.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads and writes our own mesh text format: one JSON object with flat number arrays
/// ("vertices", "normals", "uv", "colors", "triangles", "bones", "weights", "bindPoses").
/// </summary>
public static class MeshFile
{
    private const int MaxVertices = 1 << 20;

    /// <summary>Loads a mesh file; throws FormatException when it is not a valid mesh.</summary>
    public static Mesh Load(string path) => Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Parses mesh text; every array length and index is checked against the vertex count.</summary>
    public static Mesh Parse(string json, string fallbackName = "Mesh")
    {
        // Syntax errors are rethrown as FormatException, the type the checks below use, with the
        // JsonException kept as the inner exception.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException("mesh file is not JSON: " + ex.Message, ex);
        }
        // The elements read below are only valid until the document is disposed; what the mesh
        // keeps is copied out into strings and arrays first.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // root is checked before the first lookup.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("mesh file must hold one object");
            }
            // A missing or non-string name is not an error; the fallback is used, which Load sets
            // to the file name without its extension.
            string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
            // A missing "vertices" key reads as an empty array, giving a count of 0: the mesh is
            // accepted only if the per-vertex arrays and triangles are empty too.
            float[] v = Floats(root, "vertices");
            if (v.Length % 3 != 0 || v.Length / 3 > MaxVertices)
            {
                throw new FormatException("vertices must be x, y, z triples (at most " + MaxVertices + ")");
            }
            int count = v.Length / 3;
            var mesh = new Mesh(name) { Vertices = Vec3(v) };
            float[] normals = Floats(root, "normals");
            // An empty or missing optional array leaves the mesh's empty default in place;
            // otherwise the length must match exactly. With 4 vertices that means 12 normals
            // numbers, 8 for uv and 16 for colors.
            if (normals.Length != 0)
            {
                Expect(normals.Length == count * 3, "normals");
                mesh.Normals = Vec3(normals);
            }
            float[] uv = Floats(root, "uv");
            if (uv.Length != 0)
            {
                Expect(uv.Length == count * 2, "uv");
                var u = new Vector2[count];
                for (int i = 0; i < count; i++)
                {
                    u[i] = new Vector2(uv[i * 2], uv[i * 2 + 1]);
                }
                mesh.Uv = u;
            }
            float[] colors = Floats(root, "colors");
            if (colors.Length != 0)
            {
                Expect(colors.Length == count * 4, "colors");
                var c = new Vector4[count];
                for (int i = 0; i < count; i++)
                {
                    c[i] = new Vector4(colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]);
                }
                mesh.Colors = c;
            }
            int[] tris = Ints(root, "triangles");
            Expect(tris.Length % 3 == 0, "triangles");
            // RecalculateNormals uses these indices on the vertex array directly, so they must be
            // proved in range before it runs. With 4 vertices, 0 to 3 pass and 4 throws.
            foreach (int t in tris)
            {
                if (t < 0 || t >= count)
                {
                    throw new FormatException("triangle index " + t + " outside 0.." + (count - 1));
                }
            }
            mesh.Triangles = tris;
            // Bind poses are read before the bones because their number, one per 16 floats, is the
            // upper limit for bone indices.
            float[] bind = Floats(root, "bindPoses");
            Expect(bind.Length % 16 == 0, "bindPoses");
            int boneCount = bind.Length / 16;
            var poses = new Matrix4x4[boneCount];
            for (int b = 0; b < boneCount; b++)
            {
                ReadOnlySpan<float> f = bind.AsSpan(b * 16, 16);
                // Row by row, M11 to M14 first, the order Write uses.
                poses[b] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }
            mesh.BindPoses = poses;
            int[] bones = Ints(root, "bones");
            float[] weights = Floats(root, "weights");
            // If either array has entries, both need four per vertex; one without the other is
            // rejected.
            if (bones.Length != 0 || weights.Length != 0)
            {
                Expect(bones.Length == count * 4 && weights.Length == count * 4, "bones and weights (four per vertex)");
                var bw = new BoneWeight[count];
                for (int i = 0; i < count; i++)
                {
                    int k = i * 4;
                    for (int j = 0; j < 4; j++)
                    {
                        // Only slots with a positive weight have their bone index checked, so an
                        // unused slot may hold any index, such as -1 with weight 0.
                        if (weights[k + j] > 0f && (bones[k + j] < 0 || bones[k + j] >= boneCount))
                        {
                            throw new FormatException("bone index " + bones[k + j] + " outside the " + boneCount + " bind poses");
                        }
                    }
                    // Vertex i owns entries i * 4 to i * 4 + 3 of both arrays, so vertex 2 takes 8
                    // to 11.
                    bw[i] = new BoneWeight(bones[k], weights[k], bones[k + 1], weights[k + 1], bones[k + 2], weights[k + 2], bones[k + 3], weights[k + 3]);
                }
                mesh.BoneWeights = bw;
            }
            // Runs last because it needs the checked triangles; stored normals are kept as they
            // are.
            if (mesh.Normals.Length == 0)
            {
                mesh.RecalculateNormals();
            }
            return mesh;
        }
    }

    /// <summary>Writes a mesh in the same format.</summary>
    public static string Write(Mesh mesh)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, since disposing the writer flushes its
        // buffered output.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("name", mesh.Name);
            WriteArray(w, "vertices", mesh.Vertices.SelectMany(p => new[] { p.X, p.Y, p.Z }));
            WriteArray(w, "normals", mesh.Normals.SelectMany(p => new[] { p.X, p.Y, p.Z }));
            WriteArray(w, "uv", mesh.Uv.SelectMany(p => new[] { p.X, p.Y }));
            WriteArray(w, "colors", mesh.Colors.SelectMany(c => new[] { c.X, c.Y, c.Z, c.W }));
            w.WriteStartArray("triangles");
            foreach (int t in mesh.Triangles)
            {
                w.WriteNumberValue(t);
            }
            w.WriteEndArray();
            // Unskinned meshes omit both keys, which Parse reads as no skinning; the other arrays
            // are written even when empty.
            if (mesh.BoneWeights.Length != 0)
            {
                w.WriteStartArray("bones");
                foreach (BoneWeight b in mesh.BoneWeights)
                {
                    w.WriteNumberValue(b.Bone0);
                    w.WriteNumberValue(b.Bone1);
                    w.WriteNumberValue(b.Bone2);
                    w.WriteNumberValue(b.Bone3);
                }
                w.WriteEndArray();
                WriteArray(w, "weights", mesh.BoneWeights.SelectMany(b => new[] { b.Weight0, b.Weight1, b.Weight2, b.Weight3 }));
            }
            WriteArray(w, "bindPoses", mesh.BindPoses.SelectMany(m => new[]
            {
                m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
                m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
            }));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Utf8JsonWriter throws ArgumentException on NaN or infinity, so such a mesh cannot be
    /// written.
    /// </summary>
    private static void WriteArray(Utf8JsonWriter w, string name, IEnumerable<float> values)
    {
        w.WriteStartArray(name);
        foreach (float f in values)
        {
            w.WriteNumberValue(f);
        }
        w.WriteEndArray();
    }

    private static void Expect(bool ok, string what)
    {
        if (!ok)
        {
            throw new FormatException(what + " does not match the vertex count");
        }
    }

    /// <summary>
    /// Expects a length divisible by 3, which the callers check; the division would drop a
    /// remainder silently.
    /// </summary>
    private static Vector3[] Vec3(float[] f)
    {
        var v = new Vector3[f.Length / 3];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
        }
        return v;
    }

    /// <summary>
    /// A missing key gives an empty array, but a present key of another kind, null included,
    /// throws.
    /// </summary>
    private static float[] Floats(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out JsonElement a))
        {
            return Array.Empty<float>();
        }
        if (a.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(name + " must be an array of numbers");
        }
        var f = new float[a.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                throw new FormatException(name + " must hold numbers only");
            }
            // A number too large for a float, such as 1e39, comes back as infinity instead of
            // throwing, so the check below is what rejects it.
            float x = e.GetSingle();
            if (!float.IsFinite(x))
            {
                throw new FormatException(name + " holds a number out of range");
            }
            f[i++] = x;
        }
        return f;
    }

    private static int[] Ints(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out JsonElement a))
        {
            return Array.Empty<int>();
        }
        if (a.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(name + " must be an array of integers");
        }
        var r = new int[a.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in a.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on non-numbers; for a fraction
            // such as 2.5 or a value beyond int32 it returns false.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out r[i]))
            {
                throw new FormatException(name + " must hold integers only");
            }
            i++;
        }
        return r;
    }
}
