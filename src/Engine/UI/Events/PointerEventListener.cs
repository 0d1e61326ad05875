namespace Engine.UI;

/// <summary>Press, release and click handlers added from code to any UI object.</summary>
public sealed class PointerEventListener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? Down;

    public event Action<PointerEventData>? Up;

    public event Action<PointerEventData>? Click;

    /// <summary>The object's listener, added when missing.</summary>
    public static PointerEventListener Get(GameObject go) => go.GetComponent<PointerEventListener>() ?? go.AddComponent<PointerEventListener>();

    public void OnPointerDown(PointerEventData eventData) => Down?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => Up?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => Click?.Invoke(eventData);
}

/// <summary>Drag handlers added from code to any UI object (kept apart so clicks alone do not capture drags).</summary>
public sealed class DragEventListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? BeginDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    /// <summary>The object's listener, added when missing.</summary>
    public static DragEventListener Get(GameObject go) => go.GetComponent<DragEventListener>() ?? go.AddComponent<DragEventListener>();

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag?.Invoke(eventData);
}
