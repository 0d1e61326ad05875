/*
 * Puts the ads members behind one IAdsProvider, asking those that pass the group's filter in the
 * order they were added. A later member gets to play when the earlier ones refuse, while a preload
 * goes to all passing members.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The ads group: a play or readiness question stops at the first member that says yes.</summary>
public class GroupAdsProvider : GroupServiceProvider, IAdsProvider
{
    public virtual bool PlayAds(PARAMPlayAds param, string context)
    {
        foreach (IAdsProvider m in Passing<IAdsProvider>())
        {
            if (m.PlayAds(param, context))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Which member was ready is not remembered; PlayAds starts again from the first.
    /// </summary>
    public virtual bool IsAdsReady(AdsUnitDefine unit)
    {
        foreach (IAdsProvider m in Passing<IAdsProvider>())
        {
            if (m.IsAdsReady(unit))
            {
                return true;
            }
        }
        return false;
    }

    public virtual void PreloadAds(PARAMPreloadAds unitId) => ForEachPassing<IAdsProvider>(m => m.PreloadAds(unitId));
}
