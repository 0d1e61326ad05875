using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas is placed and drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>In screen pixels, drawn for a camera: its depth places the canvas among the cameras (it decides nothing about its geometry here).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the 3D world, drawn by the 3D pass with the scene.</summary>
    WorldSpace,
}

/// <summary>The root of a UI tree: where its rectangles live, how they are scaled and in which order canvases draw.</summary>
/// <remarks>
/// A root canvas keeps its layout, its draw commands and its raycast targets from one frame to the next and works
/// them out again only after something below it changed: a setter of a rectangle, a transform or a graphic that
/// really changes a value, and a change of the scene's shape at an object, count the change on the root canvas
/// above (or, above every canvas, on the canvases below); the screen's size and a world canvas's place in the world
/// are compared each frame. A change on one canvas leaves every other canvas as it is.
/// </remarks>
public sealed class Canvas : Component
{
    private RectTransform? _rect;

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private float _scaleFactor = 1f;
    private IUiCamera? _worldCamera;

    private Canvas? _parentCanvas;
    private int _parentAt = -1;

    private int _changes;
    private int _layoutChanges;
    private int _seenWidth = -1;
    private int _seenHeight = -1;
    private Vector3 _seenPosition;
    private Quaternion _seenRotation;
    private Vector3 _seenScale;
    private int _layoutAt = -1;
    private int _drawAt = -1;
    private int _raycastAt = -1;
    private UiDrawList? _drawList;

    /// <summary>How often this canvas ran its layout, built its draw commands and collected its raycast targets.</summary>
    internal int LayoutRuns, DrawBuilds, TargetCollects;

    /// <summary>How many of the layout runs covered the whole canvas, and the objects the partial ones visited (both axes).</summary>
    internal int WholeLayoutRuns, LayoutVisits;

    /// <summary>How many graphics the draw builds turned into commands anew, and the ray collections measured anew.</summary>
    internal int GraphicsDrawn => _drawList?.Emitted ?? 0;

    /// <summary>How many objects the draw builds and the ray collections walked.</summary>
    internal int ObjectsDrawWalked => _drawList?.Walked ?? 0;

    internal int ObjectsTargetWalked => _targets?.Walked ?? 0;

    internal int GraphicsMeasured => _targets?.Measured ?? 0;

    /// <summary>Screen or world placement; a root canvas turned into a world canvas leaves its screen placement for the origin.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            bool toWorld = value == RenderMode.WorldSpace && _renderMode != RenderMode.WorldSpace;
            if (value != _renderMode)
            {
                _renderMode = value;
                // Which canvases draw in which pass is part of the canvas list.
                ShapeChanged();
            }
            if (toWorld && GameObject != null && IsRootCanvas)
            {
                // Screen geometry (pixel position and scale factor) means nothing in the 3D world.
                Transform.LocalPosition = Vector3.Zero;
                Transform.LocalRotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
            }
        }
    }

    /// <summary>The camera of a world-space canvas (used for events) or of a camera-drawn screen canvas (its drawing order only).</summary>
    public IUiCamera? WorldCamera
    {
        get => _worldCamera;
        set => UiChange.SetLook(this, ref _worldCamera, value);
    }

    /// <summary>Root canvases draw in ascending order; equal orders keep scene order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value != _sortingOrder)
            {
                _sortingOrder = value;
                ShapeChanged();
            }
        }
    }

    private void ShapeChanged()
    {
        if (GameObject != null)
        {
            SceneShape.Changed(Transform);
        }
        else
        {
            SceneShape.Changed();
        }
    }

    /// <summary>UI units to screen pixels for a screen canvas (set by its scaler).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => UiChange.Set(this, ref _scaleFactor, value);
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The topmost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = FindParentCanvas(); p != null; p = p.FindParentCanvas())
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>The camera that turns screen points into rays for this canvas.</summary>
    public IUiCamera EventCamera
    {
        get
        {
            Canvas root = RootCanvas;
            return root.RenderMode == RenderMode.WorldSpace && root.WorldCamera != null ? root.WorldCamera : PixelUiCamera.Instance;
        }
    }

    /// <summary>A world point of this canvas's space on the screen.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 s = EventCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Template value: render mode by name.</summary>
    public string? renderMode;

    /// <summary>Template value: sorting order.</summary>
    public int? sortingOrder;

    public override void Awake()
    {
        if (renderMode != null) { RenderMode = UiTemplate.Enum(renderMode, RenderMode.ScreenSpaceOverlay); }
        if (sortingOrder is int so) { SortingOrder = so; }
        _ = RectTransform;
        ApplyScreenGeometry();
    }

    /// <summary>For a root screen canvas: covers the screen, scaled by the scale factor, centred on it.</summary>
    public void ApplyScreenGeometry()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }
        Transform? parent = Transform.Parent;
        // Asked several times a frame (events, rays, drawing): nothing it reads moved since the last time, so
        // everything is where it put it.
        if (_geometryAt == _ownChanges && _geometryWidth == Screen.Width && _geometryHeight == Screen.Height
            && ReferenceEquals(parent, _geometryParent) && (parent == null || Transform.WorldMoves == _geometryMoves))
        {
            return;
        }
        GetComponent<CanvasScaler>()?.Apply(this);
        float s = ScaleFactor <= 0f ? 1f : ScaleFactor;
        // Runs every frame; a value already in place is left alone, since the rectangle's setters re-anchor
        // and every real change makes the canvas lay out and draw anew.
        RectTransform rt = RectTransform;
        // A canvas that was below another one keeps its old parent's reference in its rectangle; settled here, the
        // draw walk's sync does not move the canvas off the screen's centre again after this has placed it.
        rt.Sync();
        var centre = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
        }
        if (rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMax = Vector2.Zero;
        }
        if (rt.Pivot != centre)
        {
            rt.Pivot = centre;
        }
        rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
        if (parent == null)
        {
            Transform.LocalScale = new Vector3(s, s, 1f);
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        }
        else
        {
            Vector3 parentScale = parent.LossyScale;
            Transform.LocalScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
            Transform.Rotation = Quaternion.Identity;
            Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            // With the canvas's own world pose read, a move of the parent or of anything above it moves the canvas's
            // count too: the parent itself is not looked at again.
            _ = Transform.Position;
            _geometryMoves = Transform.WorldMoves;
        }
        _geometryAt = _ownChanges;
        _geometryWidth = Screen.Width;
        _geometryHeight = Screen.Height;
        _geometryParent = parent;
    }

    // What the screen geometry was last worked out from: the changes at the canvas itself (its rectangle, transform,
    // scaler, components), the screen's size and the pose of the object it hangs from (which tells no canvas), by
    // the canvas's own count of moves, which a move above moves too, rather than the parent's pose compared each time.
    private int _ownChanges;
    private int _geometryAt = -1;
    private int _geometryWidth = -1, _geometryHeight = -1;
    private Transform? _geometryParent;
    private int _geometryMoves;

    /// <summary>
    /// Counts a change on the root canvas above a transform; above every canvas, on the canvases below it (a group
    /// or an object switched on above a canvas), and on none for an object of the 3D world. A change only the
    /// drawing reads (layout false) draws anew without running the layout.
    /// </summary>
    internal static void MarkChanged(Transform t, bool layout = true) => MarkChanged(t, layout, shape: false);

    /// <summary>
    /// A change of the scene's shape at an object (switched on or off, moved to another parent or place among its
    /// siblings, a component added, enabled or destroyed): everything below it is laid out, and its parent's group
    /// places its children again.
    /// </summary>
    internal static void MarkShapeChanged(Transform t)
    {
        MarkChanged(t, layout: true, shape: true);
        if (t.Parent is { } parent && ReferenceEquals(RootAbove(parent), t.UiRoot))
        {
            t.UiRoot?.NoteLayoutChange(parent, shape: false);
        }
    }

    private static void MarkChanged(Transform t, bool layout, bool shape)
    {
        if (RootAbove(t) is { } above)
        {
            above.Count(layout);
            above._drawChanges.Add(t, above.Transform);
            above._targetChanges.Add(t, above.Transform);
            if (layout)
            {
                above.NoteLayoutChange(t, shape);
            }
            if (ReferenceEquals(above.Transform, t))
            {
                above._ownChanges++;
            }
            if (shape && t.CanvasesBelow > 0 && EngineHost.Current is { } below)
            {
                // A canvas now (or until now) inside another one: the changes below it go (or went) to that one.
                foreach (Canvas c in below.Canvases)
                {
                    if (c._changesCameHere && c.GameObject.Transform.IsChildOf(t) && !ReferenceEquals(RootAbove(c.Transform), c))
                    {
                        c._changesCameHere = false;
                    }
                }
            }
        }
        else if (t.CanvasesBelow > 0 && EngineHost.Current is { } host)
        {
            foreach (Canvas c in host.Canvases)
            {
                if (c.GameObject.Transform.IsChildOf(t))
                {
                    c.CountWhole(layout);
                    c._ownChanges++;
                }
            }
        }
    }

    /// <summary>The topmost canvas at or above an object, or null; kept on the object until a parent or a canvas changes.</summary>
    internal static Canvas? RootAbove(Transform t)
    {
        if (t.UiRootAt != SceneShape.CanvasTreeVersion)
        {
            // Through the parent's kept answer: after a change of shape the siblings of a measured layout ask in turn.
            // An object with no canvas at or below it has none of its own: a 3D model's bones ask no component.
            Canvas? above = t.Parent is { } parent ? RootAbove(parent) : null;
            t.UiRoot = above ?? UiComponents.Canvas(t);
            t.UiRootAt = SceneShape.CanvasTreeVersion;
        }
        return t.UiRoot;
    }

    private void Count(bool layout)
    {
        _changes++;
        if (layout)
        {
            _layoutChanges++;
        }
    }

    /// <summary>A change no single object below stands for: everything is laid out (when it reaches the layout), drawn and collected anew.</summary>
    private void CountWhole(bool layout)
    {
        Count(layout);
        _layoutWhole |= layout;
        _drawChanges.AddWhole();
        _targetChanges.AddWhole();
    }

    private readonly ChangedObjects _drawChanges = new(), _targetChanges = new();

    // True while every change below this canvas has been counted on it since it was last a root canvas: it was not
    // inside another canvas (whose lists got them) nor the second canvas of its object.
    private bool _changesCameHere;

    /// <summary>Moves with every change on this canvas that a layout may read; layout sizes are kept against it.</summary>
    internal int LayoutChangeCount => _layoutChanges;

    // The objects whose change the next layout starts from, with whether the change was one of the scene's shape;
    // or, once too many piled up (a canvas nobody lays out) or for a change of the whole canvas, all of it.
    private List<(Transform At, bool Shape)> _layoutPending = TakeChangeList();
    private List<(Transform At, bool Shape)> _layoutTaken = TakeChangeList();
    private bool _layingOut;

    // The change lists of destroyed canvases: a match's canvases go with its scene, and the next match's take the
    // lists with the room they grew to, instead of growing new ones in the turns of that match. Canvases are made
    // and destroyed on the main thread only, like every other scene object, so the pool takes no lock.
    private static readonly Stack<List<(Transform At, bool Shape)>> s_spareChangeLists = new();
    private const int MaxSpareChangeLists = 32;

    // Room for the changes of a few objects and their parents: a canvas whose list came from a smaller canvas, or
    // new, grew it in the turns at its first busy change (a match's touch controls and meters hidden at a key point).
    private const int ChangeListRoom = 16;

    private static List<(Transform At, bool Shape)> TakeChangeList()
    {
        if (s_spareChangeLists.Count == 0)
        {
            return new List<(Transform At, bool Shape)>(ChangeListRoom);
        }
        List<(Transform At, bool Shape)> list = s_spareChangeLists.Pop();
        list.EnsureCapacity(ChangeListRoom);
        return list;
    }

    public override void OnDestroy()
    {
        if (_layingOut)
        {
            // Destroyed by its own layout: the lists are being walked.
            return;
        }
        GiveChangeList(_layoutPending);
        GiveChangeList(_layoutTaken);
        _layoutPending = new List<(Transform At, bool Shape)>();
        _layoutTaken = new List<(Transform At, bool Shape)>();
    }

    private static void GiveChangeList(List<(Transform At, bool Shape)> list)
    {
        if (s_spareChangeLists.Count < MaxSpareChangeLists)
        {
            list.Clear();
            s_spareChangeLists.Push(list);
        }
    }
    private bool _layoutWhole = true;
    private const int MaxPendingLayoutChanges = 256;

    private void NoteLayoutChange(Transform t, bool shape)
    {
        if (_layoutWhole)
        {
            return;
        }
        if (!shape && NothingToLayOut(t))
        {
            // A bar's fill following a value every frame: the layout would pass over it. Whatever later makes a layout
            // read it (a child, a fitter or group on it or its parent, another parent) is a change of shape noted on
            // its own.
            return;
        }
        int n = _layoutPending.Count;
        if (n > 0 && ReferenceEquals(_layoutPending[n - 1].At, t))
        {
            // A setter run of one object (a slider's anchors, a rectangle's offsets) counts once.
            _layoutPending[n - 1] = (t, shape || _layoutPending[n - 1].Shape);
            return;
        }
        if (n >= MaxPendingLayoutChanges)
        {
            _layoutPending.Clear();
            _layoutWhole = true;
            return;
        }
        _layoutPending.Add((t, shape));
    }

    /// <summary>
    /// The change count of this root canvas, after folding in what no setter reports: the screen's size and, for a
    /// world canvas, its place in the world (it may follow a moving object).
    /// </summary>
    internal int Refresh()
    {
        if (_seenWidth != Screen.Width || _seenHeight != Screen.Height)
        {
            _seenWidth = Screen.Width;
            _seenHeight = Screen.Height;
            CountWhole(layout: true);
        }
        if (_renderMode == RenderMode.WorldSpace)
        {
            Transform t = Transform;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            Vector3 scale = t.LossyScale;
            if (position != _seenPosition || rotation != _seenRotation || scale != _seenScale)
            {
                _seenPosition = position;
                _seenRotation = rotation;
                _seenScale = scale;
                CountWhole(layout: false);
            }
        }
        return _changes;
    }

    /// <summary>Runs the layout of this root canvas when something changed since it last ran.</summary>
    internal void UpdateLayout()
    {
        Refresh();
        if (_layoutChanges == _layoutAt)
        {
            return;
        }
        // A pass whose sizes move other rectangles (a fitter inside a group) runs again, as it would next frame,
        // from what it moved.
        _layingOut = true;
        try
        {
            LayOutPasses();
        }
        finally
        {
            _layingOut = false;
        }
        _layoutPending.Clear();
        _layoutWhole = false;
        _layoutAt = _layoutChanges;
    }

    private void LayOutPasses()
    {
        for (int pass = 0; pass < 4 && (_layoutWhole || _layoutPending.Count > 0); pass++)
        {
            LayoutRuns++;
            if (_layoutWhole)
            {
                _layoutWhole = false;
                _layoutPending.Clear();
                WholeLayoutRuns++;
                LayoutRebuilder.Rebuild(RectTransform);
            }
            else
            {
                (_layoutTaken, _layoutPending) = (_layoutPending, _layoutTaken);
                LayOutFrom(_layoutTaken);
                _layoutTaken.Clear();
            }
        }
    }

    /// <summary>
    /// A rectangle with nothing below it, no fitter or group of its own and none above to place it (a bar's fill
    /// following a value every frame): whatever changed on it, no layout reads it.
    /// </summary>
    private static bool NothingToLayOut(Transform t)
    {
        GameObject go = t.GameObject;
        return t.ChildList.Count == 0 && UiComponents.Fitter(go) == null && UiComponents.Group(go) == null
            && (t.Parent is not { } parent || UiComponents.Group(parent.GameObject) == null);
    }

    private LayoutScope? _scope;

    /// <summary>
    /// Lays out what the changes reach: from a changed object up through each layout group whose placement reads it
    /// differently now (its sizes, or whether it takes part, moved), and from there down to what was resized.
    /// </summary>
    private void LayOutFrom(List<(Transform At, bool Shape)> changes)
    {
        // One scope for every canvas, so a canvas made for a match does not grow a roots list of its own in the match's
        // turns; a layout run from inside another one takes a scope of its own canvas.
        LayoutScope scope;
        if (s_sharedScopeInUse)
        {
            scope = _scope ??= new LayoutScope();
        }
        else
        {
            scope = s_sharedScope ??= new LayoutScope();
            s_sharedScopeInUse = true;
        }
        try
        {
            LayOutFrom(changes, scope);
        }
        finally
        {
            // The roots list drops its objects and keeps its room; a new pass number forgets the marks.
            scope.Clear();
            if (ReferenceEquals(scope, s_sharedScope))
            {
                s_sharedScopeInUse = false;
            }
        }
    }

    private static LayoutScope? s_sharedScope;
    private static bool s_sharedScopeInUse;

    private void LayOutFrom(List<(Transform At, bool Shape)> changes, LayoutScope scope)
    {
        Transform top = Transform;
        foreach ((Transform at, bool shape) in changes)
        {
            GameObject go = at.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy || !ReferenceEquals(RootAbove(at), this))
            {
                // Switched off: laid out whole when it is switched on. Moved to another canvas: that one lays it out.
                continue;
            }
            if (shape && !ReferenceEquals(at, top))
            {
                // What changed below an object while it was off was passed over; switched on, it is laid out whole.
                // The canvas's own changes of shape (switched on, a component added) are not: whatever changed on it
                // while it was off is still in its list.
                scope.AddWhole(at);
            }
            Transform from = at;
            while (!ReferenceEquals(from, top) && from.Parent is { } parent
                && UiComponents.Group(parent.GameObject) is { Enabled: true } group && !group.StillPlaced(from))
            {
                from = parent;
            }
            for (Transform? p = at; p != null && !ReferenceEquals(p, from); p = p.Parent)
            {
                scope.AddPath(p);
            }
            scope.AddRoot(from);
        }
        // A root below another root is laid out by the walk from that one.
        for (int i = scope.Roots.Count - 1; i >= 0; i--)
        {
            for (Transform? p = scope.Roots[i].Parent; p != null; p = p.Parent)
            {
                if (scope.IsRoot(p))
                {
                    for (Transform? q = scope.Roots[i]; q != null && !ReferenceEquals(q, p); q = q.Parent)
                    {
                        scope.AddPath(q);
                    }
                    scope.Roots.RemoveAt(i);
                    break;
                }
            }
        }
        int visits = scope.Visits;
        LayoutRebuilder.Rebuild(scope.Roots, scope);
        LayoutVisits += scope.Visits - visits;
    }

    /// <summary>The draw commands of this root canvas, laid out; built again only after a change.</summary>
    public IReadOnlyList<UiDrawCommand> DrawCommands
    {
        get
        {
            ApplyScreenGeometry();
            UpdateLayout();
            if (_drawList == null || _drawAt != _changes)
            {
                DrawBuilds++;
                _drawList ??= new UiDrawList();
                _drawList.Rebuild(this, _drawChanges.Whole ? null : _drawChanges);
                _drawChanges.Clear();
                _drawAt = _changes;
            }
            return _drawList.Commands;
        }
    }

    /// <summary>The graphics a ray may hit, in drawing order, and the masks above them; walked again only after a change.</summary>
    internal RaycastTargets Targets
    {
        get
        {
            RaycastTargets targets = _targets ??= new RaycastTargets();
            if (_raycastAt != Refresh())
            {
                TargetCollects++;
                targets.Collect(this, _targetChanges.Whole ? null : _targetChanges);
                _targetChanges.Clear();
                _raycastAt = _changes;
            }
            return targets;
        }
    }

    private RaycastTargets? _targets;

    private static List<Canvas> s_roots = new();
    private static List<Canvas>? s_rootsSpare;
    private static int s_rootsSpareFrom;
    private static EngineHost? s_rootsHost;
    private static int s_rootsAt = -1;

    /// <summary>Brings every canvas up to date: screen geometry, scalers, layout groups and size fitters.</summary>
    public static void ForceUpdateCanvases()
    {
        List<Canvas> roots = ActiveRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            Canvas c = roots[i];
            c.ApplyScreenGeometry();
            c.UpdateLayout();
        }
    }

    /// <summary>The active root canvases of the running host, in drawing order.</summary>
    public static List<Canvas> RootCanvases() => new(ActiveRoots());

    /// <summary>The same canvases without a copy, for the frame's drawing; valid until the scene's shape changes.</summary>
    public static IReadOnlyList<Canvas> ActiveRootCanvases => ActiveRoots();

    /// <summary>
    /// The active root canvases in drawing order, picked from the host's canvases again only after a change that
    /// reached an object with a canvas at or below it. Not to be changed; another list replaces it, so a caller walking
    /// it while the shape changes walks on undisturbed (a replaced list is filled again only in a later frame).
    /// </summary>
    internal static List<Canvas> ActiveRoots()
    {
        EngineHost? host = EngineHost.Current;
        if (!ReferenceEquals(host, s_rootsHost) || s_rootsAt != SceneShape.CanvasVersion)
        {
            // The spare is the list handed out before the last change of roots; a caller may still be walking it in
            // the frame it was replaced, so it is filled again only from the next frame on.
            List<Canvas> list = s_rootsSpare != null && s_rootsSpareFrom <= Time.FrameCount ? s_rootsSpare : new List<Canvas>();
            s_rootsSpare = null;
            list.Clear();
            FillRootCanvases(host, list);
            if (SameCanvases(list, s_roots))
            {
                // Most changes leave the same roots: the list callers hold stays. The filled one was seen by no one.
                s_rootsSpare = list;
                s_rootsSpareFrom = int.MinValue;
                list = s_roots;
            }
            else
            {
                s_rootsSpare = s_roots;
                s_rootsSpareFrom = Time.FrameCount + 1;
            }
            // A canvas that was below another one, or the first of two on an object, counted nothing of its own.
            foreach (Canvas c in list)
            {
                if (!s_roots.Contains(c))
                {
                    if (c._changesCameHere)
                    {
                        // Only switched off or disabled: every change below it since came to it and waits in its lists.
                        c.Count(layout: true);
                    }
                    else
                    {
                        c.CountWhole(layout: true);
                    }
                    c._ownChanges++;
                }
                c._changesCameHere = true;
            }
            s_roots = list;
            s_rootsHost = host;
            s_rootsAt = SceneShape.CanvasVersion;
        }
        return s_roots;
    }

    private static bool SameCanvases(List<Canvas> a, List<Canvas> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static void FillRootCanvases(EngineHost? host, List<Canvas> list)
    {
        if (host == null)
        {
            return;
        }
        Scene active = host.Scenes.ActiveScene, persistent = host.Scenes.PersistentScene;
        foreach (Canvas c in host.Canvases)
        {
            GameObject go = c.GameObject;
            // The first canvas of an active object with no enabled canvas above; a canvas switched off lets the
            // canvases below it stand on their own.
            if (!c.Enabled || c.IsDestroyed || go.IsDestroyed || !go.ActiveInHierarchy || (go.Scene != active && go.Scene != persistent)
                || !ReferenceEquals(go.GetComponent<Canvas>(), c) || HasEnabledCanvasAbove(go.Transform))
            {
                continue;
            }
            list.Add(c);
        }
        list.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : HierarchyOrder(a.Transform, b.Transform, a.Scene(), b.Scene()));
    }

    private int Scene() => ReferenceEquals(GameObject.Scene, EngineHost.Current?.Scenes.PersistentScene) ? 1 : 0;

    private static bool HasEnabledCanvasAbove(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (UiComponents.Canvas(p) is { Enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Depth-first order of two objects: the active scene's roots first, then the persistent scene's.</summary>
    private static int HierarchyOrder(Transform a, Transform b, int sceneA, int sceneB)
    {
        if (sceneA != sceneB)
        {
            return sceneA.CompareTo(sceneB);
        }
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        for (; da > db; da--)
        {
            x = x.Parent!;
        }
        for (; db > da; db--)
        {
            y = y.Parent!;
        }
        if (ReferenceEquals(x, y))
        {
            // One holds the other: the holder comes first.
            return Depth(a).CompareTo(Depth(b));
        }
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    private Canvas? FindParentCanvas()
    {
        // Only a new parent somewhere or a canvas added or destroyed moves the answer; switches and other
        // components leave it.
        if (_parentAt == SceneShape.CanvasTreeVersion)
        {
            return _parentCanvas;
        }
        Canvas? found = null;
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (UiComponents.Canvas(t) is { } c)
            {
                found = c;
                break;
            }
        }
        _parentCanvas = found;
        _parentAt = SceneShape.CanvasTreeVersion;
        return found;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}
