using System.Numerics;

namespace Engine.UI;

/// <summary>Base of the controls: interactable switch, pressed and disabled tints on a target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _pressed;

    /// <summary>False ignores the pointer and shows the disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Vector4 NormalColor { get; set; } = Rgba.White;

    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer holds the control down.</summary>
    public bool IsPressed => _pressed && IsInteractable();

    /// <summary>True while the event system has this control selected.</summary>
    public bool IsSelected { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && Enabled && CanvasGroup.AllowsInteraction(GroupsAbove());

    // The groups above, found again only after a change that can move them (a new parent, a group added, switched or
    // destroyed): every control asks each frame, and the walk to the root asked every object on the way for a group.
    // Any change of shape sent every control up again, and the HUD's panels switch many times a point.
    private List<CanvasGroup>? _groups;
    private int _groupsAt = -1;

    internal override UiKinds UiKind => UiKinds.Control;

    private List<CanvasGroup> GroupsAbove()
    {
        List<CanvasGroup> groups = _groups ??= new List<CanvasGroup>(2);
        if (_groupsAt != SceneShape.GroupsVersion)
        {
            CanvasGroup.CollectAbove(Transform, groups);
            _groupsAt = SceneShape.GroupsVersion;
        }
        return groups;
    }

    /// <summary>Template value: interactable.</summary>
    public bool? interactable;

    /// <summary>Template value: path of the target graphic's object.</summary>
    public string? targetGraphic;

    public override void Awake()
    {
        if (interactable is bool i) { Interactable = i; }
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Resolves template references once the whole tree exists.</summary>
    public override void Start()
    {
        if (targetGraphic != null) { TargetGraphic = UiTemplate.Find<Graphic>(this, targetGraphic) ?? TargetGraphic; }
        ResolveTemplateReferences();
    }

    /// <summary>Resolves the control's own template references.</summary>
    protected virtual void ResolveTemplateReferences()
    {
    }

    public override void LateUpdate()
    {
        if (TargetGraphic != null)
        {
            TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;
}
