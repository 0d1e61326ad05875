namespace Engine.UI;

/// <summary>The layout pass: every fitter and group of a tree, widths first (top down), then heights.</summary>
public static class LayoutRebuilder
{
    /// <summary>Runs the layout of a subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        // Heights of wrapped text depend on widths, so all widths are settled before any height.
        Walk(root.Transform, 0);
        Walk(root.Transform, 1);
    }

    private static void Walk(Transform t, int axis)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (go.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            fitter.Fit(axis);
        }
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            group.SetChildrenAlongAxis(axis);
        }
        foreach (Transform child in t.ChildList)
        {
            Walk(child, axis);
        }
    }
}
