using System.Numerics;

namespace Engine;

/// <summary>Leaves a fading ribbon behind its object: the positions of the last few seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = new();

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time = 0.3f;

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance = 0.05f;

    public float StartWidth = 0.05f;

    public float EndWidth;

    /// <summary>Colour at the object (the head of the trail).</summary>
    public Vector4 StartColor = Rgba.White;

    /// <summary>Colour at the oldest point.</summary>
    public Vector4 EndColor = Rgba.WithAlpha(Rgba.White, 0f);

    /// <summary>While false no new points are added; old ones still fade out.</summary>
    public bool Emitting = true;

    /// <summary>Number of points now in the trail.</summary>
    public int PointCount => _points.Count;

    /// <summary>The trail's points, oldest first, with their age in seconds.</summary>
    public IEnumerable<(Vector3 Position, float Age)> Points
    {
        get
        {
            float now = Engine.Time.GameTime;
            foreach (var p in _points)
            {
                yield return (p.Position, now - p.Time);
            }
        }
    }

    /// <summary>Fills the list with the trail's points, oldest first, with their age in seconds (no enumerator made).</summary>
    public void GetPoints(List<(Vector3 Position, float Age)> into)
    {
        into.Clear();
        float now = Engine.Time.GameTime;
        foreach (var p in _points)
        {
            into.Add((p.Position, now - p.Time));
        }
    }

    /// <summary>Forgets every point, so a moved object leaves no streak.</summary>
    public void Clear() => _points.Clear();

    public override void LateUpdate()
    {
        float now = Engine.Time.GameTime;
        // Runs every frame: the expired points are dropped in place, with no predicate made for the frame's time.
        int kept = 0;
        for (int i = 0; i < _points.Count; i++)
        {
            if (!(now - _points[i].Time > Time))
            {
                _points[kept++] = _points[i];
            }
        }
        _points.RemoveRange(kept, _points.Count - kept);
        if (!Emitting)
        {
            return;
        }
        Vector3 pos = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, pos) >= MinVertexDistance)
        {
            _points.Add((pos, now));
        }
    }
}
