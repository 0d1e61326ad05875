using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Stores into lists of a class or interface type without an array store's element check: an array of such a type
/// may be one of a derived element type, so every store into it checks the stored object's class against the
/// array's (a cast cache search when they differ, as they always do for an interface or an abstract class). A store
/// through a span of the list's items checks nothing, the span having checked the array's own type once.
/// </summary>
public static class RefLists
{
    /// <summary>Adds the item at the end, as <see cref="List{T}.Add"/> does.</summary>
    public static void AddUnchecked<T>(this List<T> list, T item) where T : class
    {
        int n = list.Count;
        CollectionsMarshal.SetCount(list, n + 1);
        CollectionsMarshal.AsSpan(list)[n] = item;
    }

    /// <summary>
    /// Removes the first entry that is the item itself, as <see cref="List{T}.Remove"/> does for a class that keeps
    /// the default equality, without asking each entry's virtual Equals; false when it is not there.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        Span<T> items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Makes the list hold the item and nothing else.</summary>
    public static void SetSingle<T>(this List<T> list, T item) where T : class
    {
        CollectionsMarshal.SetCount(list, 1);
        CollectionsMarshal.AsSpan(list)[0] = item;
    }

    /// <summary>Makes the list hold the two items, in this order, and nothing else.</summary>
    public static void SetPair<T>(this List<T> list, T first, T second) where T : class
    {
        CollectionsMarshal.SetCount(list, 2);
        Span<T> items = CollectionsMarshal.AsSpan(list);
        items[0] = first;
        items[1] = second;
    }
}

/// <summary>
/// A reference held in a struct. A queue or array of it stores without the element check an array of a class or
/// interface type makes on every store (see <see cref="RefLists"/>), for collections objects go in and out of
/// several times a turn.
/// </summary>
public readonly record struct RefSlot<T>(T Item) where T : class;
