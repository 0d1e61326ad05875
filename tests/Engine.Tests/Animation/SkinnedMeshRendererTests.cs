/*
 * Checks that a skinned part can be moved onto another skeleton by replacing its bone list.
 * Skeleton builds the target rig, while Part builds a two-vertex mesh bound to bones of its own at
 * the origin. The tests swap or shorten the bone list and read the result through
 * ComputeWorldVertices, without running any frames. Weights refer to bones by index, so the order
 * of the list decides which bone moves which vertex.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class SkinnedMeshRendererTests
{
    // Skeleton: Character / Hips (0,1,0) / Spine (0,0.5,0); the part's own bones sit at the origin.
    private static (GameObject character, Transform hips, Transform spine) Skeleton()
    {
        // Local offsets add up: Hips stands at height 1 in the world and Spine at 1 + 0.5 = 1.5.
        var character = new GameObject("Character");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(character.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spine = new GameObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return (character, hips.Transform, spine.Transform);
    }

    private static SkinnedMeshRenderer Part(BoneWeight[] weights, out GameObject partRoot)
    {
        partRoot = new GameObject("PartCopy");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(partRoot.Transform, false);
        var spine = new GameObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        var meshObject = new GameObject("shangyi");
        meshObject.Transform.SetParent(partRoot.Transform, false);
        SkinnedMeshRenderer smr = meshObject.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = new Mesh("shirt")
        {
            Vertices = new[] { new Vector3(0.1f, 0, 0), new Vector3(0, 0.2f, 0) },
            BoneWeights = weights,
        };
        smr.Bones = new Transform?[] { hips.Transform, spine.Transform };
        smr.RootBone = hips.Transform;
        // Binding comes after the bones are assigned and while they all sit at the origin, so a
        // vertex later moves by exactly the offset of the bone it is given.
        smr.BindToCurrentPose();
        return smr;
    }

    /// <summary>
    /// Expected positions are the vertex plus the weighted bone heights. Rigid on Spine: 0.2 + 1.5
    /// = 1.7. Half and half: 0.5 * 1 + 0.5 * 1.5 = 1.25.
    /// </summary>
    public static TheoryData<string, BoneWeight[], Vector3, Vector3> Rows => new()
    {
        { "rigid on hips and spine", new[] { BoneWeight.Rigid(0), BoneWeight.Rigid(1) }, new Vector3(0.1f, 1, 0), new Vector3(0, 1.7f, 0) },
        { "half hips half spine", new[] { new BoneWeight(0, 0.5f, 1, 0.5f), BoneWeight.Rigid(0) }, new Vector3(0.1f, 1.25f, 0), new Vector3(0, 1.2f, 0) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ReplacedBoneListReskinsTheMeshOntoTheSkeleton(string _, BoneWeight[] weights, Vector3 v0, Vector3 v1)
    {
        new EngineHost(new ManualClock());
        var (character, hips, spine) = Skeleton();
        SkinnedMeshRenderer smr = Part(weights, out GameObject copy);
        var before = new Vector3[2];
        smr.ComputeWorldVertices(before);
        // Both old bones are at the origin, so the mesh is unmoved whatever the row's weights.
        Assert.Equal(new Vector3(0.1f, 0, 0), before[0]);

        // Re-parent under the character and take the skeleton's namesake bones.
        smr.Transform.SetParent(character.Transform, true);
        // Matches are collected in the order of the old list, which keeps the mesh's bone indexes
        // pointing at the namesakes.
        var skeletonBones = new List<Transform>();
        foreach (Transform? b in smr.Bones)
        {
            Transform? match = FindByName(character.Transform, b!.GameObject.Name);
            if (match != null)
            {
                skeletonBones.Add(match);
            }
        }
        smr.Bones = skeletonBones.ToArray();
        smr.RootBone = skeletonBones[0];
        // The renderer has already left this hierarchy and its bones are replaced, so destroying
        // the copy shows that the skin no longer relies on the old bones.
        GameObject.DestroyImmediate(copy);

        var after = new Vector3[2];
        smr.ComputeWorldVertices(after);
        AssertNear(v0, after[0]);
        AssertNear(v1, after[1]);
        Assert.Same(hips, smr.RootBone);

        // The skin follows the skeleton from then on.
        hips.LocalPosition += new Vector3(2, 0, 0);
        smr.ComputeWorldVertices(after);
        // Spine is a child of Hips, so the half-and-half vertex also shifts by the full 2.
        AssertNear(v0 + new Vector3(2, 0, 0), after[0]);
        Assert.NotNull(spine);
    }

    [Fact]
    public void BoneIndexBeyondTheListFallsBackToTheRendererTransform()
    {
        new EngineHost(new ManualClock());
        SkinnedMeshRenderer smr = Part(new[] { BoneWeight.Rigid(1), BoneWeight.Rigid(0) }, out _);
        smr.Transform.LocalPosition = new Vector3(0, 0, 3);
        // Only index 0 remains. The first vertex asks for index 1 and takes the renderer's own
        // position, z = 3; the second stays with its bone at the origin, although the renderer
        // moved.
        smr.Bones = new[] { smr.Bones[0] };
        var v = new Vector3[2];
        smr.ComputeWorldVertices(v);
        AssertNear(new Vector3(0.1f, 0, 3), v[0]);
        AssertNear(new Vector3(0, 0.2f, 0), v[1]);
    }

    /// <summary>
    /// Depth-first search that tests the root itself before its children and returns the first
    /// match, or null when the name is nowhere below.
    /// </summary>
    private static Transform? FindByName(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }
        foreach (Transform c in root.Children)
        {
            Transform? hit = FindByName(c, name);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " got " + actual);
    }
}
