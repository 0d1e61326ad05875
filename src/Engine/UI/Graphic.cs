using System.Numerics;

namespace Engine.UI;

/// <summary>Base of everything drawn on a canvas: colour, raycast target and its rectangle.</summary>
public abstract class Graphic : Component, ILayoutElement
{
    private RectTransform? _rect;

    /// <summary>Colour and alpha the graphic is drawn with.</summary>
    public Vector4 Color
    {
        get => _color;
        set => UiChange.SetLook(this, ref _color, value);
    }

    private Vector4 _color = Rgba.White;

    /// <summary>Whether pointers hit this graphic (an invisible graphic can still catch them).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => UiChange.SetLook(this, ref _raycastTarget, value);
    }

    private bool _raycastTarget = true;

    /// <summary>Optional shader parameters; see <see cref="UiMaterial"/>.</summary>
    public UiMaterial? Material
    {
        get => _material;
        set => UiChange.SetLook(this, ref _material, value);
    }

    private UiMaterial? _material;

    /// <summary>Redraws after a value of <see cref="Material"/> was set (the material does not tell its graphic).</summary>
    public void SetMaterialDirty()
    {
        if (GameObject != null)
        {
            Canvas.MarkChanged(Transform, layout: false);
        }
    }

    /// <summary>Multiplier set by a control's state (pressed, disabled); white when idle.</summary>
    public Vector4 StateTint
    {
        get => _stateTint;
        set => UiChange.SetLook(this, ref _stateTint, value);
    }

    private Vector4 _stateTint = Rgba.White;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>The nearest canvas above, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                if (UiComponents.Canvas(t) is { } c)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The alpha it is drawn with: its colour's times the canvas groups' above.</summary>
    public float EffectiveAlpha => Color.W * StateTint.W * CanvasGroup.AlphaOf(Transform);

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => 0f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => 0f;

    public virtual float FlexibleHeight => -1f;

    public override void Awake()
    {
        _ = RectTransform;
        if (color != null) { Color = UiTemplate.Colour(color); }
        if (raycastTarget is bool rt) { RaycastTarget = rt; }
    }

    /// <summary>Template value: colour as "#rrggbb" or "#rrggbbaa".</summary>
    public string? color;

    /// <summary>Template value: raycast target.</summary>
    public bool? raycastTarget;

    /// <summary>Whether a point of the graphic's local space counts as a hit (inside its rectangle by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>Adds the graphic's draw commands; the list supplies the transform and the clip.</summary>
    internal abstract void Populate(UiDrawList list, Vector4 color);
}
