/*
 * Appends tracked events to one file and supplies an installation id from another, both in the
 * same host data folder. Install builds the recorder over the running profile's folder and places
 * it in AttributionSdk.Current, so an event has to be tracked after Install to land here.
 * TrackEvent only appends; GetAdid reads its file or creates it on first use.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Host.Desktop.JavaSide;
using Orvane;

namespace Host.Desktop.Attribution;

/// <summary>
/// The desktop's attribution service: no vendor service exists here, so every event becomes a JSON line in the
/// profile's "host/attribution.jsonl" and the installation's identity is a random id kept in the profile.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string FileName = "attribution.jsonl";
    public const string IdFileName = "attribution-id";

    private readonly JsonLinesFile _file;
    private readonly string _idPath;
    private readonly Func<DateTime> _utcNow;

    public DesktopAttributionSdk(string hostDataDir, Func<DateTime>? utcNow = null)
    {
        _file = new JsonLinesFile(Path.Combine(hostDataDir, FileName));
        _idPath = Path.Combine(hostDataDir, IdFileName);
        // The clock must return UTC, because TrackEvent prints a literal Z after the time without
        // converting it.
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath => _file.Path;

    /// <summary>Makes the attribution plugin record into this profile's host folder.</summary>
    public static DesktopAttributionSdk Install()
    {
        var sdk = new DesktopAttributionSdk(Path.Combine(EngineEnv.PersistentDataPath, "host"));
        AttributionSdk.Current = sdk;
        return sdk;
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        var parameters = new JsonObject();
        foreach (KeyValuePair<string, string> p in attributionEvent.CallbackParameters)
        {
            // Assigning by key lets a repeated key overwrite the earlier value, where Add would
            // throw.
            parameters[p.Key] = p.Value;
        }
        var line = new JsonObject
        {
            ["token"] = attributionEvent.EventToken,
            ["utc"] = _utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["callbackParameters"] = parameters,
        };
        if (attributionEvent.TransactionId != null)
        {
            line["transactionId"] = attributionEvent.TransactionId;
        }
        // Revenue and currency are written together or left out together; a revenue of 0 is still
        // written, since only null fails the pattern.
        if (attributionEvent.Revenue is double revenue)
        {
            line["revenue"] = revenue;
            line["currency"] = attributionEvent.Currency;
        }
        _file.Append(line.ToJsonString());
    }

    public string? GetAdid()
    {
        try
        {
            // A stored id counts only if 32 characters remain after trimming, the length Guid's
            // "N" format gives. A missing, empty or cut-off file leads to a new id that replaces
            // it.
            if (File.Exists(_idPath) && File.ReadAllText(_idPath).Trim() is { Length: 32 } kept)
            {
                return kept;
            }
            string id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(_idPath)!);
            File.WriteAllText(_idPath, id);
            return id;
        }
        catch (IOException ex)
        {
            Log.Warning("DesktopAttributionSdk: attribution id unavailable: " + ex.Message);
            return null;
        }
    }
}
