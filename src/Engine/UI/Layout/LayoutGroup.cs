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

    internal override UiKinds UiKind => UiKinds.Group;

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
            if (TakesPart(t) is { } rt)
            {
                list.Add(rt);
            }
        }
        return list;
    }

    /// <summary>The rectangle of a child that takes part in its parent's layout, or null.</summary>
    private static RectTransform? TakesPart(Transform t)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
        {
            return null;
        }
        RectTransform? rt = t.GameObject.GetComponent<RectTransform>();
        return rt == null || UiComponents.Element(t.GameObject) is { IgnoreLayout: true } ? null : rt;
    }

    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>Minimum, preferred and flexible size along an axis (0 horizontal, 1 vertical).</summary>
    protected abstract (float Min, float Preferred, float Flexible) CalcSize(int axis);

    internal (float Min, float Preferred, float Flexible) Size(int axis) => CalcSize(axis);

    /// <summary>
    /// Whether the placement reads the children's layout sizes (a row or a column) or only their number (a grid):
    /// a child's size that changes matters to the group only in the first case.
    /// </summary>
    internal virtual bool ReadsChildSizes => true;

    /// <summary>
    /// Runs the placement along an axis and notes what it read of each child (the sizes just before) and the size it
    /// gave, so that a later change of one child lays out the group again only when what it reads of that child moved.
    /// </summary>
    internal void Place(int axis)
    {
        _placements++;
        List<RectTransform> children = LayoutChildren();
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform c = children[i];
            c.PlacedBy = this;
            c.PlacedAt = _placements;
            if (axis == 0)
            {
                c.Placed0 = LayoutUtility.Sizes(c, 0);
            }
            else
            {
                c.Placed1 = LayoutUtility.Sizes(c, 1);
            }
        }
        SetChildrenAlongAxis(axis);
        // The placement fills the kept list again with the same children.
        children = LayoutChildren();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].PlacedSize = children[i].Size;
        }
    }

    private int _placements;

    /// <summary>How often this group placed its children (once per axis and layout pass that reached it).</summary>
    internal int Placements => _placements;

    /// <summary>
    /// True when a child reads to this group as it did when the group last placed it: it took part then and takes
    /// part now with the same sizes and the size it was given, or it took part neither then nor now.
    /// </summary>
    internal bool StillPlaced(Transform child)
    {
        RectTransform? now = TakesPart(child);
        RectTransform? rt = now ?? child.UiRect;
        bool then = rt != null && ReferenceEquals(rt.PlacedBy, this) && rt.PlacedAt == _placements;
        if (now == null || !then)
        {
            return now == null && !then;
        }
        return now.Size == now.PlacedSize
            && (!ReadsChildSizes || (LayoutUtility.Sizes(now, 0) == now.Placed0 && LayoutUtility.Sizes(now, 1) == now.Placed1));
    }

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
