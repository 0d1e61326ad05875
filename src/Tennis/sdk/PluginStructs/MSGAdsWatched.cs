namespace Orvane.PluginStructs;

/// <summary>An ad was watched to its reward (message 11).</summary>
public class MSGAdsWatched : MessageBase
{
    public AdsUnitDefine? adsUnit;
}
