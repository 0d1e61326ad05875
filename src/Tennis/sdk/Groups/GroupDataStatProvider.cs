using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The data-statistics group: every passing member gets each event.</summary>
public class GroupDataStatProvider : GroupServiceProvider, IDataStatProvider
{
    public virtual void TrackEvent(string eventId, long secondsInUTC, string info) => ForEachPassing<IDataStatProvider>(m => m.TrackEvent(eventId, secondsInUTC, info));

    /// <summary>The first non-empty identity, or null (not the empty string) when none answers.</summary>
    public virtual string? GetTrackeeID()
    {
        foreach (IDataStatProvider m in Passing<IDataStatProvider>())
        {
            string? v = m.GetTrackeeID();
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return null;
    }

    public void TrackLogin(DataStatLogin login, long secondsInUTC) => TrackEvent(Constants.kEventTypeLogin, secondsInUTC, PluginJson.ToJson(login));

    public void TrackPurchase(DataStatPurchase purchase, long secondsInUTC) => TrackEvent(Constants.kEventTypePurchase, secondsInUTC, PluginJson.ToJson(purchase));

    public void TrackLaunch(long secondsInUTC) => TrackEvent(Constants.kEventTypeLaunch, secondsInUTC, "");
}
