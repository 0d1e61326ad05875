/*
 * Checks that a mesh survives being written as text and parsed again, and that malformed mesh JSON
 * is refused with a FormatException.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshFileTests
{
    [Fact]
    public void WrittenMeshReadsBackTheSame()
    {
        Mesh m = Primitives.CreateMesh(PrimitiveType.Cube);
        // Spreads each vertex over bones 0 and 1: vertex 0 puts 0.75 on bone 0 and 0.25 on bone 1,
        // vertex 1 the reverse. The indices stay below two, so the two bind poses set next cover
        // them.
        m.BoneWeights = Enumerable.Range(0, m.VertexCount).Select(i => new BoneWeight(i % 2, 0.75f, 1 - i % 2, 0.25f)).ToArray();
        m.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        Mesh back = MeshFile.Parse(MeshFile.Write(m));
        Assert.Equal(m.Vertices, back.Vertices);
        Assert.Equal(m.Normals, back.Normals);
        Assert.Equal(m.Triangles, back.Triangles);
        Assert.Equal(m.BoneWeights, back.BoneWeights);
        Assert.Equal(m.BindPoses, back.BindPoses);
    }

    /// <summary>
    /// In the bone row the first index is 2, while the sixteen bindPoses numbers make a single
    /// matrix, so index 0 alone would be in range.
    /// </summary>
    [Theory]
    [InlineData("triangle index past the vertices", "{\"vertices\":[0,0,0,1,0,0,0,1,0],\"triangles\":[0,1,3]}")]
    [InlineData("vertex count not a multiple of three", "{\"vertices\":[0,0,0,1],\"triangles\":[]}")]
    [InlineData("normals of another count", "{\"vertices\":[0,0,0],\"normals\":[0,1,0,0,1,0],\"triangles\":[]}")]
    [InlineData("bone without a bind pose", "{\"vertices\":[0,0,0],\"triangles\":[],\"bones\":[2,0,0,0],\"weights\":[1,0,0,0],\"bindPoses\":[1,0,0,0,0,1,0,0,0,0,1,0,0,0,0,1]}")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("text where numbers belong", "{\"vertices\":[\"a\",0,0],\"triangles\":[]}")]
    public void RejectsMalformedMeshes(string _, string json)
    {
        Assert.Throws<FormatException>(() => MeshFile.Parse(json));
    }
}
