using System.Numerics;

namespace Engine;

/// <summary>World matrices of transforms (row vectors: v * M), as drawing and skinning need them.</summary>
public static class TransformMatrices
{
    /// <summary>Local space of the transform to world space.</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        Matrix4x4 m = Local(t);
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            m *= Local(p);
        }
        return m;
    }

    /// <summary>World space to the transform's local space; identity when the scale is degenerate.</summary>
    public static Matrix4x4 WorldToLocal(Transform t) =>
        Matrix4x4.Invert(LocalToWorld(t), out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>The transform's own scale, rotation and translation.</summary>
    public static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
