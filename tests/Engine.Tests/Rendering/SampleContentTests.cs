/*
 * Checks the shipped sample content against the numbers and names that other code relies on. Each
 * test creates an EngineHost, points the engine at the shipped assets through SampleScene, and
 * only then instantiates the character or the court. The character tests cover the skeleton, the
 * skinned parts and the footsteps reported while the run clip plays; the court test measures lines
 * and net.
 */
using System.Numerics;
using Engine;
using Engine.Resources;

namespace Engine.Tests.Rendering;

public class SampleContentTests
{
    /// <summary>Counts the footsteps the run clip reports.</summary>
    public sealed class Feet : Component
    {
        public List<int> Steps { get; } = new();

        /// <summary>
        /// No test calls this directly; the values arrive while the run clip plays, 0 and 1
        /// standing for alternating feet.
        /// </summary>
        public void FootStep(int foot) => Steps.Add(foot);
    }

    /// <summary>
    /// Counts the transform itself and all its descendants, so a leaf gives 1.
    /// </summary>
    private static int CountBones(Transform t) => 1 + t.Children.Sum(CountBones);

    [Fact]
    public void CharacterHasItsSkeletonPartsAndController()
    {
        new EngineHost(new ManualClock());
        SampleScene.UseShippedAssets();
        GameObject c = SampleScene.Character();
        Transform root = c.Transform.Find("Root")!;
        Assert.Equal(20, CountBones(root) - 3); // the racket and its two shapes hang from the right hand
        foreach (string bone in new[] { "LeftHand", "Head", "RightHand" })
        {
            Assert.NotNull(Shape.FindBone(root, bone));
        }
        var skins = c.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(16, skins.Count);
        Assert.All(skins, s => Assert.NotNull(s.RootBone));
        Animator animator = c.GetComponent<Animator>()!;
        Assert.Equal(new[] { "Stand", "Run" }, ((IAnimator)animator).AnimationClips!.Select(x => x.Name));
    }

    [Theory]
    [InlineData("shorts", "Hips")]
    [InlineData("face", "Head")]
    [InlineData("LeftHandSkin", "LeftHand")]
    public void PartFollowsItsBoneWhenTheClipMovesIt(string part, string bone)
    {
        var host = new EngineHost(new ManualClock(0.05));
        SampleScene.UseShippedAssets();
        GameObject c = SampleScene.Character(Vector3.Zero);
        SkinnedMeshRenderer smr = c.Transform.Find(part)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Transform b = Shape.FindBone(c.Transform, bone)!;
        var v = new Vector3[smr.SharedMesh!.VertexCount];
        smr.ComputeWorldVertices(v);
        // Keeps the first vertex relative to the bone in the rest pose. Position and rotation must
        // be read before the animator moves the bone.
        Vector3 offset = v[0] - b.Position;
        Quaternion rest = b.Rotation;

        c.GetComponent<Animator>()!.Play("RunForward", 0, 0.25f);
        host.RunFrames(1);
        smr.ComputeWorldVertices(v);
        // Undoes the rest rotation and applies the current one, which is where a vertex rigidly
        // attached to the bone must end up. A vertex that shared its weight with another bone
        // would miss this spot.
        Vector3 rotated = Vector3.Transform(Vector3.Transform(offset, Quaternion.Inverse(rest)), b.Rotation);
        Assert.True(Vector3.Distance(b.Position + rotated, v[0]) < 1e-3f);
    }

    [Fact]
    public void RunClipStepsTwicePerCycle()
    {
        var host = new EngineHost(new ManualClock(0.05));
        SampleScene.UseShippedAssets();
        GameObject c = SampleScene.Character();
        Feet feet = c.AddComponent<Feet>();
        c.GetComponent<Animator>()!.CrossFade("RunForward", 0.2f);
        host.RunFrames(1 + 30); // 1.5 s of playback: steps at 0, 0.35, 0.7, 1.05 and 1.4 s
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, feet.Steps);
    }

    [Fact]
    public void CourtHasItsLinesNetAndCamera()
    {
        new EngineHost(new ManualClock());
        SampleScene.UseShippedAssets();
        GameObject court = SampleScene.Court();
        Assert.NotNull(Camera.Main);
        Assert.NotNull(RenderWorld.MainLight());
        Transform lines = court.Transform.Find("Lines")!;
        Assert.Equal(11, lines.ChildCount);
        Transform baseline = lines.Find("NearBaseline")!;
        // The outer edge, half a line's thickness beyond its centre, sits at -11.885, so the
        // line's own width counts as part of the court.
        Assert.Equal(-SampleScene.HalfLength, baseline.Position.Z - baseline.LocalScale.Z / 2, 3);
        Assert.Equal(2 * 5.485f, baseline.LocalScale.X, 3);
        Transform service = lines.Find("FarServiceLine")!;
        Assert.Equal(6.40f, service.Position.Z, 3);
        Mesh tape = court.Transform.Find("Net/NetTape")!.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // The tape sags towards the middle: its top is 0.914 at x = 0 and 1.07 at its highest. The
        // mesh needs a vertex within 0.001 of the centre, since Max throws on an empty sequence.
        float centreTop = tape.Vertices.Where(p => MathF.Abs(p.X) < 1e-3f).Max(p => p.Y);
        float postTop = tape.Vertices.Max(p => p.Y);
        Assert.Equal(0.914f, centreTop, 3);
        Assert.Equal(1.07f, postTop, 3);
    }
}
