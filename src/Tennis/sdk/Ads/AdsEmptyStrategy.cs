/*
 * Stands in when ads are to stay off: AdsManager picks it if the configuration is unreadable or
 * names it, and since GetAdsForPlay answers null, the manager reports no ad as playable.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Loads nothing and recommends nothing.</summary>
public class AdsEmptyStrategy : IAdsStrategy
{
    public void MergeConfigure(string json, AdsStrategyConfigConflictPolicy policy)
    {
    }

    public void Clear()
    {
    }

    public void Update(float dt)
    {
    }

    public void OnCacheFail(string unitKey)
    {
    }

    public void OnAvailabilityChanged(string unitKey, bool available)
    {
    }

    public void OnCacheSuccess(string unitKey)
    {
    }

    public void OnPlayAds(string unitKey)
    {
    }

    public AdsUnitDefine? GetAdsForPlay(int adsType, string place, AdsManager manager) => null;
}
