using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// Draws an object between the placements it was given at the last two game turns: each frame it
/// shows the step from the older to the newer one by how much of a game turn has passed since the
/// newer arrived. The match runs 40 to 67 game turns a second while frames run up to 300, so copying
/// positions would step visibly; this costs one game turn of lag and feeds nothing back, because
/// only the drawn transform is written and the simulation never reads it.
/// </summary>
public class TurnSmoother : Component
{
    private Vector3 _fromPos, _toPos;
    private Quaternion _fromRot = Quaternion.Identity, _toRot = Quaternion.Identity;
    private float _stamp;
    private float _span = 0.025f;
    private bool _placed;

    /// <summary>The newest placement given (the one the drawn object is heading for).</summary>
    public Vector3 Target => _toPos;

    /// <summary>Hands the placement of a game turn; jump puts the object there at once (a snap, a serve placement).</summary>
    public void Place(Vector3 position, Quaternion rotation, float gameTurnSeconds, bool jump = false)
    {
        if (jump || !_placed)
        {
            _fromPos = position;
            _fromRot = rotation;
        }
        else
        {
            _fromPos = Transform.Position;
            _fromRot = Transform.Rotation;
        }
        _toPos = position;
        _toRot = rotation;
        _stamp = Time.GameTime;
        _span = MathF.Max(gameTurnSeconds, 1e-3f);
        _placed = true;
        if (jump)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }

    public override void LateUpdate()
    {
        if (!_placed)
        {
            return;
        }
        float t = Math.Clamp((Time.GameTime - _stamp) / _span, 0f, 1f);
        Transform.Position = Vector3.Lerp(_fromPos, _toPos, t);
        Transform.Rotation = Quaternion.Slerp(_fromRot, _toRot, t);
    }
}
