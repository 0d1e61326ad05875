using System.Numerics;

namespace Engine;

/// <summary>Draws a polyline through a list of points, in world space or in the object's space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>When false the points are in the object's space.</summary>
    public bool UseWorldSpace = true;

    public float StartWidth = 0.05f;

    public float EndWidth = 0.05f;

    public Vector4 StartColor = Rgba.White;

    public Vector4 EndColor = Rgba.White;

    /// <summary>Number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>Replaces every point (the count follows the array).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _points = positions.ToArray();

    /// <summary>The points in world space, as drawn.</summary>
    public Vector3[] WorldPoints()
    {
        if (UseWorldSpace)
        {
            return (Vector3[])_points.Clone();
        }
        Matrix4x4 m = TransformMatrices.LocalToWorld(Transform);
        var w = new Vector3[_points.Length];
        for (int i = 0; i < w.Length; i++)
        {
            w[i] = Vector3.Transform(_points[i], m);
        }
        return w;
    }
}
