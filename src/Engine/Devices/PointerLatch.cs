using System.Numerics;

namespace Engine;

/// <summary>Turns the mouse's press, release and move events into one touch per frame, losing none.</summary>
/// <remarks>
/// A touchpad tap or a fast click can press and release between two frames; reading only the button's state at
/// each frame would never see it down. Events queue here as they come, and each frame takes at most one press or
/// release: such a tap begins in one frame and ends in the next, as the slowest ordinary click does.
/// </remarks>
public sealed class PointerLatch
{
    private readonly Queue<(bool Down, Vector2 Position)> _edges = new();
    private bool _down;
    private Vector2 _position;
    private Vector2 _lastReported;

    /// <summary>At most this many presses and releases wait; beyond it the oldest are dropped, as no frame came.</summary>
    public const int MaxQueued = 64;

    /// <summary>The button went down at this position (origin bottom left).</summary>
    public void Press(Vector2 position) => Enqueue(true, position);

    /// <summary>The button came up at this position.</summary>
    public void Release(Vector2 position) => Enqueue(false, position);

    /// <summary>The pointer is here now.</summary>
    public void Move(Vector2 position) => _position = position;

    /// <summary>This frame's touch of finger 0, or null when the button is up and nothing happened.</summary>
    public Touch? Latch()
    {
        while (_edges.Count > 0 && _edges.Peek().Down == _down)
        {
            // A repeated edge (a press while down) says nothing new.
            _edges.Dequeue();
        }
        if (_edges.Count > 0)
        {
            (bool down, Vector2 at) = _edges.Dequeue();
            _down = down;
            var touch = new Touch(0, at, down ? Vector2.Zero : at - _lastReported, down ? TouchPhase.Began : TouchPhase.Ended);
            _lastReported = at;
            return touch;
        }
        if (!_down)
        {
            _lastReported = _position;
            return null;
        }
        Vector2 delta = _position - _lastReported;
        _lastReported = _position;
        return new Touch(0, _position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void Enqueue(bool down, Vector2 position)
    {
        if (_edges.Count >= MaxQueued)
        {
            _edges.Dequeue();
        }
        _edges.Enqueue((down, position));
        _position = position;
    }
}
