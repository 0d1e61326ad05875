/// <summary>The match-log addresses of one build flavour, as the log settings asset holds them.</summary>
public sealed class LogSettings
{
    /// <summary>Scheme and host of the development log-compare service (its port is fixed).</summary>
    public string logCompareUrl = "http://127.0.0.1";

    /// <summary>Scheme of the lockstep-log upload to the game server: "http" or "https".</summary>
    public string lockstepUploadScheme = "http";
}
