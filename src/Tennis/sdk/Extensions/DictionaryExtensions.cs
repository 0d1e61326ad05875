/*
 * Reads a key with a single lookup; an absent dictionary or missing key gives the default, while a
 * stored null is returned as null.
 */
using System.Collections.Generic;

namespace Orvane.Extensions;

/// <summary>Dictionary helpers of the SDK.</summary>
public static class DictionaryExtensions
{
    public static TValue GetDefault<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary, TKey key, TValue defaultValue) =>
        dictionary != null && dictionary.TryGetValue(key, out TValue? v) ? v : defaultValue;
}
