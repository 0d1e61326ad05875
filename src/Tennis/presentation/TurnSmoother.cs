using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine;

namespace Tennis;

/// <summary>
/// Draws an object between the placements it was given at the last two game turns: each frame it
/// shows the step from where the previous step had got to when the newer placement arrived to the newer
/// one, by how much of a game turn has passed since. The match runs 40 to 67 game turns a second while frames run up to 300, so copying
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
            // Where the step under way has got to by now, not where the last frame drew it: a frame longer than
            // a game turn brings a placement every frame, and starting from the last drawing would never move.
            float t = Progress();
            _fromPos = Vector3.Lerp(_fromPos, _toPos, t);
            _fromRot = Between(_fromRot, _toRot, t);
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

    private float Progress() => Math.Clamp((Time.GameTime - _stamp) / _span, 0f, 1f);

    public override void LateUpdate()
    {
        if (!_placed)
        {
            return;
        }
        float t = Progress();
        Transform.Position = Vector3.Lerp(_fromPos, _toPos, t);
        Transform.Rotation = Between(_fromRot, _toRot, t);
    }

    /// <summary>
    /// The spherical interpolation from one rotation to another. The ball never turns, and between two
    /// unturned rotations the interpolation is the unturned rotation to the bit for every t in [0, 1], so
    /// that case is answered without working it out.
    /// </summary>
    public static Quaternion Between(Quaternion from, Quaternion to, float t) =>
        t >= 0f && t <= 1f && IsIdentityBits(from) && IsIdentityBits(to) ? Quaternion.Identity : Quaternion.Slerp(from, to, t);

    private static bool IsIdentityBits(Quaternion q) =>
        Unsafe.As<Quaternion, Vector128<int>>(ref q) == Vector128.Create(0, 0, 0, 0x3F800000);
}
