namespace Orvane.PluginStructs;

/// <summary>An ad finished playing (message 12).</summary>
public class MSGAdsPlayFinished : MessageBase
{
    public AdsUnitDefine? adsUnit;
}
