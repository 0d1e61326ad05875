/*
 * Holds size settings for one object, which LayoutUtility reads ahead of what its graphics and
 * groups compute, as long as this component is enabled. Each value counts on its own: zero or more
 * is used as it is, a negative one falls back to the largest answer of the other components, or to
 * 0. LayoutGroup reads IgnoreLayout to leave the object out of its children.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes that layouts read from an object; negative values leave the others' say.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => UiChange.Set(this, ref _ignoreLayout, value);
    }

    private bool _ignoreLayout;

    /// <summary>Template values, applied at creation: ignoreLayout and the six sizes.</summary>
    public bool? ignoreLayout;

    public float? minWidth, preferredWidth, flexibleWidth, minHeight, preferredHeight, flexibleHeight;

    internal override UiKinds UiKind => UiKinds.Element;

    public override void Awake()
    {
        // Only template values that were given are copied, so the rest stay at -1.
        if (ignoreLayout is bool i) { IgnoreLayout = i; }
        if (minWidth is float a) { MinWidth = a; }
        if (preferredWidth is float b) { PreferredWidth = b; }
        if (flexibleWidth is float c) { FlexibleWidth = c; }
        if (minHeight is float d) { MinHeight = d; }
        if (preferredHeight is float e) { PreferredHeight = e; }
        if (flexibleHeight is float f) { FlexibleHeight = f; }
    }

    public float MinWidth
    {
        get => _minWidth;
        set => UiChange.Set(this, ref _minWidth, value);
    }

    /// <summary>
    /// Zero is a real setting, not an absent one: it replaces a computed minimum of 80 with 0.
    /// </summary>
    private float _minWidth = -1f;

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => UiChange.Set(this, ref _preferredWidth, value);
    }

    /// <summary>
    /// Raised to the minimum when read: minimum 50 with preferred 30 gives 50.
    /// </summary>
    private float _preferredWidth = -1f;

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => UiChange.Set(this, ref _flexibleWidth, value);
    }

    /// <summary>
    /// A weight for sharing spare room, not a length.
    /// </summary>
    private float _flexibleWidth = -1f;

    public float MinHeight
    {
        get => _minHeight;
        set => UiChange.Set(this, ref _minHeight, value);
    }

    private float _minHeight = -1f;

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => UiChange.Set(this, ref _preferredHeight, value);
    }

    private float _preferredHeight = -1f;

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => UiChange.Set(this, ref _flexibleHeight, value);
    }

    /// <summary>
    /// Once all three values of an axis are zero or more, the other components aren't measured
    /// along it.
    /// </summary>
    private float _flexibleHeight = -1f;
}
