namespace Orvane.PluginStructs;

/// <summary>A play request for one ad unit at a place.</summary>
public class PARAMPlayAds
{
    public AdsUnitDefine? adsUnit;
    public string? placement;
}
