/*
 * Grows arrays by way of a list, as an array's length is fixed: both append methods copy through
 * ToList and return a new array, leaving the given one unchanged.
 */
using System.Collections.Generic;

namespace Orvane.Extensions;

/// <summary>Array helpers of the SDK; an absent array counts as empty.</summary>
public static class ArrayExtensions
{
    public static List<T> ToList<T>(this T[]? array) => array == null ? new List<T>() : new List<T>(array);

    public static T[] Append<T>(this T[]? array, T element)
    {
        var list = ToList(array);
        list.Add(element);
        return list.ToArray();
    }

    public static T[] AppendEnumerable<T>(this T[]? array, IEnumerable<T> collection)
    {
        var list = ToList(array);
        list.AddRange(collection);
        return list.ToArray();
    }

    /// <summary>
    /// An index outside the array gives the default instead of throwing; for three elements, both
    /// -1 and 3 do.
    /// </summary>
    public static T GetWithDefault<T>(this T[]? array, int index, T defaultValue) =>
        array != null && index >= 0 && index < array.Length ? array[index] : defaultValue;
}
