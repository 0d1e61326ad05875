using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas is placed and drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>In screen pixels, drawn for a camera (which decides nothing about its geometry here).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the 3D world, drawn by the 3D pass with the scene.</summary>
    WorldSpace,
}

/// <summary>The root of a UI tree: where its rectangles live, how they are scaled and in which order canvases draw.</summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Screen or world placement; a root canvas turned into a world canvas leaves its screen placement for the origin.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            bool toWorld = value == RenderMode.WorldSpace && _renderMode != RenderMode.WorldSpace;
            _renderMode = value;
            if (toWorld && GameObject != null && IsRootCanvas)
            {
                // Screen geometry (pixel position and scale factor) means nothing in the 3D world.
                Transform.LocalPosition = Vector3.Zero;
                Transform.LocalRotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
            }
        }
    }

    /// <summary>The camera of a world-space canvas (used for events); for screen canvases only recorded.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>Root canvases draw in ascending order; equal orders keep scene order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>UI units to screen pixels for a screen canvas (set by its scaler).</summary>
    public float ScaleFactor { get; set; } = 1f;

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
        GetComponent<CanvasScaler>()?.Apply(this);
        float s = ScaleFactor <= 0f ? 1f : ScaleFactor;
        // Runs every frame; a value already in place is left alone, since the rectangle's setters re-anchor.
        RectTransform rt = RectTransform;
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
        Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
    }

    private static readonly List<Canvas> s_updateBuffer = new();
    private static bool s_updateBusy;

    /// <summary>Brings every canvas up to date: screen geometry, scalers, layout groups and size fitters.</summary>
    public static void ForceUpdateCanvases()
    {
        // Runs every frame: the buffer is reused unless a rebuild reaches back in here.
        List<Canvas> list = s_updateBusy ? new List<Canvas>() : s_updateBuffer;
        bool outer = !s_updateBusy;
        s_updateBusy = true;
        try
        {
            FillRootCanvases(list);
            foreach (Canvas c in list)
            {
                c.ApplyScreenGeometry();
                LayoutRebuilder.Rebuild(c.RectTransform);
            }
        }
        finally
        {
            list.Clear();
            if (outer)
            {
                s_updateBusy = false;
            }
        }
    }

    /// <summary>The active root canvases of the running host, in drawing order.</summary>
    public static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        FillRootCanvases(list);
        return list;
    }

    private static void FillRootCanvases(List<Canvas> list)
    {
        list.Clear();
        EngineHost? host = EngineHost.Current;
        if (host == null)
        {
            return;
        }
        foreach (GameObject root in host.Scenes.ActiveScene.RootList)
        {
            CollectRootCanvases(root.Transform, list);
        }
        foreach (GameObject root in host.Scenes.PersistentScene.RootList)
        {
            CollectRootCanvases(root.Transform, list);
        }
        // Insertion sort, stable: equal orders keep hierarchy order.
        for (int i = 1; i < list.Count; i++)
        {
            Canvas c = list[i];
            int order = c.SortingOrder;
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static void CollectRootCanvases(Transform t, List<Canvas> list)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        Canvas? c = go.GetComponent<Canvas>();
        if (c != null && c.Enabled)
        {
            list.Add(c);
            return;
        }
        foreach (Transform child in t.ChildList)
        {
            CollectRootCanvases(child, list);
        }
    }

    private Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}
