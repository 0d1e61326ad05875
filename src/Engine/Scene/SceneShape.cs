namespace Engine;

/// <summary>
/// Counts changes to the shape of the scene graph: parents, sibling order, activity, components added, enabled or
/// destroyed. Answers that depend only on the shape (active in hierarchy, the root canvases, a canvas's raycast
/// targets) are kept with the count they were worked out at and worked out again once it moved.
/// </summary>
internal static class SceneShape
{
    internal static int Version;

    internal static void Changed() => Version++;
}
