namespace Engine.UI;

/// <summary>What one partial layout pass of a canvas covers: the roots it starts from and the objects it marks on the way.</summary>
/// <remarks>
/// The marks are kept on the objects with the pass's number rather than in sets: a set hashes every object it is
/// asked about, and the walk asks about every child of each object it visits. A new number empties them all at once.
/// Passes of different root canvases, one run from inside another, mark objects of different trees.
/// </remarks>
internal sealed class LayoutScope
{
    private const byte PathMark = 1, WholeMark = 2, RootMark = 4;

    // Only grows, so no object carries the number of a pass still to come.
    private static int s_lastPass;

    private int _pass = ++s_lastPass;

    /// <summary>Where the walks start, none below another.</summary>
    internal readonly List<Transform> Roots = new();

    /// <summary>Objects visited by the walk (both axes).</summary>
    internal int Visits;

    /// <summary>Between a root and a change below it.</summary>
    internal bool OnPath(Transform t) => Has(t, PathMark);

    internal void AddPath(Transform t) => Mark(t, PathMark);

    /// <summary>Laid out with everything below it (a change of the scene's shape).</summary>
    internal bool IsWhole(Transform t) => Has(t, WholeMark);

    internal void AddWhole(Transform t) => Mark(t, WholeMark);

    /// <summary>Marks a root and adds it to <see cref="Roots"/>; false when it was one already.</summary>
    internal bool AddRoot(Transform t)
    {
        if (Has(t, RootMark))
        {
            return false;
        }
        Mark(t, RootMark);
        Roots.Add(t);
        return true;
    }

    /// <summary>Marked as a root by this pass, whether or not it is still one of <see cref="Roots"/>.</summary>
    internal bool IsRoot(Transform t) => Has(t, RootMark);

    private bool Has(Transform t, byte mark) => t.LayoutPass == _pass && (t.LayoutMarks & mark) != 0;

    private void Mark(Transform t, byte mark)
    {
        if (t.LayoutPass != _pass)
        {
            t.LayoutPass = _pass;
            t.LayoutMarks = 0;
        }
        t.LayoutMarks |= mark;
    }

    internal void Clear()
    {
        Roots.Clear();
        _pass = ++s_lastPass;
    }
}
