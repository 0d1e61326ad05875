namespace Orvane.PluginStructs;

/// <summary>A list of ad units.</summary>
public class RETAdsUnitArray
{
    public AdsUnitDefine[]? units;
}
