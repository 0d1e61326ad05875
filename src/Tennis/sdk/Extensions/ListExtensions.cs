using System.Collections.Generic;

namespace Orvane.Extensions;

/// <summary>List helpers of the SDK.</summary>
public static class ListExtensions
{
    /// <summary>Adds the elements to the list (a new one when absent) and returns it.</summary>
    public static List<T> Append<T>(this List<T>? list, IEnumerable<T> collection)
    {
        list ??= new List<T>();
        list.AddRange(collection);
        return list;
    }
}
