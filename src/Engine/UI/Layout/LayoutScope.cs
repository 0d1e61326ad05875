namespace Engine.UI;

/// <summary>What one partial layout pass of a canvas covers, shared by the canvases so a pass allocates nothing once its sets have grown.</summary>
internal sealed class LayoutScope
{
    /// <summary>The objects between a root and a change below it.</summary>
    internal readonly HashSet<Transform> Path = new();

    /// <summary>Objects laid out with everything below them (a change of the scene's shape).</summary>
    internal readonly HashSet<Transform> Whole = new();

    /// <summary>Where the walks start, none below another.</summary>
    internal readonly List<Transform> Roots = new();

    internal readonly HashSet<Transform> RootSet = new();

    /// <summary>Objects visited by the walk (both axes).</summary>
    internal int Visits;

    internal void Clear()
    {
        Path.Clear();
        Whole.Clear();
        Roots.Clear();
        RootSet.Clear();
    }
}
