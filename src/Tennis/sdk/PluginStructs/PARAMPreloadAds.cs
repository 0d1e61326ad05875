namespace Orvane.PluginStructs;

/// <summary>A preload request for one ad unit.</summary>
public class PARAMPreloadAds
{
    public AdsUnitDefine? adsUnit;
}
