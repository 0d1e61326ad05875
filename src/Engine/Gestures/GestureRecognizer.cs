using System.Numerics;

namespace Engine.Gestures;

/// <summary>Recognises taps and swipes from the touches of each frame (the mouse is finger 0), on the game clock.</summary>
/// <remarks>
/// A finger that lifts within <see cref="TapMaxDuration"/> without straying more than <see cref="TapMaxDistance"/>
/// pixels from where it went down is a tap. Otherwise, when it travelled at least <see cref="SwipeMinDistance"/>
/// within <see cref="SwipeMaxDuration"/> at an average of at least <see cref="SwipeMinSpeed"/> pixels per second,
/// it is a swipe in the direction of its movement: one of eight 45° sectors, or of four 90° sectors when diagonals
/// are not reported. A direction outside <see cref="AllowedDirections"/> is reported as <see cref="SwipeDirection.None"/>.
/// </remarks>
public sealed class GestureRecognizer : Component
{
    private readonly Dictionary<int, FingerState> _fingers = new();

    private sealed class FingerState
    {
        public Vector2 Start;
        public float StartTime;
        public float MaxDistance;
    }

    public float TapMaxDuration { get; set; } = 0.3f;

    public float TapMaxDistance { get; set; } = 20f;

    public float SwipeMinDistance { get; set; } = 50f;

    public float SwipeMinSpeed { get; set; } = 150f;

    public float SwipeMaxDuration { get; set; } = 1f;

    /// <summary>Report the four diagonals; otherwise every swipe is straight.</summary>
    public bool ReportDiagonals { get; set; } = true;

    /// <summary>Directions reported as themselves; others come as <see cref="SwipeDirection.None"/>.</summary>
    public SwipeDirection AllowedDirections { get; set; } = SwipeDirection.All;

    /// <summary>Template values: the thresholds and the diagonal switch.</summary>
    public float? tapMaxDuration, tapMaxDistance, swipeMinDistance, swipeMinSpeed, swipeMaxDuration;

    public bool? reportDiagonals;

    public override void Awake()
    {
        if (tapMaxDuration is float a) { TapMaxDuration = a; }
        if (tapMaxDistance is float b) { TapMaxDistance = b; }
        if (swipeMinDistance is float c) { SwipeMinDistance = c; }
        if (swipeMinSpeed is float d) { SwipeMinSpeed = d; }
        if (swipeMaxDuration is float e) { SwipeMaxDuration = e; }
        if (reportDiagonals is bool f) { ReportDiagonals = f; }
    }

    public event Action<TapGesture>? Tapped;

    public event Action<SwipeGesture>? Swiped;

    public override void Update()
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            Process(Input.GetTouch(i), Time.GameTime);
        }
    }

    /// <summary>Handles one touch at a game-clock time; the frame's update calls it for each touch.</summary>
    public void Process(Touch touch, float now)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _fingers[touch.FingerId] = new FingerState { Start = touch.Position, StartTime = now };
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_fingers.TryGetValue(touch.FingerId, out FingerState? f))
                {
                    f.MaxDistance = MathF.Max(f.MaxDistance, Vector2.Distance(f.Start, touch.Position));
                }
                break;
            case TouchPhase.Ended:
                if (_fingers.Remove(touch.FingerId, out FingerState? e))
                {
                    e.MaxDistance = MathF.Max(e.MaxDistance, Vector2.Distance(e.Start, touch.Position));
                    Recognise(touch, e, now);
                }
                break;
            default:
                _fingers.Remove(touch.FingerId);
                break;
        }
    }

    /// <summary>The direction of a movement by these settings (None for no movement or a refused direction).</summary>
    public SwipeDirection Classify(Vector2 move)
    {
        if (move == Vector2.Zero)
        {
            return SwipeDirection.None;
        }
        float angle = MathF.Atan2(move.Y, move.X) * 180f / MathF.PI;
        if (angle < 0f)
        {
            angle += 360f;
        }
        SwipeDirection d;
        if (ReportDiagonals)
        {
            int sector = (int)MathF.Floor((angle + 22.5f) / 45f) % 8;
            d = sector switch
            {
                0 => SwipeDirection.Right,
                1 => SwipeDirection.UpRight,
                2 => SwipeDirection.Up,
                3 => SwipeDirection.UpLeft,
                4 => SwipeDirection.Left,
                5 => SwipeDirection.DownLeft,
                6 => SwipeDirection.Down,
                _ => SwipeDirection.DownRight,
            };
        }
        else
        {
            int sector = (int)MathF.Floor((angle + 45f) / 90f) % 4;
            d = sector switch
            {
                0 => SwipeDirection.Right,
                1 => SwipeDirection.Up,
                2 => SwipeDirection.Left,
                _ => SwipeDirection.Down,
            };
        }
        return (AllowedDirections & d) != 0 ? d : SwipeDirection.None;
    }

    private void Recognise(Touch touch, FingerState f, float now)
    {
        float elapsed = now - f.StartTime;
        if (elapsed <= TapMaxDuration && f.MaxDistance <= TapMaxDistance)
        {
            Tapped?.Invoke(new TapGesture
            {
                FingerId = touch.FingerId,
                Position = touch.Position,
                StartPosition = f.Start,
                StartTime = f.StartTime,
                ElapsedTime = elapsed,
            });
            return;
        }
        Vector2 move = touch.Position - f.Start;
        float distance = move.Length();
        float speed = elapsed > 0f ? distance / elapsed : float.PositiveInfinity;
        if (distance < SwipeMinDistance || elapsed > SwipeMaxDuration || speed < SwipeMinSpeed)
        {
            return;
        }
        Swiped?.Invoke(new SwipeGesture
        {
            FingerId = touch.FingerId,
            StartPosition = f.Start,
            Position = touch.Position,
            StartTime = f.StartTime,
            ElapsedTime = elapsed,
            Direction = Classify(move),
            Velocity = speed,
            Move = move,
        });
    }
}
