/*
 * Simulates ad loading and playback for the game's plugin calls, with no real ads behind it.
 * TryCall routes each call by name: a preload puts the unit's key in a shared set, the ready query
 * looks it up, and a play takes it out again. Results go back as messages queued through the
 * shared context, while the ready and play calls also answer directly.
 */
using System.Text.Json.Nodes;
using Orvane;
using Orvane.PluginStructs;

namespace Host.Desktop.JavaSide;

/// <summary>
/// A stand-in ads network: every request is written to the profile's "ads.jsonl"; a preload loads the unit at
/// once, a loaded unit plays to its reward, and the answers come back as the native messages a device sends.
/// </summary>
public sealed class DesktopAdsPlugin : DesktopPlugin
{
    public const string ClassName = "com.duskfern.orvane.ads.AdsPlugin";
    public const string FileName = "ads.jsonl";

    private readonly DesktopJavaContext _context;
    private readonly JsonLinesFile _file;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public DesktopAdsPlugin(string id, int[] services, DesktopJavaContext context) : base(id, services)
    {
        _context = context;
        _file = new JsonLinesFile(Path.Combine(context.HostDataDir, FileName));
    }

    public override string TypeName => "AdsPlugin";

    public string FilePath => _file.Path;

    /// <summary>
    /// The return value says only whether the method name is known; a refused play still returns
    /// true here, with false in the answer.
    /// </summary>
    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = null;
        switch (method)
        {
            case "Plugin_PreloadAds":
                Preload((string?)args[0] ?? "");
                return true;
            case "Plugin_IsAdsReady":
                // Parameters that can't be parsed count as not ready.
                answer = PluginJson.TryFromJson<AdsUnitDefine>((string?)args[0]) is { } unit && _loaded.Contains(unit.GetKey());
                return true;
            case "Plugin_PlayAds":
                answer = Play((string?)args[0] ?? "", (string?)args[1] ?? "");
                return true;
            default:
                return false;
        }
    }

    private void Preload(string json)
    {
        // Recorded before any check, so malformed or refused requests reach the file too.
        Record("preload", json, "");
        // A unit addressed to another plugin id is dropped without a message.
        if (PluginJson.TryFromJson<PARAMPreloadAds>(json)?.adsUnit is not { } unit || unit.pluginId != Id)
        {
            return;
        }
        _loaded.Add(unit.GetKey());
        _context.SendPluginMessage(PluginJson.ToJson(new MSGAdsLoaded { msg = Constants.kMessageTypeAdsLoaded, pluginId = Id, context = "", adsUnit = unit }));
    }

    private bool Play(string json, string context)
    {
        Record("play", json, context);
        // Remove both tests for the unit and uses it up, so each play needs its own preload:
        // preload, play gives true, and a second play gives false and sends nothing.
        if (PluginJson.TryFromJson<PARAMPlayAds>(json)?.adsUnit is not { } unit || !_loaded.Remove(unit.GetKey()))
        {
            return false;
        }
        // The watched message is queued before the finished one, and both carry the caller's
        // context so the game can match them to its request.
        _context.SendPluginMessage(PluginJson.ToJson(new MSGAdsWatched { msg = Constants.kMessageTypeAdsWatched, pluginId = Id, context = context, adsUnit = unit }));
        _context.SendPluginMessage(PluginJson.ToJson(new MSGAdsPlayFinished { msg = Constants.kMessageTypeAdsPlayFinished, pluginId = Id, context = context, adsUnit = unit }));
        return true;
    }

    private void Record(string request, string json, string context) =>
        _file.Append(new JsonObject { ["request"] = request, ["param"] = json, ["context"] = context }.ToJsonString());
}
