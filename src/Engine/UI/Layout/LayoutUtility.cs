namespace Engine.UI;

/// <summary>Reads the layout sizes of an object from all its layout components.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.MinHeight, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, e => e.PreferredWidth, 0f));

    /// <summary>The preferred height, never below the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rt) => MathF.Max(0f, Get(rt, e => e.FlexibleWidth, 0f));

    public static float GetFlexibleHeight(RectTransform rt) => MathF.Max(0f, Get(rt, e => e.FlexibleHeight, 0f));

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        // A layout element's own setting wins over what graphics and groups compute.
        LayoutElement? le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = read(le);
            if (v >= 0f)
            {
                return v;
            }
        }
        float best = -1f;
        foreach (Component c in rt.GameObject.ComponentList)
        {
            if (c is ILayoutElement e && c is not LayoutElement && c.Enabled)
            {
                best = MathF.Max(best, read(e));
            }
        }
        return best >= 0f ? best : fallback;
    }
}
