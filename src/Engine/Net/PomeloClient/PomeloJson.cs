using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Net.PomeloClient;

/// <summary>The JSON of handshakes and message bodies, read strictly on the side that receives it.</summary>
public static class PomeloJson
{
    // Duplicate names are refused at parse time; the same name twice would otherwise throw wherever it is first read.
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>The body as a JSON object read whole; throws <see cref="PomeloFormatException"/> for anything else.</summary>
    public static JsonObject ParseObject(ReadOnlySpan<byte> body, string what)
    {
        try
        {
            if (JsonNode.Parse(body, null, StrictJson) is JsonObject obj)
            {
                ReadWhole(obj);
                return obj;
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new PomeloFormatException(what + " is not a JSON object: " + ex.Message);
        }
        throw new PomeloFormatException(what + " is not a JSON object");
    }

    // Nodes decode their names and text lazily, so bytes that are not UTF-8 would throw on whichever thread reads
    // them first; reading everything once here turns that into a refused frame.
    private static void ReadWhole(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (KeyValuePair<string, JsonNode?> member in obj)
                {
                    ReadWhole(member.Value);
                }
                break;
            case JsonArray array:
                foreach (JsonNode? element in array)
                {
                    ReadWhole(element);
                }
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
    }
}
