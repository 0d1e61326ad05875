/*
 * Exercises what a camera gets to draw and how it maps between world and screen, then materials,
 * trails and particles. Tests begin by constructing an EngineHost even where the result is
 * discarded, because GameObject, RenderWorld and Screen are used through static state and the
 * exact camera lists need a world without leftovers. Scenes are then built from objects and
 * components, and RenderWorld is asked for cameras or visible renderers. Where time matters, the
 * manual clock's fixed step makes the number of frames decide how much time passes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Theory]
    [InlineData("court camera sees the court", "Court", true, false)]
    [InlineData("avatar camera sees only the avatar", "Avatar", false, true)]
    public void CullingMasksSplitLayersBetweenCameras(string _, string objectName, bool courtSees, bool avatarSees)
    {
        new EngineHost(new ManualClock());
        var courtCam = new GameObject("Main Camera").AddComponent<Camera>();
        // The complement leaves all layers but these two. The court's layer is never set, so it
        // stays in this mask, while the avatar is moved to its own layer below.
        courtCam.CullingMask = ~Layers.GetMask("Avatar", "UI");
        var avatarCam = new GameObject("AvatarCamera").AddComponent<Camera>();
        avatarCam.CullingMask = Layers.GetMask("Avatar");
        avatarCam.ClearFlags = CameraClearFlags.Depth;
        avatarCam.Depth = 1;
        GameObject court = Primitives.CreateObject(PrimitiveType.Plane, "Court");
        GameObject avatar = Primitives.CreateObject(PrimitiveType.Capsule, "Avatar");
        avatar.Layer = Layers.Avatar;
        var seen = new List<Renderer>();

        RenderWorld.CollectVisible(courtCam, seen);
        Assert.Equal(courtSees, seen.Any(r => r.GameObject.Name == objectName));
        // The list still holds the first camera's renderers here. The Court row expects false from
        // this second call, so CollectVisible has to replace the contents and not append to them.
        RenderWorld.CollectVisible(avatarCam, seen);
        Assert.Equal(avatarSees, seen.Any(r => r.GameObject.Name == objectName));
        Assert.Equal(new[] { courtCam, avatarCam }, RenderWorld.Cameras());
        Assert.NotNull(court);
    }

    [Fact]
    public void Cameras_are_the_live_enabled_ones_by_depth_then_in_scene_order_whatever_order_they_came_in()
    {
        var host = new EngineHost(new ManualClock());
        Camera persistent = new GameObject("persistent").AddComponent<Camera>();
        persistent.GameObject.DontDestroyOnLoad();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Camera onChild = new GameObject("b1", b.Transform).AddComponent<Camera>();
        Camera onB = b.AddComponent<Camera>();
        Camera onA = a.AddComponent<Camera>();
        var c = new GameObject("c");
        Camera onC = c.AddComponent<Camera>();
        c.Transform.SetAsFirstSibling();
        // The deepest object in the hierarchy gets the lowest depth, so leading the list proves
        // that depth outranks scene order.
        Camera first = new GameObject("deep", onChild.Transform).AddComponent<Camera>();
        first.Depth = -1;
        Camera moved = new GameObject("moved").AddComponent<Camera>();
        moved.Transform.SetParent(a.Transform);
        new GameObject("disabled").AddComponent<Camera>().Enabled = false;
        Camera inactive = new GameObject("inactive").AddComponent<Camera>();
        inactive.GameObject.SetActive(false);
        GameObject.DestroyImmediate(new GameObject("destroyed").AddComponent<Camera>().GameObject);

        // After the depth of -1 comes a walk of the roots, parent before children: c was moved to
        // the front, a is followed by its adopted child, b by b1. The persistent camera comes last
        // although it was created first, and the disabled, inactive and destroyed ones are
        // missing.
        Assert.Equal(new[] { first, onC, onA, moved, onB, onChild, persistent }, RenderWorld.Cameras());
        Assert.Same(first, Camera.Main);
        // The new scene builds nothing, so a camera left after the load can only be one that was
        // kept across it.
        host.Scenes.Register("next", _ => { });
        Assert.True(host.Scenes.LoadScene("next"));
        Assert.Equal(new[] { persistent }, RenderWorld.Cameras());
    }

    [Fact]
    public void InactiveAndDisabledRenderersAreNotDrawn()
    {
        new EngineHost(new ManualClock());
        var cam = new GameObject("cam").AddComponent<Camera>();
        GameObject a = Primitives.CreateObject(PrimitiveType.Cube, "a");
        GameObject b = Primitives.CreateObject(PrimitiveType.Cube, "b");
        // Two ways of hiding are covered: a loses its whole object, b just its renderer component.
        a.SetActive(false);
        b.GetComponent<MeshRenderer>()!.Enabled = false;
        var seen = new List<Renderer>();
        RenderWorld.CollectVisible(cam, seen);
        Assert.Empty(seen);
    }

    /// <summary>
    /// 0.4142136 is the tangent of 22.5 degrees, half the field of view. At distance 10 one unit
    /// therefore spans 360 / 10 / 0.4142136, about 86.9 pixels, so x = 1 lands near 726.9. The same
    /// half height scales both axes, which keeps pixels square, and Z returns the distance in front
    /// of the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(1f, 0f, 10f, 640f + 360f / 10f / 0.4142136f, 360f)]
    [InlineData(0f, 1f, 10f, 640f, 360f + 360f / 10f / 0.4142136f)]
    public void WorldToScreenPointPutsRightAndUpOnScreenRightAndUp(float x, float y, float z, float sx, float sy)
    {
        new EngineHost(new ManualClock());
        Screen.Width = 1280;
        Screen.Height = 720;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 45f;
        Vector3 p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(z, p.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -1f, 25f)]
    [InlineData(-6f, 2.5f, 4f)]
    public void RayThroughAPointsScreenPositionPassesThroughIt(float x, float y, float z)
    {
        new EngineHost(new ManualClock());
        Screen.Width = 1280;
        Screen.Height = 720;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -20);
        cam.Transform.LocalEulerAngles = new Vector3(14, 5, 0);
        var p = new Vector3(x, y, z);
        Vector3 s = cam.WorldToScreenPoint(p);
        cam.ScreenPointToRay(new Vector2(s.X, s.Y), out Vector3 origin, out Vector3 dir);
        Vector3 toP = p - origin;
        // Removing the part of toP that runs along the ray leaves the perpendicular distance from
        // the point to the ray. This works only with a dir of unit length, so the assertion also
        // fails if the direction is not normalized.
        Vector3 miss = toP - Vector3.Dot(toP, dir) * dir;
        Assert.True(miss.Length() < 1e-2f, "ray misses by " + miss.Length());
    }

    [Fact]
    public void OwnMaterialIsACopyOfTheSharedOne()
    {
        new EngineHost(new ManualClock());
        var shared = new Material("net") { Color = Rgba.White };
        MeshRenderer a = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        MeshRenderer b = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy. The next line reads the property
        // again and must meet the same copy, or the red would be lost.
        a.Material.SetColor("_Color", Rgba.Red);
        Assert.Equal(Rgba.Red, a.Material.GetColor("_Color"));
        Assert.Equal(Rgba.White, b.SharedMaterial!.Color);
        Assert.Equal(Rgba.White, shared.Color);
    }

    [Fact]
    public void TrailDropsPointsOlderThanItsTime()
    {
        var host = new EngineHost(new ManualClock(0.1));
        var ball = new GameObject("Ball");
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        for (int i = 0; i < 6; i++)
        {
            ball.Transform.Position = new Vector3(i, 0, 0);
            host.RunFrames(1);
        }
        // With 0.1 s per frame, the points aged 0, 0.1 and 0.2 s are within 0.25 s and the one
        // aged 0.3 s is gone, which leaves three.
        Assert.Equal(3, trail.PointCount);
        trail.Emitting = false;
        // Four frames add 0.4 s, longer than the trail's time, so with no new points the old ones
        // run out.
        host.RunFrames(4);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void SeededParticlesRepeat()
    {
        var host = new EngineHost(new ManualClock(0.05));
        Vector3 Run()
        {
            var go = new GameObject("fx");
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.Seed = 42;
            ps.EmissionRate = 40f;
            host.RunFrames(10);
            // Ten frames of 0.05 s at 40 particles per second give at most 20. The lower bound
            // makes sure that the sums compared are not both zero for want of particles.
            Assert.InRange(ps.ParticleCount, 10, 20);
            Vector3 sum = Vector3.Zero;
            foreach (Particle p in ps.Particles)
            {
                sum += p.Position;
            }
            // Removes the first system before the second run. Both runs share one host whose time
            // moves on, so equal sums mean that the seed decides the positions, not the moment of
            // the start.
            GameObject.DestroyImmediate(go);
            return sum;
        }
        Assert.Equal(Run(), Run());
    }
}
