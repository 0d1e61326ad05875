/*
 * Turns pointer and keyboard input into one deflection vector, Velocity, that is polled rather
 * than pushed. Setup records the rest positions and must run before the first press. A press then
 * fixes the centre, each drag measures the stick's offset from that centre, and Reset returns
 * everything to rest. m_IsDraging decides who writes Velocity: the pointer handlers while it is
 * set, Update with the keyboard axes otherwise.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The on-screen joystick: a pointer down in its touch zone puts the base under the finger, a drag
/// moves the stick within its range (and drags the base along beyond it), and the deflection per
/// axis, -1 to 1, is read by the match once per lockstep turn. With no pointer down the keyboard axes
/// (WASD and the arrows on the desktop) are the deflection.
/// </summary>
public class JoyStickController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float MovementRange = 50f;
    public bool HideOnRelease;
    /// <summary>
    /// Takes effect only together with SnapsToFinger; otherwise the base stays put and the stick
    /// stops at the range.
    /// </summary>
    public bool MoveBase = true;
    public bool SnapsToFinger = true;
    public ControlMovementDirection JoystickMoveAxis = ControlMovementDirection.Both;
    public Image? Backgournd;
    public Image? JoyStick;
    public RectTransform? TouchZone;

    /// <summary>The deflection: x sideways, z towards the top of the screen; y stays 0.</summary>
    public Vector3 Velocity;

    public Vector2 m_InitialStickPosition;
    public Vector2 m_InitialBasePosition;
    /// <summary>
    /// The centre that offsets are measured from, not the stick's own position; presses and drags
    /// can move it.
    /// </summary>
    public Vector2 m_IntermediateStickPosition;
    public RectTransform? m_BackgroundTransform;
    public RectTransform? m_JoyStickTransform;
    public UiRect m_SnapRangeLimitRect;
    public float m_OneOverMovementRange = 1f / 50f;
    public bool m_IsDraging;
    public Vector3 m_KeyboardVelocity;

    /// <summary>The camera of the last pointer event that carried one.</summary>
    public IUiCamera? CurrentEventCamera { get; set; }

    /// <summary>
    /// Setup reads fields that MatchControlsHud assigns after adding the component, so it cannot
    /// run before those assignments.
    /// </summary>
    public override void Start() => Setup();

    /// <summary>Takes the rest positions and the limits of the base; the element's start calls it.</summary>
    public void Setup()
    {
        m_JoyStickTransform = JoyStick?.RectTransform;
        m_BackgroundTransform = Backgournd?.RectTransform;
        if (m_JoyStickTransform != null)
        {
            m_InitialStickPosition = m_IntermediateStickPosition = m_JoyStickTransform.AnchoredPosition;
        }
        if (m_BackgroundTransform != null)
        {
            m_InitialBasePosition = m_BackgroundTransform.AnchoredPosition;
        }
        if (TouchZone != null && m_BackgroundTransform != null)
        {
            UiRect zone = TouchZone.Rect;
            Vector2 half = m_BackgroundTransform.Rect.Size * 0.5f;
            // Insetting the zone by half the base's size keeps the whole base inside it: a 440 by
            // 380 zone with a 150 square base leaves its centre 290 by 230 to move in.
            m_SnapRangeLimitRect = UiRect.MinMax(zone.XMin + half.X, zone.YMin + half.Y, zone.XMax - half.X, zone.YMax - half.Y);
        }
        // OnDrag uses both the range and this reciprocal, so a later change to MovementRange needs
        // Setup again. The range must be above zero.
        m_OneOverMovementRange = 1f / MovementRange;
        if (HideOnRelease)
        {
            Hide(true);
        }
    }

    public override void Update()
    {
        m_KeyboardVelocity = new Vector3(KeyboardAxes.GetAxis(KeyboardAxes.Horizontal), 0f, KeyboardAxes.GetAxis(KeyboardAxes.Vertical));
        if (!m_IsDraging)
        {
            Velocity = m_KeyboardVelocity;
        }
    }

    /// <summary>
    /// Only the two images' objects are switched; the HUD's touch zone is a separate object, so it
    /// can still take the press that shows them again.
    /// </summary>
    public void Hide(bool isHidden)
    {
        Backgournd?.GameObject.SetActive(!isHidden);
        JoyStick?.GameObject.SetActive(!isHidden);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_IsDraging = true;
        if (SnapsToFinger && m_BackgroundTransform != null && m_JoyStickTransform != null)
        {
            CurrentEventCamera = eventData.PressEventCamera ?? CurrentEventCamera;
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(m_BackgroundTransform, eventData.Position, CurrentEventCamera, out Vector3 world))
            {
                m_BackgroundTransform.Transform.Position = world;
            }
            // Near the zone's edge the base stops short of the finger. The stick is centred on the
            // clamped base, so the offset starts from there.
            m_BackgroundTransform.AnchoredPosition = Clamp(m_BackgroundTransform.AnchoredPosition);
            m_IntermediateStickPosition = m_BackgroundTransform.AnchoredPosition;
            m_JoyStickTransform.AnchoredPosition = m_IntermediateStickPosition;
        }
        else
        {
            // Without snapping the centre stays where it was, so the press itself already deflects
            // the stick.
            OnDrag(eventData);
        }
        if (HideOnRelease)
        {
            Hide(false);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_JoyStickTransform == null)
        {
            return;
        }
        CurrentEventCamera = eventData.PressEventCamera ?? CurrentEventCamera;
        // Placing the stick under the finger in world space lets its anchored position be read
        // back in the same coordinates as the centre.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(m_JoyStickTransform, eventData.Position, CurrentEventCamera, out Vector3 world))
        {
            m_JoyStickTransform.Transform.Position = world;
        }
        Vector2 stick = m_JoyStickTransform.AnchoredPosition;
        // A locked axis is held at the centre and so adds nothing to the offset or its length.
        if ((JoystickMoveAxis & ControlMovementDirection.Horizontal) == 0)
        {
            stick.X = m_IntermediateStickPosition.X;
        }
        if ((JoystickMoveAxis & ControlMovementDirection.Vertical) == 0)
        {
            stick.Y = m_IntermediateStickPosition.Y;
        }
        Vector2 offset = stick - m_IntermediateStickPosition;
        float magnitude = offset.Length();
        if (magnitude > MovementRange)
        {
            Vector2 direction = offset / magnitude;
            if (MoveBase && SnapsToFinger && m_BackgroundTransform != null)
            {
                // With a range of 50 and an offset of (80, 0), the excess is 30: base and centre
                // move 30 and the stick sits 50 beyond the centre. At the limit the centre stops,
                // but the stick still stays 50 from it.
                Vector2 excess = direction * (magnitude - MovementRange);
                m_BackgroundTransform.AnchoredPosition = Clamp(m_BackgroundTransform.AnchoredPosition + excess);
                m_IntermediateStickPosition = Clamp(m_IntermediateStickPosition + excess);
            }
            stick = m_IntermediateStickPosition + direction * MovementRange;
        }
        m_JoyStickTransform.AnchoredPosition = stick;
        // Measured again because the centre may just have moved. With a range of 50, an offset of
        // (30, 40) gives 0.6 and 0.8.
        Vector2 d = stick - m_IntermediateStickPosition;
        Velocity.X = Math.Clamp(d.X * m_OneOverMovementRange, -1f, 1f);
        Velocity.Z = Math.Clamp(d.Y * m_OneOverMovementRange, -1f, 1f);
    }

    public void OnPointerUp(PointerEventData eventData) => Reset();

    /// <summary>As a pointer-up: base and stick back at rest, no deflection.</summary>
    public void Reset()
    {
        // From the next Update the keyboard drives Velocity again.
        m_IsDraging = false;
        if (m_BackgroundTransform != null)
        {
            m_BackgroundTransform.AnchoredPosition = m_InitialBasePosition;
        }
        if (m_JoyStickTransform != null)
        {
            m_JoyStickTransform.AnchoredPosition = m_InitialStickPosition;
        }
        m_IntermediateStickPosition = m_InitialStickPosition;
        Velocity.X = 0f;
        Velocity.Z = 0f;
        if (HideOnRelease)
        {
            Hide(true);
        }
    }

    /// <summary>
    /// Math.Clamp throws when the minimum exceeds the maximum, which happens if the base is larger
    /// than the zone. A zone from -50 to 50 with a base of 150 gives limits 25 and -25; raising the
    /// upper one pins the position at 25.
    /// </summary>
    private Vector2 Clamp(Vector2 p) => new(
        Math.Clamp(p.X, m_SnapRangeLimitRect.XMin, MathF.Max(m_SnapRangeLimitRect.XMin, m_SnapRangeLimitRect.XMax)),
        Math.Clamp(p.Y, m_SnapRangeLimitRect.YMin, MathF.Max(m_SnapRangeLimitRect.YMin, m_SnapRangeLimitRect.YMax)));
}
