namespace Engine.UI;

/// <summary>Overrides the sizes that layouts read from an object; negative values leave the others' say.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Template values, applied at creation: ignoreLayout and the six sizes.</summary>
    public bool? ignoreLayout;

    public float? minWidth, preferredWidth, flexibleWidth, minHeight, preferredHeight, flexibleHeight;

    public override void Awake()
    {
        if (ignoreLayout is bool i) { IgnoreLayout = i; }
        if (minWidth is float a) { MinWidth = a; }
        if (preferredWidth is float b) { PreferredWidth = b; }
        if (flexibleWidth is float c) { FlexibleWidth = c; }
        if (minHeight is float d) { MinHeight = d; }
        if (preferredHeight is float e) { PreferredHeight = e; }
        if (flexibleHeight is float f) { FlexibleHeight = f; }
    }

    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}
