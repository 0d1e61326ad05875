/*
 * Filters, searches, copies and prints sequences for SDK code. The results are built at once, not
 * lazily as in LINQ, so later changes to the source do not show in them. An absent collection
 * counts as empty in ToHashSet and ToStringEx; the other methods throw on it.
 */
using System.Collections.Generic;
using System.Text;

namespace Orvane.Extensions;

/// <summary>Sequence helpers of the SDK. Their names clash with LINQ, so only SDK code imports this namespace.</summary>
public static class IEnumerableExtensions
{
    /// <summary>
    /// A null judge takes every element, which makes the result a plain copy.
    /// </summary>
    public static List<T> Select<T>(this IEnumerable<T> collection, Judge<T>? judge)
    {
        var list = new List<T>();
        foreach (T e in collection)
        {
            if (judge == null || judge(e))
            {
                list.Add(e);
            }
        }
        return list;
    }

    public static List<TResult> Select<T, TResult>(this IEnumerable<T> collection, Judge<T>? judge, Selector<T, TResult> selector)
    {
        var list = new List<TResult>();
        foreach (T e in collection)
        {
            if (judge == null || judge(e))
            {
                // The selector runs on accepted elements alone, so it may rely on what the judge
                // has checked.
                list.Add(selector(e));
            }
        }
        return list;
    }

    public static bool CheckContains<T>(this IEnumerable<T> collection, T element) => IndexOfEx(collection, element) >= 0;

    public static List<T> ToListEx<T>(this IEnumerable<T> collection) => new(collection);

    public static T[] ToArrayEx<T>(this IEnumerable<T> collection) => new List<T>(collection).ToArray();

    public static HashSet<T> ToHashSet<T>(this IEnumerable<T>? collection) => collection == null ? new HashSet<T>() : new HashSet<T>(collection);

    /// <summary>
    /// Gives the position of the first equal element by the type's default equality, which also
    /// copes with null: in 5, 7, 7 the element 7 is at 1, and 9 gives -1.
    /// </summary>
    public static int IndexOfEx<T>(this IEnumerable<T> collection, T element)
    {
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        int i = 0;
        foreach (T e in collection)
        {
            if (eq.Equals(e, element))
            {
                return i;
            }
            i++;
        }
        return -1;
    }

    /// <summary>
    /// Uses each element's own ToString and writes null elements as the word null.
    /// </summary>
    public static string ToStringEx<T>(this IEnumerable<T>? collection, string name) => ToStringEx(collection, name, e => e?.ToString() ?? "null");

    /// <summary>The log form: name = {, one tab-indented element with a comma per line, }.</summary>
    public static string ToStringEx<T>(this IEnumerable<T>? collection, string name, ToText<T> toText)
    {
        var sb = new StringBuilder();
        sb.Append(name).Append(" = {").Append('\n');
        if (collection != null)
        {
            foreach (T e in collection)
            {
                // The comma follows the last element too: 1 and 2 give two lines, "1," and "2,",
                // before the closing brace.
                sb.Append('\t').Append(toText(e)).Append(',').Append('\n');
            }
        }
        sb.Append('}');
        return sb.ToString();
    }
}
