namespace Orvane.PluginStructs;

/// <summary>An ad unit finished loading (message 10).</summary>
public class MSGAdsLoaded : MessageBase
{
    public AdsUnitDefine? adsUnit;
}
