using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Java;
using Orvane;

namespace Host.Desktop.JavaSide;

/// <summary>
/// The desktop's "com.duskfern.orvane.common.PluginManager": makes the plugins that the configuration's
/// "native" list names, lists them per service and hands out one caller object per service.
/// </summary>
public sealed class DesktopPluginManager : JavaObject
{
    public const string JavaClassName = "com.duskfern.orvane.common.PluginManager";

    private readonly DesktopJavaContext _context;
    private readonly DesktopPluginCatalogue _catalogue;
    private readonly List<DesktopPlugin> _plugins = new();

    public DesktopPluginManager(DesktopJavaContext context, DesktopPluginCatalogue catalogue, bool recordCalls = false)
    {
        _context = context;
        _catalogue = catalogue;
        CallLog = recordCalls ? new List<string>() : null;
    }

    public override string ClassName => JavaClassName;

    /// <summary>The live plugins in load order.</summary>
    public IReadOnlyList<DesktopPlugin> Plugins => _plugins;

    /// <summary>Every call in order, method and arguments, when recording was asked for (tests); else null.</summary>
    public List<string>? CallLog { get; }

    protected override object? Invoke(string method, object?[] args)
    {
        CallLog?.Add(method + (args.Length > 0 ? "(" + string.Join(",", args.Select(a => a is int[] ia ? "[" + string.Join(",", ia) + "]" : a?.ToString() ?? "null")) + ")" : ""));
        switch (method)
        {
            case "loadPlugin" when args is [string configure]:
                Load(configure);
                return null;
            case "initPlugin" when args.Length == 0:
                foreach (DesktopPlugin p in _plugins)
                {
                    p.Init();
                }
                return null;
            case "getPluginList" when args is [int service]:
                return string.Join(Constants.kStructDelimiter, _plugins.Where(p => p.Offers(service)).SelectMany(p => new[] { p.Id, p.TypeName, p.Version }));
            case "getGeneralCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kUnknownService, this, CallLog);
            case "getPayServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kPayService, this, CallLog);
            case "getOSServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kOSUtilService, this, CallLog);
            case "getLoginServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kUserLoginService, this, CallLog);
            case "getLogServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kLogService, this, CallLog);
            case "getDataStatServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kDataStatService, this, CallLog);
            case "getAdsServiceCaller" when args.Length == 0:
                return new DesktopServiceCaller(Constants.kAdsService, this, CallLog);
            case "disposePlugin" when args is [string id]:
                foreach (DesktopPlugin p in _plugins.Where(p => id.Length == 0 || p.Id == id).ToList())
                {
                    p.Dispose();
                    _plugins.Remove(p);
                }
                return null;
            default:
                throw new JavaException("java.lang.NoSuchMethodError: " + JavaClassName + "." + method + " with " + args.Length + " argument(s)");
        }
    }

    private void Load(string configure)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(configure);
        }
        catch (JsonException ex)
        {
            throw new JavaException("org.json.JSONException: " + ex.Message, ex);
        }
        if (root is not JsonObject o || o["native"] is not JsonArray entries)
        {
            return;
        }
        foreach (JsonNode? e in entries)
        {
            string? className = (e?["className"] as JsonValue)?.GetValue<string>();
            string? id = (e?["id"] as JsonValue)?.GetValue<string>();
            if (className == null || id == null || _plugins.Any(p => p.Id == id))
            {
                continue;
            }
            if (!_catalogue.TryGet(className, out DesktopPluginCatalogue.Factory factory))
            {
                Log.Warning("Desktop plugins: no plugin class " + className + " for " + id);
                continue;
            }
            int[] services = e!["services"] is JsonArray s ? s.Select(v => v!.GetValue<int>()).ToArray() : Array.Empty<int>();
            _plugins.Add(factory(id, services, _context));
        }
    }
}
