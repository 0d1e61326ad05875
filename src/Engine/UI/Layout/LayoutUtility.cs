namespace Engine.UI;

/// <summary>Reads the layout sizes of an object from all its layout components.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => Sizes(rt, 0).Min;

    public static float GetMinHeight(RectTransform rt) => Sizes(rt, 1).Min;

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rt) => Sizes(rt, 0).Preferred;

    /// <summary>The preferred height, never below the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rt) => Sizes(rt, 1).Preferred;

    public static float GetFlexibleWidth(RectTransform rt) => Sizes(rt, 0).Flexible;

    public static float GetFlexibleHeight(RectTransform rt) => Sizes(rt, 1).Flexible;

    public static float GetMinSize(RectTransform rt, int axis) => Sizes(rt, axis).Min;

    public static float GetPreferredSize(RectTransform rt, int axis) => Sizes(rt, axis).Preferred;

    public static float GetFlexibleSize(RectTransform rt, int axis) => Sizes(rt, axis).Flexible;

    /// <summary>
    /// Minimum, preferred (never below the minimum) and flexible (never below 0) size along an axis. A layout asks
    /// the same object many times (its group's size, its placement, a fitter, the group above), and a group's
    /// answer walks its children, so the answer is kept until a layout change reaches its root canvas.
    /// </summary>
    internal static LayoutSizes Sizes(RectTransform rt, int axis)
    {
        Canvas? root = Canvas.RootAbove(rt.Transform);
        if (root != null && rt.SizesKnown(axis, root, out LayoutSizes kept))
        {
            return kept;
        }
        LayoutSizes sizes = Measure(rt, axis);
        if (root != null)
        {
            rt.KeepSizes(axis, root, sizes);
        }
        return sizes;
    }

    private static LayoutSizes Measure(RectTransform rt, int axis)
    {
        // A layout element's own setting wins over what graphics and groups compute; each value on its own.
        float ownMin = -1f, ownPref = -1f, ownFlex = -1f;
        LayoutElement? le = UiComponents.Element(rt.GameObject);
        if (le is { Enabled: true })
        {
            ownMin = axis == 0 ? le.MinWidth : le.MinHeight;
            ownPref = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            ownFlex = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        }
        float min = -1f, pref = -1f, flex = -1f;
        if (ownMin < 0f || ownPref < 0f || ownFlex < 0f)
        {
            foreach (Component c in rt.GameObject.ComponentList)
            {
                if (c is not ILayoutElement e || c is LayoutElement || !c.Enabled)
                {
                    continue;
                }
                if (c is LayoutGroup g)
                {
                    // One measurement of the children for all three values.
                    (float gMin, float gPref, float gFlex) = g.Size(axis);
                    min = MathF.Max(min, gMin);
                    pref = MathF.Max(pref, gPref);
                    flex = MathF.Max(flex, gFlex);
                    continue;
                }
                if (ownMin < 0f)
                {
                    min = MathF.Max(min, axis == 0 ? e.MinWidth : e.MinHeight);
                }
                if (ownPref < 0f)
                {
                    pref = MathF.Max(pref, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
                }
                if (ownFlex < 0f)
                {
                    flex = MathF.Max(flex, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
                }
            }
        }
        float rMin = ownMin >= 0f ? ownMin : min >= 0f ? min : 0f;
        float rPref = ownPref >= 0f ? ownPref : pref >= 0f ? pref : 0f;
        float rFlex = ownFlex >= 0f ? ownFlex : flex >= 0f ? flex : 0f;
        return new LayoutSizes(rMin, MathF.Max(rMin, rPref), MathF.Max(0f, rFlex));
    }
}

/// <summary>An object's minimum, preferred and flexible size along one axis, as a layout reads them.</summary>
internal readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);
