using System.Numerics;

namespace Engine.UI;

/// <summary>Finds the graphics under a screen point across every canvas, topmost first.</summary>
public static class UiRaycaster
{
    /// <summary>Fills the results with every hit, sorted from the topmost down; returns their count.</summary>
    public static int RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        List<Canvas> canvases = Canvas.RootCanvases();
        foreach (Canvas canvas in canvases)
        {
            canvas.ApplyScreenGeometry();
        }
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Canvas canvas = canvases[ci];
            int depth = 0;
            // World canvases sort below screen canvases; among themselves by their order.
            int order = canvas.RenderMode == RenderMode.WorldSpace ? int.MinValue / 2 + canvas.SortingOrder : canvas.SortingOrder;
            Walk(canvas, canvas.Transform, screenPoint, results, order, ref depth, true);
        }
        // Stable sort: higher canvas order first, then later drawn first.
        var sorted = results.Select((r, i) => (r, i)).OrderByDescending(p => p.r.SortingOrder).ThenByDescending(p => p.r.Depth).Select(p => p.r).ToList();
        results.Clear();
        results.AddRange(sorted);
        return results.Count;
    }

    /// <summary>True when any raycast target lies under the screen point.</summary>
    public static bool IsPointOverUi(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        return RaycastAll(screenPoint, results) > 0;
    }

    /// <summary>Where a screen ray meets a rectangle's plane, in its local space; false when parallel or behind.</summary>
    public static bool ScreenPointToLocal(RectTransform rt, Vector2 screenPoint, IUiCamera? camera, out Vector2 local)
    {
        (camera ?? PixelUiCamera.Instance).ScreenPointToRay(screenPoint, out Vector3 origin, out Vector3 dir);
        rt.SyncChain();
        Vector3 planePoint = rt.Transform.Position;
        Vector3 normal = rt.Transform.Forward;
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f)
        {
            local = default;
            return false;
        }
        float dist = Vector3.Dot(planePoint - origin, normal) / denom;
        if (dist < 0f)
        {
            local = default;
            return false;
        }
        Vector3 hit = origin + dir * dist;
        Vector3 l = rt.Transform.InverseTransformPoint(hit);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    private static void Walk(Canvas canvas, Transform t, Vector2 screenPoint, List<RaycastResult> results, int order, ref int depth, bool raycastsAllowed)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            raycastsAllowed = group.IgnoreParentGroups ? group.BlocksRaycasts : raycastsAllowed && group.BlocksRaycasts;
        }
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null && go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            if (!ScreenPointToLocal(rt, screenPoint, canvas.EventCamera, out Vector2 ml) || !rt.Rect.Contains(ml))
            {
                // Nothing below a mask is hit outside it.
                return;
            }
        }
        foreach (Component c in go.Components)
        {
            if (c is Graphic g && g.Enabled)
            {
                depth++;
                if (!raycastsAllowed || !g.RaycastTarget)
                {
                    continue;
                }
                if (ScreenPointToLocal(g.RectTransform, screenPoint, canvas.EventCamera, out Vector2 local) && g.IsRaycastLocationValid(local))
                {
                    Vector3 world = g.Transform.TransformPoint(new Vector3(local, 0f));
                    results.Add(new RaycastResult(go, g, canvas, world, order, depth));
                }
            }
        }
        foreach (Transform child in t.ChildList)
        {
            Walk(canvas, child, screenPoint, results, order, ref depth, raycastsAllowed);
        }
    }
}
