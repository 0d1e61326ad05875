/*
 * Connects the game, the ads service and an IAdsStrategy. Initialize picks the strategy from the
 * JSON, gives it the configuration and subscribes to the SDK's ads dispatcher. From then on the
 * dispatcher's events update the set of ready unit keys, and load, play and availability results
 * go on to the strategy. The strategy reads that set back through IsAdsReady when it is asked for
 * a unit, and Update drives its countdowns. Clear ends the subscription, also when the component
 * is destroyed.
 */
using System.Collections.Generic;
using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The game's front for advertisements: keeps which units are loaded, lets its strategy choose what to load and
/// what to play, plays through the ads group and reports availability changes and earned rewards.
/// </summary>
public class AdsManager : Component
{
    public const string kEmptyStrategy = "AdsEmptyStrategy";

    public delegate void AvailabilityChange(int adsType, bool available);

    public delegate void Reward(string place, string context);

    public event AvailabilityChange? onAdsAvailabilityChange;

    public event Reward? onAdsReward;

    private IAdsStrategy? m_Strategy;
    /// <summary>
    /// Keys, as given by GetKey, of the units taken to be loaded. The dispatcher's events add and
    /// remove them, and PlayAdsForPlace removes the unit it is about to play.
    /// </summary>
    private readonly HashSet<string> m_AdsUnitsReady = new();
    /// <summary>
    /// Play context to place, so that OnAdsWatched, which is given only the context, can name the
    /// place that earned the reward.
    /// </summary>
    private readonly Dictionary<string, string> m_AdsPlaceMap = new();
    // The dispatcher the handlers were added to: the SDK may have been started again since.
    private AdsEventDispatcher? m_Subscribed;

    public IAdsStrategy? Strategy => m_Strategy;

    public void Initialize(string json)
    {
        // Only className is read from this result. The strategy parses the same JSON again into
        // its own config type, which has more fields for each unit.
        AdsStrategyConfigBase<AdsUnitDefine>? config = PluginJson.TryFromJson<AdsStrategyConfigBase<AdsUnitDefine>>(json);
        // Initialising again starts over: without this the handlers would run twice for every answer.
        Clear();
        m_Strategy = null;
        string? className;
        if (config == null)
        {
            SDK.FormatDebug("AdsManager.Initialize ----> json config is not valid:{0}, error will happen!", json);
            className = kEmptyStrategy;
        }
        else
        {
            className = config.className;
        }
        // Only the exact name kEmptyStrategy gives the empty strategy; any other name, and a
        // missing one, gives the standard strategy.
        m_Strategy = className == kEmptyStrategy ? new AdsEmptyStrategy() : new AdsStandardStrategy();
        SDK.FormatDebug("AdsManager.Initialize ----> init with json {0}", json);
        m_Strategy.MergeConfigure(json, AdsStrategyConfigConflictPolicy.ClearCurrent);
        m_Subscribed = SDK.GetInstance().adsDispatcher;
        if (m_Subscribed != null)
        {
            m_Subscribed.onAdsLoadFinish += OnAdsLoadFinish;
            m_Subscribed.onAdsPlayFinish += OnAdsPlayFinish;
            m_Subscribed.onAdsAvailabilityChanged += OnAdsAvailabilityChanged;
            m_Subscribed.onAdsWatched += OnAdsWatched;
        }
    }

    /// <summary>
    /// Does nothing before Initialize has made a strategy.
    /// </summary>
    public void MergeConfig(string json, AdsStrategyConfigConflictPolicy policy) => m_Strategy?.MergeConfigure(json, policy);

    public void Clear()
    {
        m_Strategy?.Clear();
        if (m_Subscribed != null)
        {
            m_Subscribed.onAdsLoadFinish -= OnAdsLoadFinish;
            m_Subscribed.onAdsPlayFinish -= OnAdsPlayFinish;
            m_Subscribed.onAdsAvailabilityChanged -= OnAdsAvailabilityChanged;
            m_Subscribed.onAdsWatched -= OnAdsWatched;
            m_Subscribed = null;
        }
    }

    public bool IsAdsReady(string unitKey) => m_AdsUnitsReady.Contains(unitKey);

    /// <summary>
    /// The ready set is checked here as well, because IAdsStrategy does not promise that the unit
    /// it recommends is loaded.
    /// </summary>
    public bool CanPlayAdsForPlace(int adsType, string place) =>
        m_Strategy?.GetAdsForPlay(adsType, place, this) is { } unit && IsAdsReady(unit.GetKey());

    /// <summary>Plays the strategy's unit for the place; true when a member of the ads group accepted.</summary>
    public bool PlayAdsForPlace(int adsType, string place, string? context = null)
    {
        SDK.FormatDebug("AdsManager.PlayAdsForPlace ----> play at place:{0} for type:{1} for context {2}", place, adsType, context);
        AdsUnitDefine? unit = m_Strategy?.GetAdsForPlay(adsType, place, this);
        if (unit == null)
        {
            SDK.FormatWarning("AdsManager.PlayAdsForPlace ----> strategy recommended no adsunit, we cann't play ads now");
            return false;
        }
        // A unit counts as used up from the moment it is chosen. It becomes ready again through a
        // load or availability event, or when OnAdsPlayFinish finds that the service still has it.
        m_AdsUnitsReady.Remove(unit.GetKey());
        onAdsAvailabilityChange?.Invoke(adsType, false);
        SDK.FormatDebug("AdsManager.PlayAdsForPlace ----> strategy recommended unit id:{0}, plugin id:{1}, now playing...", unit.unitId, unit.pluginId);
        var param = new PARAMPlayAds { adsUnit = unit, placement = place };
        // Without a context from the caller a fresh GUID serves as the key, so this play gets its
        // own entry in the place map.
        if (string.IsNullOrEmpty(context))
        {
            context = System.Guid.NewGuid().ToString();
        }
        // Stored before PlayAds is called, so that a watched event raised inside that call already
        // finds its place.
        m_AdsPlaceMap[context] = place;
        // A missing ads service counts as a refusal and gives false.
        return SDK.GetInstance().adsService?.PlayAds(param, context) ?? false;
    }

    /// <summary>
    /// Unscaled time keeps the strategy's countdowns running while the game's time scale is zero.
    /// </summary>
    public override void Update() => m_Strategy?.Update(Time.UnscaledDeltaTime);

    public override void OnDestroy() => Clear();

    private void OnAdsLoadFinish(AdsUnitDefine? unit, SDKError? error)
    {
        SDK.FormatDebug("AdsManager.OnAdsLoadFinish ----> ads load finished for id:{0}, error is {1}", unit?.unitId, error?.ToString() ?? "null");
        if (unit == null)
        {
            return;
        }
        // A delayed result is handled like a success: the unit becomes ready and the strategy
        // stops its countdown.
        if (error == null || error.err == Constants.kErrorSuccess || error.err == Constants.kErrorDelayed)
        {
            // The key is added before listeners are told, so a listener that calls
            // CanPlayAdsForPlace straight away sees the unit as ready.
            m_AdsUnitsReady.Add(unit.GetKey());
            onAdsAvailabilityChange?.Invoke(unit.type, true);
            m_Strategy?.OnCacheSuccess(unit.GetKey());
        }
        else
        {
            m_Strategy?.OnCacheFail(unit.GetKey());
        }
    }

    private void OnAdsWatched(AdsUnitDefine? unit, string context)
    {
        SDK.FormatDebug("AdsManager.OnAdsWatched");
        // A context that PlayAdsForPlace did not record raises no reward.
        if (m_AdsPlaceMap.TryGetValue(context, out string? place))
        {
            SDK.FormatDebug("AdsManager.OnAdsWatched for place ----> {0}", place);
            onAdsReward?.Invoke(place, context);
        }
    }

    private void OnAdsAvailabilityChanged(AdsUnitDefine? unit, bool available)
    {
        SDK.FormatDebug("AdsManager.OnAdsAvailabilityChanged ----> ads availablility changed for id:{0}, new state is {1}", unit?.unitId, available);
        if (unit == null)
        {
            return;
        }
        if (available)
        {
            m_AdsUnitsReady.Add(unit.GetKey());
        }
        else
        {
            m_AdsUnitsReady.Remove(unit.GetKey());
        }
        onAdsAvailabilityChange?.Invoke(unit.type, available);
        m_Strategy?.OnAvailabilityChanged(unit.GetKey(), available);
    }

    private void OnAdsPlayFinish(AdsUnitDefine? unit, string context, SDKError? error)
    {
        SDK.FormatDebug("AdsManager.OnAdsPlayFinish ----> ads play finished for id:{0}, context:{1}, error is {2}", unit?.unitId, context, error?.ToString() ?? "null");
        if (unit == null)
        {
            return;
        }
        // The unit was removed from the ready set when its play began, so the service is asked
        // whether it can be shown again. Comparing with true makes a missing service count as not
        // ready.
        if (SDK.GetInstance().adsService?.IsAdsReady(unit) == true)
        {
            m_AdsUnitsReady.Add(unit.GetKey());
            onAdsAvailabilityChange?.Invoke(unit.type, true);
        }
        // Told whether or not the play ended in an error; the standard strategy uses it to renew
        // its load attempts.
        m_Strategy?.OnPlayAds(unit.GetKey());
    }
}
