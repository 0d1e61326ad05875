namespace Engine.UI;

/// <summary>Base of components that place their children; run by the layout pass, widths first, then heights.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset Padding
    {
        get => _padding;
        set
        {
            value.Owner = this;
            UiChange.Set(this, ref _padding, value);
        }
    }

    private RectOffset _padding = new();

    protected LayoutGroup() => _padding.Owner = this;

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => UiChange.Set(this, ref _childAlignment, value);
    }

    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>Template value: padding left, right, top, bottom.</summary>
    public float[]? padding;

    /// <summary>Template value: child alignment by name.</summary>
    public string? childAlignment;

    public override void Awake()
    {
        if (padding is { Length: 4 } p) { Padding = new RectOffset(p[0], p[1], p[2], p[3]); }
        if (childAlignment != null) { ChildAlignment = UiTemplate.Enum(childAlignment, TextAnchor.UpperLeft); }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public float MinWidth => CalcSize(0).Min;

    public float PreferredWidth => CalcSize(0).Preferred;

    public float FlexibleWidth => CalcSize(0).Flexible;

    public float MinHeight => CalcSize(1).Min;

    public float PreferredHeight => CalcSize(1).Preferred;

    public float FlexibleHeight => CalcSize(1).Flexible;

    /// <summary>
    /// The active children that take part in the layout, in sibling order. One kept list, filled again on every
    /// call: a group's own size, asked while it places its children, fills it with the same children.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        List<RectTransform> list = _layoutChildren;
        list.Clear();
        foreach (Transform t in Transform.ChildList)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
            {
                continue;
            }
            RectTransform? rt = t.GameObject.GetComponent<RectTransform>();
            if (rt == null || t.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true })
            {
                continue;
            }
            list.Add(rt);
        }
        return list;
    }

    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>Minimum, preferred and flexible size along an axis (0 horizontal, 1 vertical).</summary>
    protected abstract (float Min, float Preferred, float Flexible) CalcSize(int axis);

    /// <summary>Places and sizes the children along one axis.</summary>
    internal abstract void SetChildrenAlongAxis(int axis);

    /// <summary>Places a child at an offset from the parent's top or left edge with a size.</summary>
    protected static void SetChild(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>0, 0.5 or 1: where leftover space goes along an axis by the alignment.</summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
}
