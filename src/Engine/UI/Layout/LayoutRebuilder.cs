namespace Engine.UI;

/// <summary>The layout pass: every fitter and group of a tree, widths first (top down), then heights.</summary>
public static class LayoutRebuilder
{
    /// <summary>Runs the layout of a subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        // Heights of wrapped text depend on widths, so all widths are settled before any height.
        Walk(root.Transform, 0, null);
        Walk(root.Transform, 1, null);
    }

    /// <summary>
    /// The layout of part of a tree: from each root, the objects on the way to a change, every object below a change
    /// of the scene's shape, and every rectangle whose size moved since its layout last ran; the rest keeps what it
    /// had, since nothing it is laid out from changed.
    /// </summary>
    internal static void Rebuild(List<Transform> roots, LayoutScope scope)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                Walk(roots[i], axis, scope);
            }
        }
    }

    private static void Walk(Transform t, int axis, LayoutScope? scope)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (scope != null)
        {
            scope.Visits++;
        }
        if (UiComponents.Fitter(go) is { Enabled: true } fitter)
        {
            fitter.Fit(axis);
        }
        if (UiComponents.Group(go) is { Enabled: true } group)
        {
            group.Place(axis);
        }
        bool whole = scope == null || scope.IsWhole(t);
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (whole)
            {
                if (scope != null)
                {
                    // Below a change of shape, everything is laid out.
                    scope.AddWhole(child);
                }
                Walk(child, axis, scope);
            }
            else if (scope!.OnPath(child) || (child.UiRect is { } rt && Resized(rt, axis)))
            {
                Walk(child, axis, scope);
            }
        }
        if (axis == 1 && t.UiRect is { } own)
        {
            own.LaidOutSize = own.Size;
        }
    }

    // Widths are laid out again after a width moved; heights after either moved (wrapped text).
    private static bool Resized(RectTransform rt, int axis)
    {
        System.Numerics.Vector2 now = rt.Size, then = rt.LaidOutSize;
        return axis == 0 ? now.X != then.X : now != then;
    }
}
