/*
 * Carries the answer of IOSUtility.GetLocale.
 */
namespace Orvane.PluginStructs;

/// <summary>The device's locale.</summary>
public class RETLocaleInfo
{
    public string? language;
    public string? region;
    public string? currency;
    public string? script;

    /// <summary>
    /// "en" with "US" gives "en_US"; a null region gives "en_".
    /// </summary>
    public override string ToString() => string.Format("{0}_{1}", language, region);
}
