namespace Engine.UI;

/// <summary>What size a fitter gives its object along an axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own object to its layout size (for example a list's content to its children).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => UiChange.Set(this, ref _horizontalFit, value);
    }

    private FitMode _horizontalFit = FitMode.Unconstrained;

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => UiChange.Set(this, ref _verticalFit, value);
    }

    private FitMode _verticalFit = FitMode.Unconstrained;

    /// <summary>Template values: fit modes by name.</summary>
    public string? horizontalFit, verticalFit;

    internal override UiKinds UiKind => UiKinds.Fitter;

    public override void Awake()
    {
        if (horizontalFit != null) { HorizontalFit = UiTemplate.Enum(horizontalFit, FitMode.Unconstrained); }
        if (verticalFit != null) { VerticalFit = UiTemplate.Enum(verticalFit, FitMode.Unconstrained); }
    }

    internal void Fit(int axis)
    {
        FitMode mode = axis == 0 ? HorizontalFit : VerticalFit;
        RectTransform? rt = GetComponent<RectTransform>();
        if (mode == FitMode.Unconstrained || rt == null)
        {
            return;
        }
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
