using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the background colour and clear depth.</summary>
    SolidColor,

    /// <summary>Clear depth only, drawing over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A perspective view of the scene from its object's transform, looking along +z.</summary>
public sealed class Camera : Component, IUiCamera
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Vector4 BackgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask = Layers.Everything;

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera with the lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in RenderWorld.Cameras())
            {
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
                best ??= c;
            }
            return best;
        }
    }

    /// <summary>Width over height of the drawing surface.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>World to view space; the world is left-handed (x right, y up, z forward), so is the view.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip space, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// A world point to screen pixels (origin bottom left) with z the distance in front of the camera;
    /// z is negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * Screen.Width, vp.Y * Screen.Height, vp.Z);
    }

    /// <summary>A world point to viewport coordinates (0..1, origin bottom left) with z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(0.5f, 0.5f, depth);
        }
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, depth);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom left), direction normalised.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float x = Screen.Width > 0 ? screen.X / Screen.Width * 2f - 1f : 0f;
        float y = Screen.Height > 0 ? screen.Y / Screen.Height * 2f - 1f : 0f;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out Matrix4x4 inv))
        {
            origin = Transform.Position;
            direction = Transform.Forward;
            return;
        }
        Vector4 near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
        Vector4 far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        origin = new Vector3(near.X, near.Y, near.Z) / near.W;
        direction = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - origin);
    }

    /// <summary>Turns the camera so its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => RenderWorld.LookAt(Transform, target);
}
