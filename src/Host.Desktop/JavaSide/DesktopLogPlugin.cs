/*
 * Turns the game's error reports and log uploads into JSON lines, each with its kind, the UTC time
 * of receipt and the body. TryCall picks the kind by method name; only error reports go through
 * Parse first, and both end in Write.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Host.Desktop.JavaSide;

/// <summary>Error reports and log uploads as JSON lines in the profile's "error-reports.jsonl".</summary>
public sealed class DesktopLogPlugin : DesktopPlugin
{
    public const string ClassName = "com.duskfern.orvane.log.LogPlugin";
    public const string FileName = "error-reports.jsonl";

    private readonly JsonLinesFile _file;

    public DesktopLogPlugin(string id, int[] services, DesktopJavaContext context) : base(id, services)
    {
        _file = new JsonLinesFile(Path.Combine(context.HostDataDir, FileName));
    }

    public override string TypeName => "LogPlugin";

    public string FilePath => _file.Path;

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = null;
        switch (method)
        {
            case "Plugin_sendErrorReport":
                Write("errorReport", Parse((string?)args[0] ?? ""));
                return true;
            case "Plugin_sendLog":
                // Log text is not parsed, so even a log that holds JSON is stored as one escaped
                // string.
                Write("log", (string?)args[0] ?? "");
                return true;
            default:
                return false;
        }
    }

    private void Write(string kind, JsonNode? body)
    {
        var line = new JsonObject
        {
            ["kind"] = kind,
            ["received"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["body"] = body,
        };
        _file.Append(line.ToJsonString());
    }

    /// <summary>
    /// Valid JSON is nested as it is, so {"a":1} stays an object in the line; text that fails to
    /// parse, the empty string included, is kept as a JSON string instead of being lost.
    /// </summary>
    private static JsonNode? Parse(string json)
    {
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return json;
        }
    }
}
