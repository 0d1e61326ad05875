using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>The ads service on the Java side; its method names begin with a capital after "Plugin_".</summary>
public class AndroidAdsProvider : AndroidServiceProvider, IAdsProvider
{
    public AndroidAdsProvider(JavaObject caller, PluginDefine[] plugins) : base(caller, plugins)
    {
    }

    public bool PlayAds(PARAMPlayAds param, string context) => m_Caller.Call<bool>("Plugin_PlayAds", PluginJson.ToJson(param), context);

    public bool IsAdsReady(AdsUnitDefine unit) => m_Caller.Call<bool>("Plugin_IsAdsReady", PluginJson.ToJson(unit));

    public void PreloadAds(PARAMPreloadAds unitId) => m_Caller.Call("Plugin_PreloadAds", PluginJson.ToJson(unitId));
}
