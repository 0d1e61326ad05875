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

    /// <summary>Everything changed: the first build, a new screen size, a change above the canvas.</summary>
    internal bool Whole = true;

    internal void Add(Transform t)
    {
        if (Whole)
        {
            return;
        }
        if (Objects.Count >= Most)
        {
            Objects.Clear();
            Whole = true;
            return;
        }
        Objects.Add(t);
    }

    internal void AddWhole()
    {
        Objects.Clear();
        Whole = true;
    }

    /// <summary>The changes to work from: null for everything.</summary>
    internal HashSet<Transform>? Pending => Whole ? null : Objects;

    internal void Clear()
    {
        Objects.Clear();
        Whole = false;
    }
}
