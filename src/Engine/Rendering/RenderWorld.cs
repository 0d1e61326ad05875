using System.Numerics;

namespace Engine;

/// <summary>What the drawing layer draws this frame: cameras, lights and renderers of every loaded scene.</summary>
public static class RenderWorld
{
    /// <summary>Enabled cameras on active objects, lowest depth first (ties keep scene order).</summary>
    public static List<Camera> Cameras()
    {
        List<Camera> cams = All<Camera>();
        cams.RemoveAll(c => !c.IsActiveAndEnabled);
        // List.Sort is not stable; OrderBy is, so equal depths keep scene order.
        return cams.OrderBy(c => c.Depth).ToList();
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
