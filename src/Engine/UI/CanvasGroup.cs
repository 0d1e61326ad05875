namespace Engine.UI;

/// <summary>Alpha and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : Component, IAnimatedAlpha
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => UiChange.SetLook(this, ref _alpha, value);
    }

    private float _alpha = 1f;

    /// <summary>False makes every control below non-interactable (they still catch raycasts).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => UiChange.SetLook(this, ref _interactable, value);
    }

    private bool _interactable = true;

    /// <summary>False lets raycasts pass through everything below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => UiChange.SetLook(this, ref _blocksRaycasts, value);
    }

    private bool _blocksRaycasts = true;

    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => UiChange.SetLook(this, ref _ignoreParentGroups, value);
    }

    private bool _ignoreParentGroups;

    /// <summary>Template value: alpha.</summary>
    public float? alpha;

    /// <summary>Template value: interactable.</summary>
    public bool? interactable;

    /// <summary>Template value: blocks raycasts.</summary>
    public bool? blocksRaycasts;

    internal override UiKinds UiKind => UiKinds.CanvasGroup;

    public override void Awake()
    {
        if (alpha is float a) { Alpha = a; }
        if (interactable is bool i) { Interactable = i; }
        if (blocksRaycasts is bool b) { BlocksRaycasts = b; }
    }

    /// <summary>Product of the group alphas that apply to an object.</summary>
    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (CanvasGroup? g = FirstGroupAbove(t); g != null; g = NextGroupAbove(g))
        {
            a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when a group above an object stops raycasts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (CanvasGroup? g = FirstGroupAbove(t); g != null; g = NextGroupAbove(g))
        {
            if (!g.BlocksRaycasts)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Every enabled group from an object up to the root, whether or not one ignores its parents: the list holds
    /// while the scene's shape stays, whatever the groups' switches do.
    /// </summary>
    internal static void CollectAbove(Transform t, List<CanvasGroup> groups)
    {
        groups.Clear();
        for (CanvasGroup? g = FirstGroupAbove(t); g != null; g = FirstGroupAbove(g.Transform.Parent))
        {
            groups.Add(g);
        }
    }

    /// <summary>
    /// False when a group of a list made by <see cref="CollectAbove"/> makes its object non-interactable; the groups
    /// past one that ignores its parents do not count.
    /// </summary>
    internal static bool AllowsInteraction(List<CanvasGroup> groups)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            CanvasGroup g = groups[i];
            if (!g.Interactable)
            {
                return false;
            }
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    // The groups from an object up to the root, stopping after one that ignores its parents. Walked
    // by hand rather than by an iterator: every control asks each frame.
    private static CanvasGroup? FirstGroupAbove(Transform? p)
    {
        for (; p != null; p = p.Parent)
        {
            CanvasGroup? g = UiComponents.CanvasGroup(p.GameObject);
            if (g != null && g.Enabled)
            {
                return g;
            }
        }
        return null;
    }

    private static CanvasGroup? NextGroupAbove(CanvasGroup g) => g.IgnoreParentGroups ? null : FirstGroupAbove(g.Transform.Parent);
}
