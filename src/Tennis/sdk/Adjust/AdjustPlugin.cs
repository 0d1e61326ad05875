/*
 * Turns analytics events into attribution events and hands them to whatever service
 * AttributionSdk.Current holds. Configure has to come first, because it fills the event-to-token
 * map that TrackEvent looks events up in; an event without an entry goes no further. TrackEvent
 * reads the info JSON into callback parameters through PlainText, which falls back to CompactJson
 * for nested values. Initialize only makes the agent scene object, which Dispose destroys again.
 * Dispose also sets a flag that empties the service and plugin lists.
 */
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Resources;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The managed data-statistics plugin: each analytics event that has a token in its event map goes to the
/// attribution service, the info's members as callback parameters, a purchase with its transaction id and revenue.
/// </summary>
public class AdjustPlugin : IManagedPlugin, IDataStatProvider
{
    public const string TypeName = "AdjustPlugin";
    public const string AgentResource = "Adjust";
    public const string RevenueCurrency = "USD";

    /// <summary>Never handed to the attribution service: a third party has no use for the proof of a purchase.</summary>
    private static readonly string[] s_PurchaseSecrets = { "purchaseReceipt", "purchaseSignature", "purchaseInfo" };

    public class Config
    {
        public PluginDefine myDefine = new();
    }

    private readonly Config m_Config = new();
    /// <summary>
    /// Event id to token, rebuilt by each Configure. A key with an empty token still counts as
    /// mapped.
    /// </summary>
    private readonly Dictionary<string, string> m_EventMap = new();
    private GameObject? m_Agent;
    /// <summary>
    /// Set by Dispose and not cleared by Configure or Initialize, so the service and plugin lists
    /// stay empty from then on.
    /// </summary>
    private bool m_Disposed;

    /// <summary>The agent scene object; absent before Initialize, after Dispose or when the resource is missing.</summary>
    public GameObject? Agent => m_Agent;

    public IReadOnlyDictionary<string, string> EventMap => m_EventMap;

    public PluginDefine Define => m_Config.myDefine;

    public virtual void Dispose()
    {
        m_Disposed = true;
        if (m_Agent != null)
        {
            GameObject.DestroyImmediate(m_Agent);
            m_Agent = null;
        }
    }

    public virtual List<IServiceProvider> GetAllServices() => m_Disposed ? new List<IServiceProvider>() : new List<IServiceProvider> { this };

    public virtual void Configure(Dictionary<string, object?> config)
    {
        // A missing id and an id of null both end as an empty string, so the definition gets a
        // non-null id.
        string id = config.TryGetValue("id", out object? idValue) ? idValue?.ToString() ?? "" : "";
        var services = new List<int>();
        if (config.TryGetValue("services", out object? s) && s is List<object?> list)
        {
            foreach (object? v in list)
            {
                // Only entries held as long are taken; one of another type, such as a string or a
                // double, is passed over without a warning.
                if (v is long l)
                {
                    services.Add((int)l);
                }
            }
        }
        m_Config.myDefine = new PluginDefine(id, TypeName, EPluginLocation.ManagedCode, "1.0", services);
        // Cleared before the events are read, so configuring again replaces the map instead of
        // merging into it. Without an events object the map stays empty and TrackEvent turns every
        // event away.
        m_EventMap.Clear();
        if (config.TryGetValue("events", out object? e) && e is Dictionary<string, object?> events)
        {
            foreach (KeyValuePair<string, object?> kv in events)
            {
                // PlainText lets a token be written as a number too: 123 becomes "123". A null
                // token is stored as an empty string, which keeps the event mapped.
                m_EventMap[kv.Key] = PlainText(kv.Value) ?? "";
            }
        }
    }

    public virtual void Initialize()
    {
        // The pattern catches both a resource that does not load and an instantiation that gives
        // null.
        if (BuiltinResources.Load<ObjectTemplate>(AgentResource)?.Instantiate() is not { } agent)
        {
            // The plugin still tracks: the agent object only hosts the attribution service's own work.
            SDK.FormatWarning("AdjustPlugin.Initialize ----> resource {0} not found, no agent object made", AgentResource);
            return;
        }
        agent.Name = AgentResource;
        // The attribution service lives for the run; a scene switch must not take its agent away.
        agent.DontDestroyOnLoad();
        m_Agent = agent;
    }

    /// <summary>
    /// The time argument is not passed on, because the service stamps the time itself. Needs
    /// Configure to have run, but not Initialize.
    /// </summary>
    public virtual void TrackEvent(string eventId, long secondsInUTC, string info)
    {
        if (!m_EventMap.TryGetValue(eventId, out string? token))
        {
            SDK.FormatWarning("AdjustPlugin.TrackEvent ----> no adjust token for event {0}, adjust will not stat this event", eventId);
            return;
        }
        var ev = new AttributionEvent(token);
        // Empty info, or JSON whose root is not an object, adds no parameters; the event itself is
        // still sent.
        if (!string.IsNullOrEmpty(info) && MiniJson.Deserialize(info) is Dictionary<string, object?> members)
        {
            foreach (KeyValuePair<string, object?> m in members)
            {
                // Two kinds of member are left out: those named in s_PurchaseSecrets, and those
                // whose value is null, since a parameter needs a text.
                if (System.Array.IndexOf(s_PurchaseSecrets, m.Key) >= 0 || PlainText(m.Value) is not { } text)
                {
                    continue;
                }
                ev.AddCallbackParameter(m.Key, text);
            }
        }
        bool sent = false;
        if (eventId == Constants.kEventTypePurchase)
        {
            // A purchase whose info cannot be read falls through with sent still false, so it goes
            // out below without transaction id and revenue. The flag keeps it to one send per
            // call.
            if (PluginJson.TryFromJson<DataStatPurchase>(info) is { } purchase)
            {
                ev.SetTransactionId(purchase.paymentId);
                // Cents to dollars in single precision, then widened: 499 becomes 4.98999977...
                ev.SetRevenue((double)(purchase.revenue / 100f), RevenueCurrency);
                AttributionSdk.Current.TrackEvent(ev);
                sent = true;
            }
            else
            {
                SDK.FormatWarning("AdjustPlugin.TrackEvent ----> purchase info is not valid, info is:{0}, we will treat this as a normal event", info);
            }
        }
        if (!sent)
        {
            AttributionSdk.Current.TrackEvent(ev);
        }
        SDK.FormatDebug("AdjustPlugin.TrackEvent ----> event {0} sent, token:{1}, param:{2}", eventId, token, info);
    }

    public virtual string? GetTrackeeID() => AttributionSdk.Current.GetAdid();

    public virtual IEnumerable<PluginDefine> GetAllPlugin() => m_Disposed ? System.Array.Empty<PluginDefine>() : new[] { m_Config.myDefine };

    public virtual IEnumerable<PluginDefine> GetAllPluginFilted(PluginFilter? filter) =>
        !m_Disposed && CanPassFilter(filter) ? new[] { m_Config.myDefine } : System.Array.Empty<PluginDefine>();

    /// <summary>
    /// A null filter lets the plugin pass; otherwise the filter decides by the configured plugin
    /// id.
    /// </summary>
    public virtual bool CanPassFilter(PluginFilter? filter) => filter == null || filter.PassFilter(m_Config.myDefine.pluginId);

    public virtual PluginFilter? PluginFilter { get; set; }

    /// <summary>
    /// Does nothing for any id; releasing the agent object is the work of Dispose.
    /// </summary>
    public virtual void DisposePlugin(string pluginId)
    {
    }

    public virtual bool HasFunction(string functionId) => false;

    public virtual RETFunctionCallResult? CallFunction(string functionId, object? parameter) => null;

    /// <summary>A member's value as a parameter text: lists and objects as compact JSON, null as absent.</summary>
    private static string? PlainText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => CompactJson(value),
    };

    private static string CompactJson(object? value)
    {
        var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, because disposing flushes its
        // pending bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            Write(w, value);
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, so
        // Length limits the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Calls itself for list items and dictionary values. The value must be one of the types listed
    /// here, because no default case writes anything for another type.
    /// </summary>
    private static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: w.WriteNumberValue(d); break;
            case List<object?> list:
                w.WriteStartArray();
                foreach (object? item in list)
                {
                    Write(w, item);
                }
                w.WriteEndArray();
                break;
            case Dictionary<string, object?> dict:
                w.WriteStartObject();
                foreach (KeyValuePair<string, object?> kv in dict)
                {
                    w.WritePropertyName(kv.Key);
                    Write(w, kv.Value);
                }
                w.WriteEndObject();
                break;
        }
    }
}
