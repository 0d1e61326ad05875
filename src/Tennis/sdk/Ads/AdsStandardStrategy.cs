/*
 * Holds one inner object per configured unit, with a countdown and a number of load attempts left.
 * Update runs the countdowns and sends a preload request when one ends; the answers return through
 * AdsManager and either park the countdown or start it again. OnPlayAds renews the attempts for
 * all units of the played type. MergeConfigure keeps the list sorted by weight, which is why
 * GetAdsForPlay can return the first unit that fits.
 */
using System.Collections.Generic;
using System.Globalization;
using Orvane.PluginStructs;

namespace Orvane;

using Orvane.Extensions;

/// <summary>
/// Preloads every configured unit on its own countdown, retries a failed load a limited number of times, and
/// offers the heaviest loaded unit of the requested type that may be shown at the requested place.
/// </summary>
public class AdsStandardStrategy : IAdsStrategy
{
    /// <summary>The countdown that parks a unit until an answer comes.</summary>
    public const float kForever = 9999999.0f;

    public class AdsUnitDefineInStandardStrategy : AdsUnitDefine
    {
        /// <summary>
        /// How many preload requests the unit may use before a play of its type renews them; zero
        /// or less means it is not requested.
        /// </summary>
        public int tryCacheTimes;
        /// <summary>
        /// Seconds to wait before the first request and again before each retry.
        /// </summary>
        public float delayToNextCache;
        public int weight;
        public string[]? places;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "[AdsStandardStrategyConfig id:{0} pluginId:{1} type:{2} tryCacheTImes:{3} delayToNextCache:{4} weight:{5} places:{6}]",
            unitId, pluginId, type, tryCacheTimes, delayToNextCache, weight, places == null ? "null" : places.ToStringEx("places"));
    }

    public class AdsStandardStrategyConfig : AdsStrategyConfigBase<AdsUnitDefineInStandardStrategy>
    {
    }

    public class AdsUnitInnerObject
    {
        public AdsUnitDefineInStandardStrategy unit = null!;
        public PARAMPreloadAds preloadCommand = null!;
        /// <summary>
        /// Seconds until the next preload request, or about kForever while the unit is parked.
        /// </summary>
        public float tickTillNextCache;
        public int tryCacheTimesLeft;

        public override string ToString() => unit.ToString();
    }

    private readonly List<AdsUnitInnerObject> m_AllAdsUnitOrdered = new();

    /// <summary>The units, highest weight first.</summary>
    public IReadOnlyList<AdsUnitInnerObject> Units => m_AllAdsUnitOrdered;

    public void MergeConfigure(string json, AdsStrategyConfigConflictPolicy policy)
    {
        // The list is emptied before the JSON is parsed, so with this policy unreadable JSON
        // leaves no units, while with the others it leaves the list as it was.
        if (policy == AdsStrategyConfigConflictPolicy.ClearCurrent)
        {
            SDK.FormatDebug("AdsStandardStrategy.MergeConfigure ----> remove all adsunit config");
            m_AllAdsUnitOrdered.Clear();
        }
        if (PluginJson.TryFromJson<AdsStandardStrategyConfig>(json)?.allUnits is not { } units)
        {
            return;
        }
        foreach (AdsUnitDefineInStandardStrategy unit in units)
        {
            if (unit == null)
            {
                continue;
            }
            // Units added earlier in this loop are found too, so a key that appears twice in one
            // configuration follows the policy: UseNewConfig keeps the later one, the other two
            // keep the first.
            AdsUnitInnerObject? existing = Find(unit.GetKey());
            if (existing == null)
            {
                SDK.FormatDebug("AdsStandardStrategy.MergeConfigure ----> add unit {0}", unit);
                m_AllAdsUnitOrdered.Add(new AdsUnitInnerObject
                {
                    unit = unit,
                    preloadCommand = new PARAMPreloadAds { adsUnit = unit },
                    tickTillNextCache = unit.delayToNextCache,
                    tryCacheTimesLeft = unit.tryCacheTimes,
                });
            }
            else if (policy == AdsStrategyConfigConflictPolicy.UseNewConfig)
            {
                SDK.FormatDebug("AdsStandardStrategy.MergeConfigure ----> replace unit {0} with {1}", existing.unit, unit);
                existing.unit = unit;
            }
        }
        // Comparing b with a sorts downwards: weights 1, 5, 3 become 5, 3, 1. List.Sort is not
        // stable, so units of equal weight have no guaranteed order.
        m_AllAdsUnitOrdered.Sort((a, b) => b.unit.weight.CompareTo(a.unit.weight));
        SDK.FormatDebug("AdsStandardStrategy.MergeConfigure ----> after sort, we get all ads unit:{0}", m_AllAdsUnitOrdered.ToStringEx("adsUnits"));
    }

    public void Clear() => m_AllAdsUnitOrdered.Clear();

    public void Update(float dt)
    {
        foreach (AdsUnitInnerObject o in m_AllAdsUnitOrdered)
        {
            // Attempts are used up; the unit rests here until OnPlayAds renews them.
            if (o.tryCacheTimesLeft <= 0)
            {
                continue;
            }
            o.tickTillNextCache -= dt;
            if (o.tickTillNextCache <= 0f)
            {
                SDK.FormatDebug("AdsStandardStrategy.Update ----> try load ads {0}", o.unit.unitId);
                // Parked before the request goes out, so an answer given inside the call is not overwritten.
                o.tickTillNextCache = kForever;
                // Counted when the request goes out, not when it fails. With tryCacheTimes 3 and
                // delayToNextCache 5, the first request goes out after 5 seconds and leaves 2;
                // each failure starts another 5 seconds, and after the third request no more
                // follow.
                o.tryCacheTimesLeft--;
                // An answer given inside this call may change a unit's fields, but must not add,
                // remove or sort units, because the enumeration would then throw.
                SDK.GetInstance().adsService?.PreloadAds(o.preloadCommand);
            }
        }
    }

    public void OnCacheFail(string unitKey) => Restart(unitKey);

    public void OnAvailabilityChanged(string unitKey, bool available) => Restart(unitKey);

    /// <summary>
    /// Parks the countdown so that a loaded unit is not requested again; the attempts left stay as
    /// they are.
    /// </summary>
    public void OnCacheSuccess(string unitKey)
    {
        if (Find(unitKey) is { } o)
        {
            o.tickTillNextCache = kForever;
        }
    }

    public void OnPlayAds(string unitKey)
    {
        if (Find(unitKey) is not { } played)
        {
            return;
        }
        // Renews every unit of the played type, not just the played one, so units that had run out
        // of attempts get another chance.
        foreach (AdsUnitInnerObject o in m_AllAdsUnitOrdered)
        {
            if (o.unit.type == played.unit.type)
            {
                o.tryCacheTimesLeft = o.unit.tryCacheTimes;
                o.tickTillNextCache = o.unit.delayToNextCache;
            }
        }
    }

    public AdsUnitDefine? GetAdsForPlay(int adsType, string place, AdsManager manager)
    {
        foreach (AdsUnitInnerObject o in m_AllAdsUnitOrdered)
        {
            string[]? places = o.unit.places;
            // A unit without places, null or empty, fits everywhere; otherwise the place must
            // match one entry exactly.
            if (o.unit.type == adsType && manager.IsAdsReady(o.unit.GetKey())
                && (places == null || places.Length == 0 || System.Array.IndexOf(places, place) >= 0))
            {
                return o.unit;
            }
        }
        return null;
    }

    private void Restart(string unitKey)
    {
        if (Find(unitKey) is { } o)
        {
            o.tickTillNextCache = o.unit.delayToNextCache;
        }
    }

    private AdsUnitInnerObject? Find(string unitKey)
    {
        foreach (AdsUnitInnerObject o in m_AllAdsUnitOrdered)
        {
            if (o.unit.GetKey() == unitKey)
            {
                return o;
            }
        }
        return null;
    }
}
