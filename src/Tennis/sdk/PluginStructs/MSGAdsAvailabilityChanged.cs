namespace Orvane.PluginStructs;

/// <summary>An ad unit became available or unavailable (message 13).</summary>
public class MSGAdsAvailabilityChanged : MessageBase
{
    public AdsUnitDefine? adsUnit;
    public bool newAvailability;
}
