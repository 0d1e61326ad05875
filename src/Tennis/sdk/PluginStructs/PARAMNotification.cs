/*
 * Holds one notification's fields; PluginJson writes null strings among them as "".
 */
namespace Orvane.PluginStructs;

/// <summary>One local notification.</summary>
public class PARAMNotification
{
    public int timeFromNowInSeconds;
    public string? text;
    public string? action;
    public string? sound;
    public int badgeCount;
}
