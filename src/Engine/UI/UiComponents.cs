namespace Engine.UI;

/// <summary>
/// The object's first live layout group, size fitter, layout element or canvas group, as the component search finds
/// it. The layout asks at every object it visits and of every child it measures, and the controls at every object
/// above them: the generic search is code shared by every class, which finds its type at run time and tests each
/// component with the runtime's general cast, where these test against one known class, and only on an object that
/// ever had a component of that kind.
/// </summary>
internal static class UiComponents
{
    /// <summary>The object's canvas, searched for only where a canvas stands at or below it.</summary>
    internal static Canvas? Canvas(Transform t) => t.CanvasesBelow > 0 ? t.GameObject.GetComponent<Canvas>() : null;

    internal static LayoutGroup? Group(GameObject go)
    {
        if ((go.UiKinds & UiKinds.Group) == 0)
        {
            return null;
        }
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutGroup g && !g.IsDestroyed)
            {
                return g;
            }
        }
        return null;
    }

    internal static ContentSizeFitter? Fitter(GameObject go)
    {
        if ((go.UiKinds & UiKinds.Fitter) == 0)
        {
            return null;
        }
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ContentSizeFitter f && !f.IsDestroyed)
            {
                return f;
            }
        }
        return null;
    }

    internal static LayoutElement? Element(GameObject go)
    {
        if ((go.UiKinds & UiKinds.Element) == 0)
        {
            return null;
        }
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutElement e && !e.IsDestroyed)
            {
                return e;
            }
        }
        return null;
    }

    internal static CanvasGroup? CanvasGroup(GameObject go)
    {
        if ((go.UiKinds & UiKinds.CanvasGroup) == 0)
        {
            return null;
        }
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasGroup g && !g.IsDestroyed)
            {
                return g;
            }
        }
        return null;
    }
}
