using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// Draws a character evenly between game turns. The view states place the model's own transform once per
/// game turn (the match runs 40 to 67 of them a second while frames run up to 300); each frame this shows
/// the step from the pose drawn when the newest placement came to that placement, by how much of a game
/// turn has passed, by offsetting the skeleton's unanimated top bone. The model's transform keeps exactly
/// what the states wrote, so nothing they read back is touched; the cost is one game turn of lag. It also
/// advances the animator wrapper's driven time before the pose is applied.
/// </summary>
public class CharacterSmoother : Component
{
    /// <summary>A placement farther than this from the drawn pose is a jump (a snap, a serve placement).</summary>
    public const float JumpMetres = 0.5f;

    public Transform? Offset;
    public CharacterAnimEngine? AnimEngine;

    private Vector3 _fromPos, _toPos, _drawPos;
    private Quaternion _fromRot = Quaternion.Identity, _toRot = Quaternion.Identity, _drawRot = Quaternion.Identity;
    private float _stamp;
    private bool _placed;
    // The drawn pose and the offset's pose for the inputs they were last worked out from: a character standing still
    // (three frames in four of a match) draws the same every frame, a slerp and two normalisations each time.
    private Vector3 _drawnFromPos, _drawnToPos, _offsetForPos, _offsetPos;
    private Quaternion _drawnFromRot, _drawnToRot, _offsetForRot, _offsetRot;
    private float _drawnAt;
    private bool _drawnKnown, _offsetKnown;

    public override void Update() => AnimEngine?.Tick();

    private float Progress(float span) => Math.Clamp((Time.GameTime - _stamp) / span, 0f, 1f);

    public override void LateUpdate()
    {
        float span = MathF.Max((App.LockStepMgr?.GameTurnInterval ?? 25u) / 1000f, 1e-3f);
        Vector3 pos = Transform.Position;
        Quaternion rot = Transform.Rotation;
        if (!_placed || Vector3.DistanceSquared(pos, _drawPos) > JumpMetres * JumpMetres)
        {
            _fromPos = _toPos = _drawPos = pos;
            _fromRot = _toRot = _drawRot = rot;
            _stamp = Time.GameTime;
            _placed = true;
            // The drawing was set here, not worked out from these inputs.
            _drawnKnown = false;
        }
        else if (pos != _toPos || rot != _toRot)
        {
            // From where the step under way has got to by now, not from the last frame's drawing: with frames
            // longer than a game turn a placement comes every frame, and the drawing would never move on.
            float now = Progress(span);
            _fromPos = Vector3.Lerp(_fromPos, _toPos, now);
            _fromRot = Quaternion.Slerp(_fromRot, _toRot, now);
            _toPos = pos;
            _toRot = rot;
            _stamp = Time.GameTime;
        }
        float t = Progress(span);
        bool drawnAgain = !_drawnKnown || !BitsEqual.Of(t, _drawnAt) || !BitsEqual.Of(_fromPos, _drawnFromPos) || !BitsEqual.Of(_toPos, _drawnToPos)
            || !BitsEqual.Of(_fromRot, _drawnFromRot) || !BitsEqual.Of(_toRot, _drawnToRot);
        if (drawnAgain)
        {
            _drawPos = Vector3.Lerp(_fromPos, _toPos, t);
            _drawRot = Quaternion.Slerp(_fromRot, _toRot, t);
            (_drawnAt, _drawnFromPos, _drawnToPos, _drawnFromRot, _drawnToRot, _drawnKnown) = (t, _fromPos, _toPos, _fromRot, _toRot, true);
        }
        if (Offset != null)
        {
            // Placed again unless the same drawing over the same placement is what the offset still holds.
            if (drawnAgain || !_offsetKnown || !BitsEqual.Of(pos, _offsetForPos) || !BitsEqual.Of(rot, _offsetForRot)
                || !BitsEqual.Of(Offset.LocalPosition, _offsetPos) || !BitsEqual.Of(Offset.LocalRotation, _offsetRot))
            {
                Quaternion inv = Quaternion.Inverse(rot);
                Offset.LocalPosition = Vector3.Transform(_drawPos - pos, inv);
                Offset.LocalRotation = Quaternion.Normalize(inv * _drawRot);
                (_offsetForPos, _offsetForRot, _offsetPos, _offsetRot, _offsetKnown) = (pos, rot, Offset.LocalPosition, Offset.LocalRotation, true);
            }
        }
    }
}
