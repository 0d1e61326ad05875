/*
 * Passes event tracking and the trackee id query to the inherited Java caller object; the info
 * text goes across unchanged, and a null id from Java is returned as null.
 */
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The data-statistics service on the Java side.</summary>
public class AndroidDataStatProvider : AndroidServiceProvider, IDataStatProvider
{
    public AndroidDataStatProvider(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    public void TrackEvent(string eventId, long secondsInUTC, string info) => m_Caller.Call("Plugin_trackEvent", eventId, secondsInUTC, info);

    public string? GetTrackeeID() => m_Caller.Call<string>("Plugin_getTrackeeID");
}
