/*
 * Drives the Java plugin manager in a fixed order. Configure creates it and loads the
 * configuration; Initialize starts the plugins, reads which of them offer each service into
 * m_Plugins and then builds a provider for each service that has at least one. GetServiceProviders
 * looks those providers up by service type. Dispose takes one plugin out of Java, the map and the
 * providers, and DisposeAll repeats that for each plugin before clearing what is left.
 */
using System.Collections.Generic;
using Engine.Java;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The plugin manager over the Java side: learns which plugins offer which services from the Java plugin
/// manager and builds one provider per service type around that type's caller object.
/// </summary>
public class AndroidPluginManager : IConfigurablePluginManager
{
    public const string JavaPluginManagerClass = "com.duskfern.orvane.common.PluginManager";

    // The order in which the Java side is asked for each type's plugins; a plugin's services follow it.
    private static readonly int[] s_ListOrder =
    {
        Constants.kUserLoginService, Constants.kOSUtilService, Constants.kPayService,
        Constants.kLogService, Constants.kDataStatService, Constants.kAdsService,
    };

    /// <summary>
    /// Null until Configure has run; Initialize refuses to work without it, while Dispose and
    /// DisposeAll just skip the Java call.
    /// </summary>
    private JavaObject? m_JavaManager;
    /// <summary>
    /// One definition per plugin id, even when the plugin appears in the lists of several services.
    /// </summary>
    private readonly Dictionary<string, PluginDefine> m_Plugins = new();

    private AndroidOSUtility? m_OS;
    private AndroidPayProvider? m_Pay;
    private AndroidLoginProvider? m_Login;
    private AndroidLogProvider? m_Log;
    private AndroidDataStatProvider? m_DataStat;
    private AndroidAdsProvider? m_Ads;
    /// <summary>
    /// Covers all plugins whatever they offer, and is the answer for kUnknownService.
    /// </summary>
    private AndroidServiceProvider? m_General;

    public void Configure(string configure)
    {
        m_JavaManager = JavaObject.Create(JavaPluginManagerClass);
        m_JavaManager.Call("loadPlugin", configure);
    }

    public string Initialize()
    {
        JavaObject java = m_JavaManager ?? throw new System.InvalidOperationException("AndroidPluginManager.Initialize before Configure");
        // Comes before the lists are read and the caller objects are fetched, so both are asked of
        // plugins that have been initialised.
        java.Call("initPlugin");
        foreach (int type in s_ListOrder)
        {
            string[] fields = Util.DecodeStructString(java.Call<string>("getPluginList", type));
            // The fields come in groups of three: id, type, version. Six fields hold two plugins,
            // with ids at 0 and 3. The last group may be cut short, and the checks below then
            // leave its type or version as it was.
            for (int i = 0; i < fields.Length; i += 3)
            {
                string id = fields[i];
                // A plugin met under an earlier service type keeps its definition and only gains a
                // service. One listed for both login and payment ends as a single entry with those
                // two services, login first.
                if (!m_Plugins.TryGetValue(id, out PluginDefine? def))
                {
                    def = new PluginDefine(id, "", EPluginLocation.JavaCode, "");
                    m_Plugins.Add(id, def);
                }
                def.allService = AppendService(def.allService, type);
                if (i + 1 < fields.Length)
                {
                    def.pluginType = fields[i + 1];
                }
                if (i + 2 < fields.Length)
                {
                    def.pluginVersion = fields[i + 2];
                }
            }
        }
        // Without any plugin the general caller object is not asked for, and m_General keeps its
        // value.
        if (m_Plugins.Count > 0)
        {
            m_General = Made(new AndroidServiceProvider(Caller(java, "getGeneralCaller"), new List<PluginDefine>(m_Plugins.Values).ToArray()));
        }
        // Has to follow the loop above, since Provide selects plugins by the allService arrays
        // filled there.
        m_Pay = Provide(java, Constants.kPayService, "getPayServiceCaller", (c, p) => new AndroidPayProvider(c, p));
        m_OS = Provide(java, Constants.kOSUtilService, "getOSServiceCaller", (c, p) => new AndroidOSUtility(c, p));
        m_Login = Provide(java, Constants.kUserLoginService, "getLoginServiceCaller", (c, p) => new AndroidLoginProvider(c, p));
        m_Log = Provide(java, Constants.kLogService, "getLogServiceCaller", (c, p) => new AndroidLogProvider(c, p));
        m_DataStat = Provide(java, Constants.kDataStatService, "getDataStatServiceCaller", (c, p) => new AndroidDataStatProvider(c, p));
        m_Ads = Provide(java, Constants.kAdsService, "getAdsServiceCaller", (c, p) => new AndroidAdsProvider(c, p));
        return "";
    }

    public IEnumerable<IServiceProvider> GetServiceProviders(int service)
    {
        IServiceProvider? p = service switch
        {
            Constants.kUnknownService => m_General,
            Constants.kOSUtilService => m_OS,
            Constants.kPayService => m_Pay,
            Constants.kUserLoginService => m_Login,
            Constants.kAdsService => m_Ads,
            Constants.kDataStatService => m_DataStat,
            Constants.kLogService => m_Log,
            _ => null,
        };
        // A service without a provider gives an empty list, so callers can enumerate without a
        // null check.
        return p == null ? new List<IServiceProvider>() : new List<IServiceProvider> { p };
    }

    public void Dispose(string pluginId)
    {
        m_JavaManager?.Call("disposePlugin", pluginId);
        // The definition leaves the map, but the providers hold their own arrays, so each of them
        // has to be told below as well.
        m_Plugins.Remove(pluginId);
        m_Pay = Drop(m_Pay, pluginId);
        m_OS = Drop(m_OS, pluginId);
        m_Login = Drop(m_Login, pluginId);
        m_Log = Drop(m_Log, pluginId);
        m_DataStat = Drop(m_DataStat, pluginId);
        m_Ads = Drop(m_Ads, pluginId);
        m_General = Drop(m_General, pluginId);
    }

    public void DisposeAll()
    {
        // Runs over a copy of the keys, because Dispose removes entries from m_Plugins during the
        // loop.
        foreach (string id in new List<string>(m_Plugins.Keys))
        {
            Dispose(id);
        }
        m_JavaManager?.Call("disposePlugin", "");
        m_Plugins.Clear();
        m_Pay = null;
        m_OS = null;
        m_Login = null;
        m_Log = null;
        m_DataStat = null;
        m_Ads = null;
        m_General = null;
    }

    /// <summary>The service's provider over its plugins, or null without any; the caller object is fetched only then.</summary>
    private T? Provide<T>(JavaObject java, int service, string getter, System.Func<JavaObject, PluginDefine[], T> make) where T : AndroidServiceProvider
    {
        // No offering plugin means null, and the getter is then not called; that matters because
        // Caller throws when Java has no caller object.
        PluginDefine[] plugins = Offering(service);
        return plugins.Length == 0 ? null : Made(make(Caller(java, getter), plugins));
    }

    /// <summary>
    /// Throws with the class and getter name when Java answers null, so a provider is not built
    /// around a missing caller object.
    /// </summary>
    private static JavaObject Caller(JavaObject java, string getter) =>
        java.Call<JavaObject>(getter) ?? throw new JavaException(JavaPluginManagerClass + "." + getter + " answered no caller object");

    // A new provider starts without a filter, which tells its caller object to address all of its plugins.
    private static T Made<T>(T provider) where T : AndroidServiceProvider
    {
        provider.PluginFilter = null;
        return provider;
    }

    private PluginDefine[] Offering(int service)
    {
        var list = new List<PluginDefine>();
        foreach (PluginDefine d in m_Plugins.Values)
        {
            // A definition whose allService is still null offers nothing and is skipped.
            if (d.allService != null && System.Array.IndexOf(d.allService, service) >= 0)
            {
                list.Add(d);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Builds a new array one entry longer and leaves the given one unchanged; null is treated as
    /// empty. The caller must store the result.
    /// </summary>
    private static int[] AppendService(int[]? services, int type)
    {
        var list = services == null ? new List<int>() : new List<int>(services);
        list.Add(type);
        return list.ToArray();
    }

    /// <summary>
    /// Removes the plugin from the provider and returns the provider, or null once it has no
    /// plugins left. Callers assign the result back to their field, so an emptied service
    /// disappears from GetServiceProviders.
    /// </summary>
    private static T? Drop<T>(T? provider, string pluginId) where T : AndroidServiceProvider
    {
        if (provider == null)
        {
            return null;
        }
        provider.DisposePlugin(pluginId);
        // The loop is only a test for emptiness: it returns on the first plugin found, and the
        // line after it is reached when there is none.
        foreach (PluginDefine _ in provider.GetAllPlugin())
        {
            return provider;
        }
        return null;
    }
}
