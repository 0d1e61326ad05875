/*
 * Checks the glTF loader against the shipped models without opening a window: skeleton sides and
 * clips, skinning in the bind pose, parts built onto an existing skeleton, triangle winding,
 * templates that name models, and sharing between bundle loads. Parts are read straight from the
 * bundle folders through Part, the other models mostly through BuiltinResources once the sample
 * scene has pointed it at the shipped assets. Tests that instantiate something construct an
 * EngineHost on a manual clock first. No frames are run, so poses are exactly those the loader or
 * the test has set.
 */
using System.Numerics;
using Engine;
using Engine.Resources;

namespace Engine.Tests.Rendering;

public class GltfModelTests
{
    private static string Bundles => Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Android");

    /// <summary>
    /// Takes the folder below Bundles and the file name without its extension: "shirt/shirt_3" with
    /// "shirt_3" reads shirt/shirt_3/shirt_3.glb. The asset name is also passed to the parser as
    /// the model's name.
    /// </summary>
    private static GltfModel Part(string bundle, string asset) =>
        GltfModel.Parse(File.ReadAllBytes(Path.Combine(Bundles, bundle, asset + ".glb")), asset);

    [Fact]
    public void ShippedSkeletonHasItsBonesOnTheRightSidesAndBothClips()
    {
        SampleScene.UseShippedAssets();
        GltfModel rig = BuiltinResources.Load<GltfModel>("Skeleton/SkeletonRig")!;
        Assert.Contains("Head", rig.NodeNames);
        // A range and not an exact count, so a helper bone can come or go without breaking the
        // test.
        Assert.InRange(rig.NodeNames.Count(), 18, 26);
        Assert.NotNull(rig.Clip("Stand"));
        Assert.NotNull(rig.Clip("RunForward"));
        // The hips need position keys of their own; a track with rotations alone would not pass.
        Assert.Contains(rig.Clip("Stand")!.Tracks, t => t.Path == "Root/Hips" && t.Positions.Count > 0);

        var host = new EngineHost(new ManualClock());
        GameObject holder = rig.Instantiate()!;
        // glTF is right-handed: the loader mirrors x back, so the left hand is on the left (-x) again.
        Transform left = holder.Transform.Find("Root/Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand")!;
        Transform right = holder.Transform.Find("Root/Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand")!;
        // The 0.1 margin keeps a hand near the middle from passing, and a skeleton that was not
        // mirrored would fail on both hands.
        Assert.True(left.Position.X < -0.1f && right.Position.X > 0.1f, left.Position + " / " + right.Position);
    }

    [Theory]
    [InlineData("body", "body_1", "body")]
    [InlineData("shirt/shirt_3", "shirt_3", "shangyi")]
    [InlineData("racket/racket_8", "racket_8", "racket")]
    [InlineData("shoes/shoes_1", "shoes_1", "xie")]
    [InlineData("pants/pants_5", "pants_5", "kuzi")]
    public void APartInItsBindPoseSkinsToWhereItsVerticesStand(string bundle, string asset, string renderer)
    {
        var host = new EngineHost(new ManualClock());
        GameObject part = Part(bundle, asset).Instantiate()!;
        SkinnedMeshRenderer smr = part.Transform.Find(renderer)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Mesh mesh = smr.SharedMesh!;
        // Skinning pairs bones and bind matrices by index, so the two arrays must have the same
        // length.
        Assert.Equal(smr.BoneCount, mesh.BindPoses.Length);
        Assert.Equal("Root", smr.RootBone!.GameObject.Name);
        var world = new Vector3[mesh.VertexCount];
        // In the bind pose each bone's world matrix undoes its bind matrix, so the skinned result
        // must equal the stored vertices. This holds only while the part stands unmoved at the
        // origin.
        smr.ComputeWorldVertices(world);
        float worst = 0f;
        for (int i = 0; i < world.Length; i++)
        {
            worst = MathF.Max(worst, Vector3.Distance(world[i], mesh.Vertices[i]));
        }
        // The worst vertex decides, with a tolerance of a tenth of a millimetre for rounding.
        Assert.True(worst < 1e-4f, "a vertex moved " + worst + " m in the bind pose");
    }

    // Bones found by the caller's look-up or by the model's own walk of the skeleton; the walk must keep the first of
    // two namesakes in hierarchy order, so a later namesake of a bone (as a part's own node would be) is put there.
    [Theory]
    [InlineData("body", "body_1", false, false)]
    [InlineData("shirt/shirt_3", "shirt_3", false, false)]
    [InlineData("racket/racket_8", "racket_8", false, false)]
    [InlineData("shoes/shoes_1", "shoes_1", true, false)]
    [InlineData("body", "body_1", false, true)]
    [InlineData("shirt/shirt_3", "shirt_3", false, true)]
    [InlineData("racket/racket_8", "racket_8", false, true)]
    [InlineData("shoes/shoes_1", "shoes_1", true, true)]
    public void A_part_put_on_a_built_skeleton_by_its_skinned_meshes_is_its_copys_renderer_on_the_namesake_bones(string bundle, string asset, bool skeletonLacksABone,
        bool bySkeletonWalk)
    {
        SampleScene.UseShippedAssets();
        _ = new EngineHost(new ManualClock());
        GltfModel part = Part(bundle, asset);
        GameObject skeleton = BuiltinResources.Load<GltfModel>("Skeleton/SkeletonRig")!.Instantiate()!;
        // An ordinary instance of the same part serves as the yardstick for the renderer that is
        // built onto the skeleton.
        GameObject copy = part.Instantiate()!;
        SkinnedMeshRenderer expected = copy.GetComponentsInChildren<SkinnedMeshRenderer>().Single();
        if (skeletonLacksABone)
        {
            // Takes away the namesake of the part's last bone, so that one look-up must fail while
            // the others could still succeed.
            GameObject.DestroyImmediate(Named(skeleton.Transform, expected.Bones[^1]!.GameObject.Name)!.GameObject);
        }
        // These decoys are appended as last children of the skeleton root, so a walk in hierarchy
        // order meets the real bones first. A look-up that keeps the last match would bind to the
        // decoys and fail the bone comparison.
        _ = new GameObject(expected.Bones[0]!.GameObject.Name, skeleton.Transform);
        _ = new GameObject(expected.RootBone!.GameObject.Name, skeleton.Transform);
        // Counted after the decoys are added, so this number is both the index the new renderer
        // must get and the count that must remain when nothing is built.
        int children = skeleton.Transform.ChildCount;

        List<SkinnedMeshRenderer>? made = bySkeletonWalk
            ? part.BuildSkinnedOnto(skeleton.Transform, skeleton.Transform)
            : part.BuildSkinnedOnto(skeleton.Transform, name => Named(skeleton.Transform, name));

        if (skeletonLacksABone)
        {
            Assert.Null(made);
            // A failed build must leave nothing behind: the result is null and the skeleton has no
            // half-made child.
            Assert.Equal(children, skeleton.Transform.ChildCount);
            return;
        }
        SkinnedMeshRenderer smr = Assert.Single(made!);
        Assert.Same(skeleton.Transform.GetChild(children), smr.Transform);
        Assert.Equal(expected.GameObject.Name, smr.GameObject.Name);
        Assert.Equal(expected.Transform.LocalPosition, smr.Transform.LocalPosition);
        Assert.Equal(expected.Transform.LocalRotation, smr.Transform.LocalRotation);
        Assert.Equal(expected.Transform.LocalScale, smr.Transform.LocalScale);
        // The mesh is shared between instances, while the material is a separate object with the
        // same shader, so recolouring one part leaves the others alone.
        Assert.Same(expected.SharedMesh, smr.SharedMesh);
        Assert.Equal(expected.SharedMaterial!.Shader, smr.SharedMaterial!.Shader);
        Assert.NotSame(expected.SharedMaterial, smr.SharedMaterial);
        // Compares element by element, so the order of the bones matters as well as their
        // identity; vertex weights refer to bones by index.
        Assert.Equal(expected.Bones.Select(b => Named(skeleton.Transform, b!.GameObject.Name)), smr.Bones);
        Assert.Same(Named(skeleton.Transform, expected.RootBone!.GameObject.Name), smr.RootBone);
    }

    /// <summary>
    /// Depth-first search that tests a node before its children, so it returns the first namesake
    /// in hierarchy order, possibly t itself, or null when there is none.
    /// </summary>
    private static Transform? Named(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t;
        }
        foreach (Transform c in t.Children)
        {
            if (Named(c, name) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    [Theory]
    [InlineData("Models/Ball")]
    [InlineData("Models/BallMachine")]
    [InlineData("Models/Net")]
    public void FrontFacesAgreeWithTheNormals(string path)
    {
        SampleScene.UseShippedAssets();
        var host = new EngineHost(new ManualClock());
        GameObject obj = BuiltinResources.Load<GltfModel>(path)!.Instantiate()!;
        foreach (MeshFilter f in obj.GetComponentsInChildren<MeshFilter>())
        {
            Mesh m = f.Mesh!;
            int agree = 0, total = 0;
            for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
            {
                int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
                // The cross product points to the side from which a, b, c are wound, so its sign
                // against the vertex normals tells whether winding and normals agree.
                Vector3 face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                // A triangle with almost no area has no reliable direction and is left out of both
                // counts.
                if (face.LengthSquared() < 1e-14f)
                {
                    continue;
                }
                total++;
                // Only the sign matters, so the three normals are summed without being averaged or
                // normalised.
                if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f)
                {
                    agree++;
                }
            }
            // Five in a hundred may disagree, as smoothed normals can lean away from a small face:
            // of 200 counted faces, 190 must agree.
            Assert.True(agree >= total * 0.95f, m.Name + ": " + agree + " of " + total + " faces agree with their normals");
        }
    }

    [Fact]
    public void ATemplateNodeNamingAModelGetsItsNodesAndTheAnimatorFindsTheModelsClips()
    {
        SampleScene.UseShippedAssets();
        var host = new EngineHost(new ManualClock());
        GameObject ball = BuiltinResources.Load<ObjectTemplate>("Prefab/Ball")!.Instantiate()!;
        Transform mesh = ball.Transform.Find("BallMesh")!;
        Assert.NotNull(mesh.GameObject.GetComponent<MeshRenderer>());
        // The ball's colour is carried by its vertices, so the first vertex is enough to show that
        // the model's yellow-green arrived.
        Vector4 c = mesh.GameObject.GetComponent<MeshFilter>()!.Mesh!.Colors[0];
        Assert.True(c.Y > 0.8f && c.X > 0.6f && c.Z < 0.4f, "ball colour " + c);
        AnimatorController controller = ball.GetComponent<Animator>()!.RuntimeAnimatorController!;
        // Finding the state is not enough: its clip must also have been resolved from the model
        // named by the template.
        Assert.NotNull(controller.FindState("Bounce")!.Clip);
        Assert.NotNull(controller.FindState("Throw")!.Clip);
    }

    [Fact]
    public void BytesThatAreNoGlbAreAFormatError()
    {
        // Eight bytes are fewer than the twelve of a GLB header, and they do not start with its
        // magic. Assert.Throws accepts exactly FormatException, no subclass.
        Assert.Throws<FormatException>(() => GltfModel.Parse(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "junk"));
    }

    [Fact]
    public void EveryBundleLoadOfAFileSharesOneReadingWhileItsCharactersStayApart()
    {
        var host = new EngineHost(new ManualClock());
        byte[] body = File.ReadAllBytes(Path.Combine(Bundles, "body", "body_1.glb"));
        byte[] ball = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Models", "Ball.glb"));
        // A match loads its bundles anew: each load is a new bundle over the same files.
        static GltfModel? Load(byte[] bytes) =>
            new AssetBundle("body", new[] { new AssetSource("body_1.glb", "body_1.glb", bytes, null) }).LoadAsset<GltfModel>("body_1");
        GltfModel first = Load(body)!, second = Load(body)!;
        Assert.Same(first, second);
        // The ball is loaded under the body's bundle and asset names, so sharing that went by name
        // alone would wrongly return the body.
        Assert.NotSame(first, Load(ball));
        // Through a bundle, unreadable bytes give null, where calling Parse directly throws.
        Assert.Null(Load(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));

        SkinnedMeshRenderer one = first.Instantiate()!.Transform.Find("body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        SkinnedMeshRenderer two = second.Instantiate()!.Transform.Find("body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotSame(one.SharedMaterial, two.SharedMaterial);
        // Shared bones would let one character's pose drive the other.
        Assert.DoesNotContain(one.Bones, b => b != null && two.Bones.Contains(b));
        // One character in another pose leaves the other where its own bones are.
        one.RootBone!.LocalPosition += new Vector3(2f, 0f, 0f);
        var world = new Vector3[two.SharedMesh!.VertexCount];
        two.ComputeWorldVertices(world);
        // The second character was never posed, so its skinned vertices must still match the
        // bind-pose vertices of the shared mesh.
        for (int i = 0; i < world.Length; i++)
        {
            Assert.True(Vector3.Distance(world[i], two.SharedMesh.Vertices[i]) < 1e-4f, "vertex " + i + " followed the other character");
        }
    }
}
