using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Host.Desktop.JavaSide;

/// <summary>Analytics events as JSON lines in the profile's "statistics.jsonl".</summary>
public sealed class DesktopStatisticsPlugin : DesktopPlugin
{
    public const string ClassName = "com.duskfern.orvane.stat.DataStatPlugin";
    public const string FileName = "statistics.jsonl";

    private static readonly string[] s_Secrets = { "purchaseReceipt", "purchaseSignature", "purchaseInfo" };

    private readonly JsonLinesFile _file;

    public DesktopStatisticsPlugin(string id, int[] services, DesktopJavaContext context) : base(id, services)
    {
        _file = new JsonLinesFile(Path.Combine(context.HostDataDir, FileName));
    }

    public override string TypeName => "DataStatPlugin";

    public string FilePath => _file.Path;

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = null;
        switch (method)
        {
            case "Plugin_trackEvent":
                Track((string?)args[0] ?? "", (long)args[1]!, (string?)args[2] ?? "");
                return true;
            default:
                return false;
        }
    }

    private void Track(string eventId, long secondsInUtc, string info)
    {
        var line = new JsonObject
        {
            ["event"] = eventId,
            // The game counts seconds from 0001-01-01 (its callers all do); the file also gives the moment itself.
            ["secondsInUTC"] = secondsInUtc,
            ["utc"] = FromYearOneSeconds(secondsInUtc),
            ["info"] = WithoutSecrets(info),
        };
        _file.Append(line.ToJsonString());
    }

    internal static string FromYearOneSeconds(long seconds)
    {
        if (seconds < 0 || seconds > DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond)
        {
            return "";
        }
        return new DateTime(seconds * TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
    }

    // Purchase events carry the payment record: its receipt, signature and purchase data stay out of the file.
    private static JsonNode? WithoutSecrets(string info)
    {
        if (info.Length == 0)
        {
            return "";
        }
        try
        {
            if (JsonNode.Parse(info) is JsonObject o)
            {
                foreach (string key in s_Secrets)
                {
                    o.Remove(key);
                }
                return o;
            }
        }
        catch (JsonException)
        {
        }
        return info;
    }
}
