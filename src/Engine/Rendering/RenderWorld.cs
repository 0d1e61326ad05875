using System.Numerics;

namespace Engine;

/// <summary>What the drawing layer draws this frame: cameras, lights and renderers of every loaded scene.</summary>
public static class RenderWorld
{
    /// <summary>Enabled cameras on active objects, lowest depth first (ties keep scene order).</summary>
    public static List<Camera> Cameras()
    {
        // From the host's list of cameras rather than a walk of every object: a match asks while it builds its scene.
        var cams = new List<Camera>();
        EngineHost? host = EngineHost.Current;
        if (host == null)
        {
            return cams;
        }
        SceneManager scenes = host.Scenes;
        foreach (Camera c in host.CameraList)
        {
            Scene scene = c.GameObject.Scene;
            if (c.IsActiveAndEnabled && (ReferenceEquals(scene, scenes.ActiveScene) || ReferenceEquals(scene, scenes.PersistentScene)))
            {
                cams.Add(c);
            }
        }
        if (cams.Count > 1)
        {
            // Sorted by depth, then by scene order (the order a walk of the roots and their children meets them).
            cams.Sort((a, b) =>
            {
                int byDepth = a.Depth.CompareTo(b.Depth);
                return byDepth != 0 ? byDepth : SceneOrder(a, b, scenes);
            });
        }
        return cams;
    }

    // Which of two components a depth-first walk of the active scene's roots and then the persistent scene's meets first.
    private static int SceneOrder(Component a, Component b, SceneManager scenes)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        List<int> pa = ScenePath(a, scenes), pb = ScenePath(b, scenes);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }
        return pa.Count.CompareTo(pb.Count);
    }

    // Root index, child indices down to the object, then 0 and the component's index: an object's components come
    // before its children (child index + 1).
    private static List<int> ScenePath(Component c, SceneManager scenes)
    {
        var path = new List<int> { c.GameObject.ComponentList.IndexOf(c) };
        path.Add(0);
        Transform t = c.Transform;
        for (; t.Parent != null; t = t.Parent)
        {
            path.Add(t.Parent.ChildList.IndexOf(t) + 1);
        }
        GameObject root = t.GameObject;
        path.Add(ReferenceEquals(root.Scene, scenes.ActiveScene)
            ? scenes.ActiveScene.IndexOfRoot(root)
            : scenes.ActiveScene.RootList.Count + scenes.PersistentScene.IndexOfRoot(root));
        path.Reverse();
        return path;
    }

    /// <summary>The first enabled directional light that shines on some layer of the mask; the simple pass uses it as the sun.</summary>
    public static Light? MainLight(int cullingMask = Layers.Everything)
    {
        foreach (Light l in All<Light>())
        {
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (l.CullingMask & cullingMask) != 0)
            {
                return l;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T in the active and the persistent scene, active or not.</summary>
    public static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        EngineHost? host = EngineHost.Current;
        if (host == null)
        {
            return list;
        }
        foreach (GameObject root in host.Scenes.AllRoots())
        {
            if (!root.IsDestroyed)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
            }
        }
        return list;
    }

    /// <summary>Fills the list with the renderers that this camera draws, in scene order.</summary>
    public static void CollectVisible(Camera camera, List<Renderer> into)
    {
        into.Clear();
        foreach (Renderer r in All<Renderer>())
        {
            if (r.IsVisibleTo(camera.CullingMask))
            {
                into.Add(r);
            }
        }
    }

    /// <summary>Turns the transform so its +z axis points at the target, keeping world up.</summary>
    public static void LookAt(Transform t, Vector3 target)
    {
        Vector3 dir = target - t.Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        t.Rotation = LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The rotation whose +z axis is forward and whose +y axis leans towards up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: any right axis will do.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.UnitX;
            }
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
