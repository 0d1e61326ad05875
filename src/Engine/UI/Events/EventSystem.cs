using System.Numerics;

namespace Engine.UI;

/// <summary>Routes touches (the mouse is finger 0) to the UI: press, drag, release and click on the topmost target.</summary>
/// <remarks>
/// One per running game, usually on the UI root. Each frame it first brings every canvas's layout up to date, then
/// handles this frame's touches. A press goes to the nearest down handler above the hit graphic (or else the nearest
/// click handler); moving past <see cref="DragThreshold"/> starts a drag on the nearest drag handler, which takes the
/// press away from a different pressed object, so no click follows; a release over the pressed object clicks it.
/// </remarks>
public sealed class EventSystem : Component
{
    private static EventSystem? s_current;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private Vector2? _lastPointerPosition;

    /// <summary>The event system of the running host, or null.</summary>
    public static EventSystem? Current
    {
        get => s_current != null && !s_current.IsDestroyed && ReferenceEquals(s_current._host, EngineHost.Current) ? s_current : null;
        private set => s_current = value;
    }

    private EngineHost? _host;

    /// <summary>Pixels a pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control (the last pressed selectable), or null.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    public override void Awake()
    {
        _host = EngineHost.Current;
        Current = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    /// <summary>Every raycast target under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiRaycaster.RaycastAll(data.Position, results);

    /// <summary>True when a pointer is down over a raycast target (the mouse counts as pointer 0).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? d) && d.PointerCurrentRaycast.IsValid;

    /// <summary>Moves the selection, telling the old and the new object.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, CurrentSelectedGameObject))
        {
            return;
        }
        GameObject? old = CurrentSelectedGameObject;
        CurrentSelectedGameObject = go;
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    public override void Update()
    {
        Canvas.ForceUpdateCanvases();
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            Process(Input.GetTouch(i));
        }
        float wheel = Input.ScrollDelta;
        if (wheel != 0f && _lastPointerPosition is Vector2 at)
        {
            Scroll(at, wheel);
        }
    }

    // Apart from the frame's update, whose every call would otherwise allocate the handler's captures.
    private void Scroll(Vector2 at, float wheel)
    {
        var data = new PointerEventData(this) { Position = at };
        Raycast(data);
        GameObject? hit = data.PointerCurrentRaycast.GameObject;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(data, wheel));
    }

    /// <summary>Handles one touch now; the frame's update calls it for each touch of the input device.</summary>
    public void Process(Touch touch)
    {
        _lastPointerPosition = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(touch);
                break;
            case TouchPhase.Ended:
                Release(touch, true);
                break;
            default:
                // A cancelled touch (the platform took it away) releases without clicking.
                Release(touch, false);
                break;
        }
    }

    private void Raycast(PointerEventData data)
    {
        UiRaycaster.RaycastAll(data.Position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        data.EnterEventCamera = _hits.Count > 0 ? _hits[0].Canvas.EventCamera : null;
    }

    private void Press(Touch touch)
    {
        var data = new PointerEventData(this)
        {
            PointerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            PressTime = Time.UnscaledTime,
            EligibleForClick = true,
        };
        _pointers[touch.FingerId] = data;
        Raycast(data);
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.PressEventCamera = data.EnterEventCamera;
        GameObject? hit = data.PointerCurrentRaycast.GameObject;

        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));

        GameObject? pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move(Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out PointerEventData? data))
        {
            // A touch that began before this system existed: treat its first sight as the press.
            Press(touch);
            return;
        }
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        Raycast(data);
        if (data.PointerDrag != null && !data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                // The drag takes the press: the pressed control is released without a click.
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private void Release(Touch touch, bool mayClick)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out PointerEventData? data))
        {
            return;
        }
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        Raycast(data);
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast.GameObject);
        if (mayClick && data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }
        if (data.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }
        _pointers.Remove(touch.FingerId);
    }
}
