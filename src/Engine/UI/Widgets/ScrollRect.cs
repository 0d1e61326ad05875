/*
 * Scrolls by writing the content's AnchoredPosition, with limits found by comparing content and
 * view in the view's local space. OnBeginDrag records where the pointer and content started,
 * OnDrag places the content from those two points, and OnScroll shifts it by one wheel step.
 * LateUpdate then springs or coasts content that is not being dragged, samples the speed of a drag
 * in progress, and reports any movement since its previous run. CalculateOffset supplies the
 * correction to the nearest limit for all of these, while the normalised getters and setters work
 * from Bounds directly. Template fields are copied to the properties in Awake, and paths are
 * looked up in Start.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>
    /// Content may be left anywhere: drags and wheel steps skip the edge correction, and no spring
    /// pulls it back.
    /// </summary>
    Unrestricted,

    /// <summary>Past the edge with resistance, springing back on release.</summary>
    Elastic,

    /// <summary>Never past the edge.</summary>
    Clamped,
}

/// <summary>Moves a content rectangle inside a viewport by dragging, with inertia; reports a normalised position.</summary>
/// <remarks>
/// Normalised position 0 shows the left or bottom end of the content, 1 the right or top end. Motion after a release
/// runs on unscaled time, so a paused game still lets lists settle.
/// </remarks>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer position at the press, in the local space of ViewRect; valid only while IsDragging
    /// is true.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position as LateUpdate last saw it. It serves both the drag speed and the test for a
    /// change.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// False until LateUpdate has run once with content, so the first frame neither derives a speed
    /// from a zero position nor reports a change.
    /// </summary>
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When false, drags, wheel steps and coasting leave X alone, but the normalised setters still
    /// move it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the spring takes to bring elastic content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When false, the speed is dropped on release, yet elastic content still springs back from
    /// past an edge.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Content speed in UI units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>
    /// Raised from LateUpdate, at most once per frame, and not from the setters, so a new position
    /// is reported when LateUpdate next runs.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Reading this can change the object: with no Viewport and no RectTransform, one is added.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Template value: path of the content.</summary>
    public string? content;

    /// <summary>Template value: path of the viewport.</summary>
    public string? viewport;

    /// <summary>Template value: movement type by name.</summary>
    public string? movementType;

    /// <summary>Template value: horizontal scrolling.</summary>
    public bool? horizontal;

    /// <summary>Template value: vertical scrolling.</summary>
    public bool? vertical;

    /// <summary>Template value: inertia.</summary>
    public bool? inertia;

    /// <summary>
    /// A template field left null keeps whatever the property already holds.
    /// </summary>
    public override void Awake()
    {
        if (movementType != null) { MovementType = UiTemplate.Enum(movementType, ScrollMovementType.Elastic); }
        if (horizontal is bool h) { Horizontal = h; }
        if (vertical is bool v) { Vertical = v; }
        if (inertia is bool i) { Inertia = i; }
    }

    public override void Start()
    {
        if (content != null) { Content = UiTemplate.Find<RectTransform>(this, content); }
        if (viewport != null) { Viewport = UiTemplate.Find<RectTransform>(this, viewport); }
    }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Kills the remaining speed before a drag begins, so moving content stops under the pointer.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        // Measured from the press, so the drag threshold is not lost.
        if (!UiRaycaster.ScreenPointToLocal(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart))
        {
            return;
        }
        // Set only after the press maps into the view; with IsDragging still false, OnDrag ignores
        // the events that follow a failed start.
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null)
        {
            return;
        }
        if (!UiRaycaster.ScreenPointToLocal(ViewRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }
        // Computed from the start of the drag rather than added to the last position, so the
        // resistance below does not build up from event to event. With a start at -50 and a
        // pointer moved from 100 to 130, the result is -20.
        Vector2 pos = _contentStart + (local - _pointerStart);
        // CalculateOffset measures the content where it is now, so it needs the move from there,
        // not the target itself.
        Vector2 offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            Vector2 view = ViewRect.Size;
            if (offset.X != 0f)
            {
                // The position now sits on the edge, and offset points back inwards. Subtracting
                // the damped part lets some of the overshoot through: 100 units past the edge of a
                // 200-unit view gives an offset of -100 and a RubberDelta of about -43, so the
                // content shows 43 units past.
                pos.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                pos.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        else if (MovementType == ScrollMovementType.Unrestricted)
        {
            // Takes the correction out again, since this mode has no edge.
            pos -= offset;
        }
        SetContentPosition(pos);
    }

    /// <summary>
    /// Velocity is kept, and LateUpdate carries on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData, float delta)
    {
        if (Content == null)
        {
            return;
        }
        // One wheel step drives one axis, and vertical wins when both are enabled. With the
        // default sensitivity, a delta of 1 moves the content by -30 in Y.
        Vector2 step = Vertical ? new Vector2(0f, -delta * ScrollSensitivity) : new Vector2(delta * ScrollSensitivity, 0f);
        Vector2 pos = Content.AnchoredPosition + step;
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            // Elastic content is held at the edge here just like clamped content; only a drag may
            // stretch it.
            pos += CalculateOffset(pos - Content.AnchoredPosition);
        }
        SetContentPosition(pos);
    }

    public override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        // A zero move asks how far the content is out of bounds at this moment.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            Vector2 pos = Content.AnchoredPosition;
            Vector2 v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float s = axis == 0 ? v.X : v.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // The target p + o is the edge itself. The release speed feeds into the
                    // spring, so a fast throw travels further out before returning.
                    p = SmoothDamp(p, p + o, ref s, Elasticity, dt);
                    if (MathF.Abs(s) < 1f)
                    {
                        s = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: 0.135
                    // leaves 135 of 1000 units per second after one second, whether reached in one
                    // step or sixty.
                    s *= MathF.Pow(DecelerationRate, dt);
                    // An exponential decay never reaches zero, so speeds below one unit per second
                    // count as stopped.
                    if (MathF.Abs(s) < 1f)
                    {
                        s = 0f;
                    }
                    p += s * dt;
                }
                else
                {
                    s = 0f;
                }
                if (axis == 0)
                {
                    pos.X = p;
                    v.X = s;
                }
                else
                {
                    pos.Y = p;
                    v.Y = s;
                }
            }
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped)
            {
                // A coasting step may overshoot, so it is cut back to the edge before it is
                // applied.
                pos += CalculateOffset(pos - Content.AnchoredPosition);
            }
            SetContentPosition(pos);
        }
        if (IsDragging && Inertia && dt > 0f && _hasPrevious)
        {
            // Uses the distance the content really moved, so elastic resistance lowers the release
            // speed. Blending evens out jitter: a frame of 0.016 s takes 16% of the new reading,
            // and one of 0.1 s or longer takes it whole.
            Vector2 newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Read before the listeners run, so if one of them moves the content, that move counts as
        // a change in the next frame.
        Vector2 now = Content.AnchoredPosition;
        if (_hasPrevious && now != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _previousPosition = now;
        _hasPrevious = true;
    }

    /// <summary>Content bounds and view bounds in the viewport's space, the content widened to the view when smaller.</summary>
    private (Vector2 CMin, Vector2 CMax, Vector2 VMin, Vector2 VMax) Bounds()
    {
        RectTransform view = ViewRect;
        UiRect vr = view.Rect;
        // All four corners are converted, so rotated or scaled content still gets a box that
        // encloses it.
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        Vector2 cMin = new(float.MaxValue), cMax = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            Vector3 l = view.Transform.InverseTransformPoint(c);
            cMin = Vector2.Min(cMin, new Vector2(l.X, l.Y));
            cMax = Vector2.Max(cMax, new Vector2(l.X, l.Y));
        }
        Vector2 size = cMax - cMin;
        Vector2 pivot = Content.Pivot;
        // Content narrower than the view is padded to the view's width, split by pivot: 60 units
        // in a view of 100 with pivot 0.25 gain 10 on the left and 30 on the right. Small content
        // therefore rests on its pivot's side.
        if (size.X < vr.Width)
        {
            float excess = vr.Width - size.X;
            cMin.X -= excess * pivot.X;
            cMax.X += excess * (1f - pivot.X);
        }
        if (size.Y < vr.Height)
        {
            float excess = vr.Height - size.Y;
            cMin.Y -= excess * pivot.Y;
            cMax.Y += excess * (1f - pivot.Y);
        }
        return (cMin, cMax, vr.Min, vr.Max);
    }

    /// <summary>The move that would bring content, shifted by delta, back within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        // A disabled axis stays zero, so it never triggers the spring. Bounds makes the content at
        // least as large as the view, so, rounding aside, only one of two opposite edges can show
        // a gap.
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = cMin.X + delta.X, max = cMax.X + delta.X;
            // With a view of 0 to 100 and content of -50 to 150, a delta of 60 puts the left edge
            // at 10 and gives an offset of -10.
            if (min > vMin.X)
            {
                offset.X = vMin.X - min;
            }
            else if (max < vMax.X)
            {
                offset.X = vMax.X - max;
            }
        }
        if (Vertical)
        {
            float min = cMin.Y + delta.Y, max = cMax.Y + delta.Y;
            if (max < vMax.Y)
            {
                offset.Y = vMax.Y - max;
            }
            else if (min > vMin.Y)
            {
                offset.Y = vMin.Y - min;
            }
        }
        return offset;
    }

    /// <summary>
    /// Share of the hidden length lying before the view's low edge: content 0 to 300 behind a view
    /// of 100 to 200 hides 200 and gives 0.5. The result is not clamped, so overstretched content
    /// reads below 0 or above 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (Content == null)
        {
            return 0f;
        }
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        float cLo = axis == 0 ? cMin.X : cMin.Y;
        float cSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float vLo = axis == 0 ? vMin.X : vMin.Y;
        float vSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        float hidden = cSize - vSize;
        // With nothing hidden the division would be by zero or nearly so, and the answer is one
        // end or the other.
        if (hidden <= 0.001f)
        {
            return vLo > cLo + 0.001f ? 1f : 0f;
        }
        return (vLo - cLo) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null)
        {
            return;
        }
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        float cLo = axis == 0 ? cMin.X : cMin.Y;
        float hidden = axis == 0 ? (cMax.X - cMin.X) - (vMax.X - vMin.X) : (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
        float vLo = axis == 0 ? vMin.X : vMin.Y;
        // Inverse of GetNormalized. For content 0 to 300 and a view of 100 to 200, a value of 1
        // gives -100, which brings the right ends together.
        float delta = vLo - value * hidden - cLo;
        if (MathF.Abs(delta) < 0.0001f)
        {
            return;
        }
        Vector2 ap = Content.AnchoredPosition;
        if (axis == 0)
        {
            ap.X += delta;
        }
        else
        {
            ap.Y += delta;
        }
        Content.AnchoredPosition = ap;
    }

    /// <summary>
    /// Drags, wheel steps and coasting end here, which is where disabled axes are held. Content
    /// must not be null. An unchanged position is not written again.
    /// </summary>
    private void SetContentPosition(Vector2 pos)
    {
        Vector2 ap = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            pos.X = ap.X;
        }
        if (!Vertical)
        {
            pos.Y = ap.Y;
        }
        if (pos != ap)
        {
            Content.AnchoredPosition = pos;
        }
    }

    /// <summary>
    /// Grows at 0.55 of the overshoot at first, then flattens towards the view size. The floor of 1
    /// keeps an empty view from dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretching);

    // Critically damped spring, as animation code commonly uses for settling values.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when Elasticity is zero; the spring then returns almost
        // at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x and stays stable for long frames. With a smoothTime of 0.1 and a dt of
        // 0.016, x is 0.32 and exp about 0.726, so a gap of 100 starting at rest shrinks to about
        // 96.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
