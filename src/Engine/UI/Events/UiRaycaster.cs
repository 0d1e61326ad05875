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
    private List<(Graphic Graphic, int Mask, bool Allowed, UiRect Bounds)> _graphics = new(), _previousGraphics = new();
    private List<(RectTransform Rect, int Parent)> _masks = new(), _previousMasks = new();
    private int[] _maskState = new int[4];
    private bool _screen;

    // Graphics whose hit test is the rectangle itself may be passed over by their screen bounds.
    private static readonly Dictionary<Type, bool> s_rectangleHitTest = new();

    // The last collection's lists. Each object reached keeps where its targets and masks stood, relative to its
    // parent's, and how many there were (TargetRange): an object with nothing changed at, above or below it since
    // gives the same entries again, its masks renumbered, without a walk below it; one with a change only below it
    // gives its own graphics' entries again and walks on to the change.
    private HashSet<Transform>? _changed, _above;
    private readonly bool _keeps;

    /// <summary>Targets that keep their ranges for the next collection; without, a one-off collection (for a comparison).</summary>
    internal RaycastTargets(bool keeps = true) => _keeps = keeps;

    /// <summary>The graphics in drawing order with the mask each is under, and the masks with the mask above each.</summary>
    internal IReadOnlyList<(Graphic Graphic, int Mask, bool Allowed, UiRect Bounds)> Graphics => _graphics;

    internal IReadOnlyList<(RectTransform Rect, int Parent)> Masks => _masks;

    /// <summary>How many objects the collections walked (the others gave their kept entries without a walk).</summary>
    internal int Walked { get; private set; }

    /// <summary>Collects the targets anew; with the objects changed since the last time, only those at or below one of them are measured again.</summary>
    internal void Collect(Canvas root, ChangedObjects? changes)
    {
        (_previousGraphics, _graphics) = (_graphics, _previousGraphics);
        (_previousMasks, _masks) = (_masks, _previousMasks);
        _graphics.Clear();
        _masks.Clear();
        bool screen = root.RenderMode != RenderMode.WorldSpace;
        // Bounds measured for the other kind of canvas mean nothing here.
        bool whole = changes == null || screen != _screen;
        _screen = screen;
        _changed = changes?.Objects;
        _above = changes?.Above;
        Transform t = root.Transform;
        int own = Walk(t, true, -1, whole || _changed!.Contains(t) || !ReferenceEquals(t.UiTargeted?.Targets, this), 0, 0);
        Keep(t, 0, 0, _graphics.Count, _masks.Count, own);
        _previousGraphics.Clear();
        _previousMasks.Clear();
        _changed = null;
        _above = null;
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

    // Collects an object and what is below it; wasGraphic and wasMask are where its entries started in the last
    // collection, read only when it is unchanged. Returns how many entries its own graphics gave.
    private int Walk(Transform t, bool raycastsAllowed, int mask, bool changed, int wasGraphic, int wasMask)
    {
        Walked++;
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return 0;
        }
        if (UiComponents.Canvas(t) is { Enabled: false })
        {
            return 0;
        }
        if (UiComponents.CanvasGroup(go) is { Enabled: true } group)
        {
            raycastsAllowed = group.IgnoreParentGroups ? group.BlocksRaycasts : raycastsAllowed && group.BlocksRaycasts;
        }
        int graphicStart = _graphics.Count, maskStart = _masks.Count;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null && go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            // Nothing below a mask is hit outside it, and it does not count in the drawing depth.
            _masks.Add((rt, mask));
            mask = _masks.Count - 1;
        }
        if (changed)
        {
            foreach (Component c in go.ComponentList)
            {
                if (c is Graphic g && g.Enabled)
                {
                    Measured++;
                    _graphics.Add((g, mask, raycastsAllowed, ScreenBounds(g)));
                }
            }
        }
        else
        {
            // Only something below changed: its own graphics give what they gave, under the mask they are under now.
            int own = t.UiTargeted!.Own;
            for (int i = 0; i < own; i++)
            {
                (Graphic g, _, bool allowed, UiRect bounds) = _previousGraphics[wasGraphic + i];
                _graphics.Add((g, mask, allowed, bounds));
            }
        }
        int ownCount = _graphics.Count - graphicStart;
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            int firstGraphic = _graphics.Count, firstMask = _masks.Count;
            TargetRange? kept = child.UiTargeted;
            int childOwn;
            if (changed || kept == null || !ReferenceEquals(kept.Targets, this) || _changed!.Contains(child))
            {
                // Changed, or not kept by these targets (new to them, or last collected for another canvas): measured
                // anew, with all below.
                childOwn = Walk(child, raycastsAllowed, mask, true, 0, 0);
            }
            else if (_above!.Contains(child))
            {
                childOwn = Walk(child, raycastsAllowed, mask, false, wasGraphic + kept.GraphicStart, wasMask + kept.MaskStart);
            }
            else
            {
                // Nothing changed at, above or below it: its entries of the last collection, in one piece.
                childOwn = kept.Own;
                Copy(wasGraphic + kept.GraphicStart, kept.Graphics, wasMask + kept.MaskStart, kept.Masks, mask);
            }
            Keep(child, firstGraphic - graphicStart, firstMask - maskStart, _graphics.Count - firstGraphic, _masks.Count - firstMask, childOwn);
        }
        return ownCount;
    }

    // A subtree's entries as they were: its own masks keep their order, renumbered from here; a mask above it is
    // the one it is under now.
    private void Copy(int firstGraphic, int graphics, int firstMask, int masks, int outer)
    {
        int at = _masks.Count;
        int Renumber(int m) => m >= firstMask && m < firstMask + masks ? m - firstMask + at : outer;
        for (int i = 0; i < masks; i++)
        {
            (RectTransform rt, int parent) = _previousMasks[firstMask + i];
            _masks.Add((rt, Renumber(parent)));
        }
        for (int i = 0; i < graphics; i++)
        {
            (Graphic g, int mask, bool allowed, UiRect bounds) = _previousGraphics[firstGraphic + i];
            _graphics.Add((g, Renumber(mask), allowed, bounds));
        }
    }

    private void Keep(Transform t, int graphicStart, int maskStart, int graphics, int masks, int own)
    {
        if (!_keeps)
        {
            return;
        }
        TargetRange kept = t.UiTargeted ??= new TargetRange();
        kept.Targets = this;
        kept.GraphicStart = graphicStart;
        kept.MaskStart = maskStart;
        kept.Graphics = graphics;
        kept.Masks = masks;
        kept.Own = own;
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

/// <summary>Where an object's ray targets and masks stood in the last collection that reached it, relative to its parent's.</summary>
internal sealed class TargetRange
{
    internal RaycastTargets? Targets;

    /// <summary>Its first target (its own graphics' first, then those below) and first mask, counted from its parent's.</summary>
    internal int GraphicStart, MaskStart;

    /// <summary>Its targets and masks and those of everything below it.</summary>
    internal int Graphics, Masks;

    /// <summary>Its own graphics' targets, at the start.</summary>
    internal int Own;
}
