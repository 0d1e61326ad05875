using System.Numerics;

namespace Engine.UI;

/// <summary>Finds the graphics under a screen point across every canvas, topmost first.</summary>
public static class UiRaycaster
{
    /// <summary>Fills the results with every hit, sorted from the topmost down; returns their count.</summary>
    public static int RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        List<Canvas> canvases = Canvas.ActiveRoots();
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            canvases[ci].ApplyScreenGeometry();
        }
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Canvas canvas = canvases[ci];
            canvas.UpdateLayout();
            // World canvases sort below screen canvases; among themselves by their order.
            int order = canvas.RenderMode == RenderMode.WorldSpace ? int.MinValue / 2 + canvas.SortingOrder : canvas.SortingOrder;
            canvas.Targets.Hit(canvas, screenPoint, results, order);
        }
        // Stable insertion sort: higher canvas order first, then later drawn first.
        for (int i = 1; i < results.Count; i++)
        {
            RaycastResult r = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].SortingOrder < r.SortingOrder || (results[j].SortingOrder == r.SortingOrder && results[j].Depth < r.Depth)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = r;
        }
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
}

/// <summary>
/// A root canvas's graphics in drawing order with what decides whether a ray may hit them (canvas groups, the masks
/// above), collected once per change of the canvas; a ray then tests only these.
/// </summary>
internal sealed class RaycastTargets
{
    private readonly List<(Graphic Graphic, int Mask, bool Allowed, UiRect Bounds)> _graphics = new();
    private readonly List<(RectTransform Rect, int Parent)> _masks = new();
    private int[] _maskState = new int[4];
    private bool _screen;

    // Graphics whose hit test is the rectangle itself may be passed over by their screen bounds.
    private static readonly Dictionary<Type, bool> s_rectangleHitTest = new();

    // The screen bounds of the last collection: a graphic with nothing changed at or above it keeps its bounds.
    private Dictionary<Graphic, UiRect> _bounds = new(), _previousBounds = new();
    private HashSet<Transform>? _changed;

    /// <summary>Collects the targets anew; with the objects changed since the last time, only those at or below one of them are measured again.</summary>
    internal void Collect(Canvas root, HashSet<Transform>? changed)
    {
        _graphics.Clear();
        _masks.Clear();
        (_previousBounds, _bounds) = (_bounds, _previousBounds);
        _bounds.Clear();
        bool screen = root.RenderMode != RenderMode.WorldSpace;
        // Bounds measured for the other kind of canvas mean nothing here.
        _changed = screen == _screen ? changed : null;
        _screen = screen;
        Walk(root.Transform, true, -1, _changed == null);
        _previousBounds.Clear();
        _changed = null;
    }

    /// <summary>How many graphics the last collection measured anew.</summary>
    internal int Measured { get; private set; }

    private UiRect ScreenBounds(Graphic g)
    {
        if (!_screen || !HitsItsRectangle(g))
        {
            // A world canvas's camera moves; an own hit test may reach beyond the rectangle.
            return UiRect.MinMax(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector3 c in corners)
        {
            Vector3 sp = PixelUiCamera.Instance.WorldToScreenPoint(c);
            x0 = MathF.Min(x0, sp.X);
            y0 = MathF.Min(y0, sp.Y);
            x1 = MathF.Max(x1, sp.X);
            y1 = MathF.Max(y1, sp.Y);
        }
        // Half a pixel of slack: the exact test in the rectangle's own space decides at the edges.
        return UiRect.MinMax(x0 - 0.5f, y0 - 0.5f, x1 + 0.5f, y1 + 0.5f);
    }

    private static bool HitsItsRectangle(Graphic g)
    {
        Type type = g.GetType();
        if (!s_rectangleHitTest.TryGetValue(type, out bool plain))
        {
            plain = type.GetMethod(nameof(Graphic.IsRaycastLocationValid), new[] { typeof(Vector2) })?.DeclaringType == typeof(Graphic);
            s_rectangleHitTest[type] = plain;
        }
        return plain;
    }

    private void Walk(Transform t, bool raycastsAllowed, int mask, bool changed)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        changed = changed || _changed!.Contains(t);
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
            // Nothing below a mask is hit outside it, and it does not count in the drawing depth.
            _masks.Add((rt, mask));
            mask = _masks.Count - 1;
        }
        foreach (Component c in go.ComponentList)
        {
            if (c is Graphic g && g.Enabled)
            {
                if (changed || !_previousBounds.TryGetValue(g, out UiRect bounds))
                {
                    Measured++;
                    bounds = ScreenBounds(g);
                }
                _bounds[g] = bounds;
                _graphics.Add((g, mask, raycastsAllowed, bounds));
            }
        }
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], raycastsAllowed, mask, changed);
        }
    }

    /// <summary>Adds the hits of one screen point, each with its drawing depth on the canvas.</summary>
    internal void Hit(Canvas canvas, Vector2 screenPoint, List<RaycastResult> results, int order)
    {
        if (_maskState.Length < _masks.Count)
        {
            _maskState = new int[_masks.Count * 2];
        }
        Array.Clear(_maskState, 0, _masks.Count);
        IUiCamera camera = canvas.EventCamera;
        int depth = 0;
        for (int i = 0; i < _graphics.Count; i++)
        {
            (Graphic g, int mask, bool allowed, UiRect bounds) = _graphics[i];
            if (mask >= 0 && !Inside(mask, screenPoint, camera))
            {
                continue;
            }
            depth++;
            if (!allowed || !g.RaycastTarget || !bounds.Contains(screenPoint))
            {
                continue;
            }
            if (UiRaycaster.ScreenPointToLocal(g.RectTransform, screenPoint, camera, out Vector2 local) && g.IsRaycastLocationValid(local))
            {
                Vector3 world = g.Transform.TransformPoint(new Vector3(local, 0f));
                results.Add(new RaycastResult(g.GameObject, g, canvas, world, order, depth));
            }
        }
    }

    // 0 not yet tested, 1 inside, 2 outside; a mask counts only inside every mask above it.
    private bool Inside(int mask, Vector2 screenPoint, IUiCamera camera)
    {
        if (_maskState[mask] == 0)
        {
            (RectTransform rt, int parent) = _masks[mask];
            bool inside = (parent < 0 || Inside(parent, screenPoint, camera))
                && UiRaycaster.ScreenPointToLocal(rt, screenPoint, camera, out Vector2 ml) && rt.Rect.Contains(ml);
            _maskState[mask] = inside ? 1 : 2;
        }
        return _maskState[mask] == 1;
    }
}
