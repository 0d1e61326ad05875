namespace Engine.UI;

/// <summary>
/// The objects of a canvas changed since its draw commands or its ray targets were last worked out: only what lies
/// at or below one of them is worked out again. A change of the whole canvas, or more changes than are worth
/// sorting out, stand for everything.
/// </summary>
internal sealed class ChangedObjects
{
    private const int Most = 256;

    internal readonly HashSet<Transform> Objects = new();

    /// <summary>
    /// Every object above a changed one up to its canvas, noted while the changed object is still in place (it may
    /// leave its parent afterwards): the way down to every change.
    /// </summary>
    internal readonly HashSet<Transform> Above = new();

    /// <summary>Everything changed: the first build, a new screen size, a change above the canvas.</summary>
    internal bool Whole = true;

    internal void Add(Transform t, Transform top)
    {
        if (Whole)
        {
            return;
        }
        if (Objects.Count >= Most)
        {
            AddWhole();
            return;
        }
        Objects.Add(t);
        // An object already noted has its way up noted too.
        for (Transform? p = t; !ReferenceEquals(p, top) && p!.Parent is { } parent && Above.Add(parent); p = parent)
        {
        }
    }

    internal void AddWhole()
    {
        Objects.Clear();
        Above.Clear();
        Whole = true;
    }

    /// <summary>The changes to work from: null for everything.</summary>
    internal HashSet<Transform>? Pending => Whole ? null : Objects;

    internal void Clear()
    {
        Objects.Clear();
        Above.Clear();
        Whole = false;
    }
}
