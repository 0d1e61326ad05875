namespace Tennis;

/// <summary>The settings asset "Config/ServerSettings.json": one entry per build flavour.</summary>
public sealed class ServerSettingsAsset
{
    public ServerSettings release = new();
    public ServerSettings debug = new();
}
