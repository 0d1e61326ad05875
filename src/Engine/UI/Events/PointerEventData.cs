using System.Numerics;

namespace Engine.UI;

/// <summary>What a UI raycast hit: the object, its graphic and where, in drawing order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector3 WorldPosition, int SortingOrder, int Depth)
{
    /// <summary>False for the empty result.</summary>
    public bool IsValid => GameObject != null;
}

/// <summary>The state of one pointer (a finger, or the mouse as finger 0) handed to event handlers.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem = null) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>The finger id.</summary>
    public int PointerId { get; set; }

    /// <summary>Current screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that received the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object first hit at the press, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events, or null.</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The camera of the canvas under the press.</summary>
    public IUiCamera? PressEventCamera { get; set; }

    /// <summary>The camera of the canvas under the pointer now.</summary>
    public IUiCamera? EnterEventCamera { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>A click is still possible (no drag has taken the press).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Seconds (unscaled) when the pointer went down.</summary>
    public float PressTime { get; set; }

    /// <summary>Set by a handler to mark the event as consumed.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
