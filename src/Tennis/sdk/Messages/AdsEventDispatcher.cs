/*
 * Passes advertising results on to whoever subscribed. Each event keeps its handlers in a private
 * field that add and remove change through DelegateSwap, and the matching Process method invokes
 * that field with its arguments in the same order. The message listener calls the Process methods,
 * and the handlers run inside that call. Nothing is queued: a result that arrives before a handler
 * is attached is not replayed.
 */
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>Advertising results.</summary>
public class AdsEventDispatcher
{
    public delegate void LoadCallback(AdsUnitDefine? unit, SDKError? error);

    public delegate void AvailabilityCallback(AdsUnitDefine? unit, bool newAvailability);

    public delegate void WatchedCallback(AdsUnitDefine? unit, string context);

    /// <summary>
    /// The error comes last here, while WatchedCallback has none, so a handler that needs the
    /// failure must use this event.
    /// </summary>
    public delegate void PlayFinishCallback(AdsUnitDefine? unit, string context, SDKError? error);

    private LoadCallback? m_onAdsLoadFinish;
    private AvailabilityCallback? m_onAdsAvailabilityChanged;
    private WatchedCallback? m_onAdsWatched;
    private PlayFinishCallback? m_onAdsPlayFinish;

    public event LoadCallback? onAdsLoadFinish
    {
        // Passed by ref because delegates are immutable: the combined delegate has to be stored
        // back into the field.
        add => DelegateSwap.Change(ref m_onAdsLoadFinish, value, true);
        remove => DelegateSwap.Change(ref m_onAdsLoadFinish, value, false);
    }

    public event AvailabilityCallback? onAdsAvailabilityChanged
    {
        add => DelegateSwap.Change(ref m_onAdsAvailabilityChanged, value, true);
        remove => DelegateSwap.Change(ref m_onAdsAvailabilityChanged, value, false);
    }

    public event WatchedCallback? onAdsWatched
    {
        add => DelegateSwap.Change(ref m_onAdsWatched, value, true);
        remove => DelegateSwap.Change(ref m_onAdsWatched, value, false);
    }

    public event PlayFinishCallback? onAdsPlayFinish
    {
        add => DelegateSwap.Change(ref m_onAdsPlayFinish, value, true);
        remove => DelegateSwap.Change(ref m_onAdsPlayFinish, value, false);
    }

    /// <summary>
    /// With no subscriber the field is null and the call does nothing.
    /// </summary>
    public void ProcessAdsLoaded(AdsUnitDefine? unit, SDKError? error) => m_onAdsLoadFinish?.Invoke(unit, error);

    public void ProcessAdsAvailabilityChanged(AdsUnitDefine? unit, bool newAvailability) => m_onAdsAvailabilityChanged?.Invoke(unit, newAvailability);

    public void ProcessAdsWatched(AdsUnitDefine? unit, string context) => m_onAdsWatched?.Invoke(unit, context);

    public void ProcessAdsPlayFinished(AdsUnitDefine? unit, string context, SDKError? error) => m_onAdsPlayFinish?.Invoke(unit, context, error);
}
