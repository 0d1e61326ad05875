namespace Orvane.PluginStructs;

/// <summary>A message to friends.</summary>
public class PARAMSendSocialMessage
{
    public string[]? friendIds;
    public string? title;
    public string? message;
}
