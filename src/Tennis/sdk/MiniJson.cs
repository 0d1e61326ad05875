using System.Collections.Generic;
using System.Text.Json;

namespace Orvane;

/// <summary>
/// The JSON reader for dictionaries and lists: objects become string-keyed dictionaries in member order, arrays
/// lists, numbers long (or double when not whole), and true, false and null themselves.
/// </summary>
public static class MiniJson
{
    /// <summary>The value of the text, or null when it is not JSON.</summary>
    public static object? Deserialize(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            return Convert(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // Filled once and never shrunk, so enumeration keeps the text's member order.
                var dict = new Dictionary<string, object?>();
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    dict[p.Name] = Convert(p.Value);
                }
                return dict;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (JsonElement item in e.EnumerateArray())
                {
                    list.Add(Convert(item));
                }
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                // Boxed apart: a plain conditional of long and double would make every number a double.
                return e.TryGetInt64(out long l) ? (object)l : e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
