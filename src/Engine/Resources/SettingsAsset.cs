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

    /// <summary>Reads the settings into a new record; keys without a field are ignored.</summary>
    public T Read<T>() => JsonRecords.FromJson<T>(Json);
}
