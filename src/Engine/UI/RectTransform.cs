using System.Numerics;

namespace Engine.UI;

/// <summary>The edges a rectangle can be inset from.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>Layout rectangle of a UI object: anchors in the parent's rectangle, pivot, size and offsets.</summary>
/// <remarks>
/// The object's <see cref="Transform.LocalPosition"/> holds the pivot's place in the parent's space, so moving the
/// transform (for example with a tween) moves the rectangle. The anchored position is that place measured from the
/// anchor reference point; when the parent's rectangle changes, the local position follows so that the anchored
/// position stays.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private RectTransform? _syncedParent;
    private bool _synced;
    private Vector2 _syncedReference;
    private Vector2 _syncedLocal;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetPlacement(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetPlacement(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle rotates and scales about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPlacement(ref _pivot, value);
    }

    /// <summary>Size beyond the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetSizeDeltaField(value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            Vector3 lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - _syncedReference;
        }
        set
        {
            Sync();
            SetAnchoredInternal(value);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            SetSizeDeltaField(_sizeDelta - offset);
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            SetSizeDeltaField(_sizeDelta + offset);
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in this object's own space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            RectTransform? parent = ParentRect;
            if (parent == null)
            {
                return _sizeDelta;
            }
            Vector2 ps = parent.Size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle transform of the parent object, or null at the top of a UI tree.</summary>
    /// <remarks>Read from the parent's transform, which holds its first rectangle: sizes, syncs and layouts ask
    /// up the whole tree many times a frame.</remarks>
    public RectTransform? ParentRect => Transform.Parent?.UiRect;

    /// <summary>Sets the size along one axis, keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
        Vector2 sd = _sizeDelta;
        if (axis == 0)
        {
            sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SetSizeDeltaField(sd);
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle inset from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        bool end = edge is RectEdge.Right or RectEdge.Top;
        float anchor = end ? 1f : 0f;
        Vector2 ap = AnchoredPosition;
        Vector2 aMin = _anchorMin;
        Vector2 aMax = _anchorMax;
        Vector2 sd = _sizeDelta;
        if (axis == 0)
        {
            aMin.X = anchor;
            aMax.X = anchor;
            sd.X = size;
        }
        else
        {
            aMin.Y = anchor;
            aMax.Y = anchor;
            sd.Y = size;
        }
        if (aMin != _anchorMin || aMax != _anchorMax)
        {
            _anchorMin = aMin;
            _anchorMax = aMax;
            MarkChanged();
        }
        SetSizeDeltaField(sd);
        _syncedParent = ParentRect;
        _syncedReference = ComputeReference(_syncedParent);
        float p = axis == 0 ? _pivot.X : _pivot.Y;
        float value = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0)
        {
            ap.X = value;
        }
        else
        {
            ap.Y = value;
        }
        SetAnchoredInternal(ap);
    }

    /// <summary>Stretches over the parent: anchors 0 and 1, both offsets 0.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        UiRect r = Rect;
        // TransformPoint's own sum, with the pose read once for the four corners rather than once for each.
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 scale = Transform.LossyScale;
        corners[0] = position + Vector3.Transform(scale * new Vector3(r.XMin, r.YMin, 0f), rotation);
        corners[1] = position + Vector3.Transform(scale * new Vector3(r.XMin, r.YMax, 0f), rotation);
        corners[2] = position + Vector3.Transform(scale * new Vector3(r.XMax, r.YMax, 0f), rotation);
        corners[3] = position + Vector3.Transform(scale * new Vector3(r.XMax, r.YMin, 0f), rotation);
    }

    /// <summary>The world position of the pivot after bringing every ancestor's placement up to date.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            SyncChain();
            return Transform.Position;
        }
        set
        {
            SyncChain();
            Transform.Position = value;
        }
    }

    /// <summary>Brings this rectangle and its ancestors up to date with their parents' sizes.</summary>
    public void SyncChain()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            t.GameObject.GetComponent<RectTransform>()?.Sync();
        }
    }

    /// <summary>Starts tracking with anchored position zero unless the object was already placed.</summary>
    public override void Awake()
    {
        // The object's first rectangle stands for it, as the first found by a component search would.
        Transform.UiRect ??= this;
        _syncedParent = ParentRect;
        _syncedReference = ComputeReference(_syncedParent);
        Vector3 lp = Transform.LocalPosition;
        _syncedLocal = new Vector2(lp.X, lp.Y);
        _synced = true;
        if (anchorMin != null) { AnchorMin = UiTemplate.V2(anchorMin); }
        if (anchorMax != null) { AnchorMax = UiTemplate.V2(anchorMax); }
        if (pivot != null) { Pivot = UiTemplate.V2(pivot); }
        if (sizeDelta != null) { SizeDelta = UiTemplate.V2(sizeDelta); }
        if (anchoredPosition != null) { AnchoredPosition = UiTemplate.V2(anchoredPosition); }
        if (stretch) { StretchToParent(); }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Transform.UiRect, this))
        {
            Transform.UiRect = null;
            foreach (Component c in GameObject.ComponentList)
            {
                if (c is RectTransform other && !ReferenceEquals(other, this) && !other.IsDestroyed)
                {
                    Transform.UiRect = other;
                    break;
                }
            }
        }
    }

    // Layout sizes along each axis as last measured, with the root canvas and its layout change count they hold for.
    private LayoutSizes _sizes0, _sizes1;
    private Canvas? _sizesRoot0, _sizesRoot1;
    private int _sizesAt0 = -1, _sizesAt1 = -1;

    internal bool SizesKnown(int axis, Canvas root, out LayoutSizes sizes)
    {
        sizes = axis == 0 ? _sizes0 : _sizes1;
        return axis == 0
            ? ReferenceEquals(_sizesRoot0, root) && _sizesAt0 == root.LayoutChangeCount
            : ReferenceEquals(_sizesRoot1, root) && _sizesAt1 == root.LayoutChangeCount;
    }

    internal void KeepSizes(int axis, Canvas root, LayoutSizes sizes)
    {
        if (axis == 0)
        {
            (_sizes0, _sizesRoot0, _sizesAt0) = (sizes, root, root.LayoutChangeCount);
        }
        else
        {
            (_sizes1, _sizesRoot1, _sizesAt1) = (sizes, root, root.LayoutChangeCount);
        }
    }

    /// <summary>The group that last placed this rectangle, what it read of it along each axis and the size it gave.</summary>
    internal LayoutGroup? PlacedBy;

    internal int PlacedAt;

    internal LayoutSizes Placed0, Placed1;

    internal Vector2 PlacedSize;

    /// <summary>The size this rectangle had when the layout last ran its fitter and group; NaN before the first time.</summary>
    internal Vector2 LaidOutSize = new(float.NaN, float.NaN);

    /// <summary>Tells the root canvas above that what it lays out or draws changed.</summary>
    internal void MarkChanged(bool layout = true) => Canvas.MarkChanged(Transform, layout);

    /// <summary>
    /// After a move: a rectangle's own and its children's layout are measured from its pivot, so only a layout
    /// group above, which puts the rectangle back, needs the layout to run.
    /// </summary>
    internal void MarkMoved() => Canvas.MarkChanged(Transform, Transform.Parent is { } parent && UiComponents.Group(parent.GameObject) is { Enabled: true });

    /// <summary>An anchor or the pivot: the pivot stays at the anchored position read before the change.</summary>
    private void SetPlacement(ref Vector2 field, Vector2 value)
    {
        if (value == field)
        {
            // Set every frame by sliders and animations: the same value only brings the placement up to date.
            Sync();
            return;
        }
        Vector2 ap = AnchoredPosition;
        field = value;
        MarkChanged();
        KeepAnchoredPosition(ap);
    }

    private void SetSizeDeltaField(Vector2 value)
    {
        if (value != _sizeDelta)
        {
            _sizeDelta = value;
            MarkChanged();
        }
    }

    /// <summary>Template value: lower-left anchor.</summary>
    public float[]? anchorMin;

    /// <summary>Template value: upper-right anchor.</summary>
    public float[]? anchorMax;

    /// <summary>Template value: pivot.</summary>
    public float[]? pivot;

    /// <summary>Template value: size delta.</summary>
    public float[]? sizeDelta;

    /// <summary>Template value: anchored position.</summary>
    public float[]? anchoredPosition;

    /// <summary>Template value: stretch over the parent with zero offsets.</summary>
    public bool stretch;

    /// <summary>Keeps the anchored position when the parent's rectangle or the parent itself changed.</summary>
    internal void Sync()
    {
        RectTransform? parent = ParentRect;
        Vector2 reference = ComputeReference(parent);
        Vector3 lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            _synced = true;
        }
        else if (!ReferenceEquals(parent, _syncedParent))
        {
            // Reparenting that left the local position alone keeps the anchored position;
            // reparenting that kept the world position has already moved it and is left as it is.
            if (local == _syncedLocal)
            {
                local = _syncedLocal - _syncedReference + reference;
            }
        }
        else if (reference != _syncedReference)
        {
            local += reference - _syncedReference;
        }
        if (local.X != lp.X || local.Y != lp.Y)
        {
            Transform.LocalPosition = new Vector3(local, lp.Z);
        }
        _syncedParent = parent;
        _syncedReference = reference;
        _syncedLocal = local;
    }

    private void SetAnchoredInternal(Vector2 anchored)
    {
        Vector3 lp = Transform.LocalPosition;
        Vector2 local = anchored + _syncedReference;
        Transform.LocalPosition = new Vector3(local, lp.Z);
        _syncedLocal = local;
    }

    /// <summary>After an anchor or pivot change: puts the pivot back at the anchored position read before it.</summary>
    private void KeepAnchoredPosition(Vector2 ap)
    {
        _syncedParent = ParentRect;
        _syncedReference = ComputeReference(_syncedParent);
        SetAnchoredInternal(ap);
    }

    private Vector2 ComputeReference(RectTransform? parent)
    {
        if (parent == null)
        {
            return Vector2.Zero;
        }
        UiRect pr = parent.Rect;
        Vector2 aMin = pr.Min + pr.Size * _anchorMin;
        Vector2 aMax = pr.Min + pr.Size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }
}
