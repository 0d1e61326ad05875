using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Advertisements; loads answer with message 10, plays with 11 and 12, availability with 13.</summary>
public interface IAdsProvider : IServiceProvider
{
    bool PlayAds(PARAMPlayAds param, string context);

    bool IsAdsReady(AdsUnitDefine unit);

    void PreloadAds(PARAMPreloadAds unitId);
}
