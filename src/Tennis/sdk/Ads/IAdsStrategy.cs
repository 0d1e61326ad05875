using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Decides which ad units the ads manager loads and which one it plays for a request.</summary>
public interface IAdsStrategy
{
    void MergeConfigure(string json, AdsStrategyConfigConflictPolicy policy);

    void Clear();

    /// <summary>One frame of unscaled time, in seconds.</summary>
    void Update(float dt);

    void OnCacheFail(string unitKey);

    void OnAvailabilityChanged(string unitKey, bool available);

    void OnCacheSuccess(string unitKey);

    void OnPlayAds(string unitKey);

    /// <summary>The unit to play for the ad type at the place, or null when none fits.</summary>
    AdsUnitDefine? GetAdsForPlay(int adsType, string place, AdsManager manager);
}
