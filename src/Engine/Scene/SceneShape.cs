namespace Engine;

/// <summary>
/// Counts changes to the shape of the scene graph: parents, sibling order, activity, components added, enabled or
/// destroyed. Answers that depend only on the shape (a canvas's parent canvas, a control's groups above) are kept
/// with the count they were worked out at and worked out again once it moved. A change at an object also tells the root
/// canvas above it, so only that canvas lays out, draws and collects its ray targets again; the list of root
/// canvases has a count of its own that moves only when the change reaches an object with a canvas at or below it.
/// </summary>
internal static class SceneShape
{
    internal static int Version;

    /// <summary>Moves when the root canvases, their activity or their drawing order may have changed.</summary>
    internal static int CanvasVersion;

    /// <summary>
    /// Moves when an object gets another parent or a canvas is added or destroyed, the only changes that move the root
    /// canvas above an object: a new object or component elsewhere leaves every kept answer right, so a template's
    /// copy no longer walks up to its canvas again for each object and component it makes.
    /// </summary>
    internal static int CanvasTreeVersion;

    /// <summary>
    /// Moves when a living object with a control at or below it gets another parent or none, and when a canvas group is added, enabled,
    /// disabled or destroyed: the only changes that move the groups above a control. A panel shown or hidden, a new
    /// object (it has no control yet) or another component added leaves every control's kept groups right.
    /// </summary>
    internal static int GroupsVersion;

    /// <summary>A change of the whole scene (a scene switch).</summary>
    internal static void Changed()
    {
        Version++;
        CanvasVersion++;
        CanvasTreeVersion++;
        GroupsVersion++;
    }

    /// <summary>An object got another parent (or none): the canvases above it and below it may be others.</summary>
    internal static void Reparented() => CanvasTreeVersion++;

    /// <summary>A change at one object, counted after it is made.</summary>
    internal static void Changed(Transform t)
    {
        Version++;
        if (t.CanvasesBelow > 0)
        {
            CanvasVersion++;
        }
        UI.Canvas.MarkShapeChanged(t);
    }

    /// <summary>
    /// Before an object leaves its parent or its scene: the canvas it leaves lays out again. Its place is still the
    /// old one, so the root canvas found for it last is still right.
    /// </summary>
    internal static void Leaving(Transform t) => UI.Canvas.MarkShapeChanged(t);

    /// <summary>A canvas added to or removed from an object: counted on it and every object above.</summary>
    internal static void CountCanvas(Transform t, int delta)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            p.CanvasesBelow += delta;
        }
        CanvasVersion++;
        CanvasTreeVersion++;
    }

    /// <summary>A subtree's canvases leaving (negative) or joining the objects above <paramref name="parent"/>.</summary>
    internal static void MoveCanvases(Transform? parent, int count)
    {
        if (count == 0)
        {
            return;
        }
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            p.CanvasesBelow += count;
        }
        CanvasVersion++;
    }
}
