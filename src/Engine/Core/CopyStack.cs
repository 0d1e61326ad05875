namespace Engine;

/// <summary>
/// Copies of lists, one above the other, for walks that change the lists they walk and may start another walk inside
/// (a destroy whose hook destroys something else): each walk copies its list on top, reads its own entries by index
/// and takes them off again, so the room is kept and nothing stays referenced.
/// </summary>
internal sealed class CopyStack<T> where T : class
{
    private T?[] _items = new T?[64];

    /// <summary>The index above the topmost copy.</summary>
    public int Top { get; private set; }

    /// <summary>Copies the list on top; returns the index of its first entry.</summary>
    public int Push(List<T> list)
    {
        int from = Top;
        int n = list.Count;
        if (from + n > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, from + n));
        }
        list.CopyTo(_items!, from);
        Top = from + n;
        return from;
    }

    public T this[int index] => _items[index]!;

    /// <summary>Takes every copy from the index up off, clearing its entries.</summary>
    public void PopTo(int from)
    {
        Array.Clear(_items, from, Top - from);
        Top = from;
    }
}
