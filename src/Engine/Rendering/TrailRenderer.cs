using System.Numerics;

namespace Engine;

/// <summary>Leaves a fading ribbon behind its object: the positions of the last few seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = new();

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public float StartWidth { get; set; } = 0.05f;

    public float EndWidth { get; set; }

    /// <summary>Colour at the object (the head of the trail).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest point.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>While false no new points are added; old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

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

    /// <summary>Forgets every point, so a moved object leaves no streak.</summary>
    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.GameTime;
        _points.RemoveAll(p => now - p.Time > Time);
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
