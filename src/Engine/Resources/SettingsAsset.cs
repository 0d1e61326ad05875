using Engine.Json;

namespace Engine.Resources;

/// <summary>A settings asset: one JSON object read into a plain record on demand.</summary>
public sealed class SettingsAsset : Asset
{
    /// <summary>Wraps the JSON text of one settings asset.</summary>
    public SettingsAsset(string name, string json)
    {
        Name = name;
        Json = json;
    }

    /// <summary>The asset's JSON object text.</summary>
    public string Json { get; }

    // The text read once for the record type last asked for; every read after makes a record from it.
    private Prepared? _prepared;

    private sealed record Prepared(Type Type, RecordPreset Preset);

    /// <summary>Reads the settings into a new record; keys without a field are ignored.</summary>
    public T Read<T>()
    {
        Prepared? p = _prepared;
        if (p == null || p.Type != typeof(T))
        {
            if (!JsonRecords.IsRecordType(typeof(T)))
            {
                return JsonRecords.FromJson<T>(Json);
            }
            using (System.Text.Json.JsonDocument doc = JsonRecords.ParseDocument(Json))
            {
                if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
                {
                    return JsonRecords.FromJson<T>(Json);
                }
                p = new Prepared(typeof(T), JsonRecords.Preset(doc.RootElement, typeof(T)));
            }
            _prepared = p;
        }
        return (T)p.Preset.CreateRecord();
    }
}
