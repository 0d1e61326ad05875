/*
 * Holds a number and draws it by moving the anchors of a fill and a handle. A press or drag goes
 * through SetFromPointer, which turns the pointer position into a 0 to 1 share, then through
 * NormalizedValue and Value into Set. Set clamps, rounds, stores, redraws and notifies, in that
 * order. LateUpdate redraws as well, so a change to the direction, the bounds or the rectangles
 * shows up even when the value stays the same.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Raised only when the stored value really changes; Awake and SetValueWithoutNotify stay
    /// silent.
    /// </summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            // The current value is fitted to the new bound at once, and listeners hear about it if
            // that moves it.
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>The value, kept between the bounds.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0 to 1 between the bounds.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Template value: minimum.</summary>
    public float? minValue;

    /// <summary>Template value: maximum.</summary>
    public float? maxValue;

    /// <summary>Template value: value.</summary>
    public float? value;

    /// <summary>Template value: whole numbers.</summary>
    public bool? wholeNumbers;

    /// <summary>Template value: direction by name.</summary>
    public string? direction;

    /// <summary>Template value: path of the fill rectangle.</summary>
    public string? fillRect;

    /// <summary>Template value: path of the handle rectangle.</summary>
    public string? handleRect;

    /// <summary>
    /// The order matters: rounding and both bounds must be in place before Set fits the value to
    /// them. The bounds go straight into the fields, so no listener is called halfway through.
    /// </summary>
    public override void Awake()
    {
        base.Awake();
        if (wholeNumbers is bool w) { WholeNumbers = w; }
        if (direction != null) { Direction = UiTemplate.Enum(direction, SliderDirection.LeftToRight); }
        if (minValue is float mn) { _min = mn; }
        if (maxValue is float mx) { _max = mx; }
        if (value is float v) { Set(v, false); }
    }

    /// <summary>
    /// Called from Selectable.Start. The redraw is needed because Awake set the value before the
    /// fill and handle were found.
    /// </summary>
    protected override void ResolveTemplateReferences()
    {
        if (fillRect != null) { FillRect = UiTemplate.Find<RectTransform>(this, fillRect); }
        if (handleRect != null) { HandleRect = UiTemplate.Find<RectTransform>(this, handleRect); }
        UpdateVisuals();
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// The value jumps to the pressed point without waiting for a drag. The base call comes first
    /// and records the press for the tint.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    /// <summary>
    /// Nothing to prepare, since each drag event sets the value from the pointer position alone.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    /// <summary>
    /// Used for both pointer input and drawing, so the handle follows the pointer in all four
    /// directions.
    /// </summary>
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float v, bool notify)
    {
        // Bounds may be given in descending order, but Math.Clamp throws when its minimum exceeds
        // its maximum, so they are sorted first.
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        // Stored and drawn before the listeners run, so they see the new state.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        // Fill and handle anchors are fractions of their parent, so the pointer is measured in
        // that same rectangle; the slider's own rectangle serves when neither is set.
        RectTransform area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!UiRaycaster.ScreenPointToLocal(area, e.Position, e.PressEventCamera, out Vector2 local))
        {
            return;
        }
        UiRect r = area.Rect;
        // An area starting at -100 and 200 wide with the pointer at 50 gives 0.75, or 0.25 when
        // reversed. The small floor prevents a division by zero in an area without size.
        float t = Axis == 0 ? (local.X - r.XMin) / MathF.Max(1e-5f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-5f, r.Height);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    // Runs every frame: anchors already in place are left alone.
    private static void SetAnchors(RectTransform rt, Vector2 min, Vector2 max)
    {
        if (rt.AnchorMin != min)
        {
            rt.AnchorMin = min;
        }
        if (rt.AnchorMax != max)
        {
            rt.AnchorMax = max;
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect != null)
        {
            // Starts from the present anchors so that the cross axis keeps its layout. At 0.3 the
            // fill spans 0 to 0.3, or 0.7 to 1 when reversed.
            Vector2 aMin = FillRect.AnchorMin;
            Vector2 aMax = FillRect.AnchorMax;
            if (axis == 0)
            {
                aMin.X = Reversed ? 1f - n : 0f;
                aMax.X = Reversed ? 1f : n;
            }
            else
            {
                aMin.Y = Reversed ? 1f - n : 0f;
                aMax.Y = Reversed ? 1f : n;
            }
            SetAnchors(FillRect, aMin, aMax);
        }
        if (HandleRect != null)
        {
            // Both anchors get the same point, so the handle is moved along the axis and not
            // stretched.
            float p = Reversed ? 1f - n : n;
            Vector2 aMin = HandleRect.AnchorMin;
            Vector2 aMax = HandleRect.AnchorMax;
            if (axis == 0)
            {
                aMin.X = p;
                aMax.X = p;
            }
            else
            {
                aMin.Y = p;
                aMax.Y = p;
            }
            SetAnchors(HandleRect, aMin, aMax);
        }
    }
}
