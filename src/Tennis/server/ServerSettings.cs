namespace Tennis;

/// <summary>The server addresses of one build flavour, as the settings asset holds them.</summary>
public sealed class ServerSettings
{
    /// <summary>Host of the game server (also the match-log upload's host).</summary>
    public string loginServerUrl = "127.0.0.1";

    /// <summary>URL of the statistics service.</summary>
    public string logServerUrl = "";

    /// <summary>The product's store page; empty for none.</summary>
    public string storeLink = "";
}
