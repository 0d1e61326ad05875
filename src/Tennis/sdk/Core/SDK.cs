/*
 * Wires the plugin managers to the service groups and takes them down again. GetInstance makes the
 * shared object on first use, but its groups and dispatchers stay null until Initialize runs.
 * Initialize configures the managers, then starts each one and sorts its providers into the groups
 * by service type, after which a call on a group reaches its members. DisposePlugin drops one
 * plugin from the managers and the six typed groups, and Clear does that for the whole plugin
 * list. The Format methods are static and need no Initialize.
 */
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Orvane;

/// <summary>
/// The single object through which the game reaches every outside service: the seven service groups, the
/// four result dispatchers, the message receiver and the plugin managers, wired by <see cref="Initialize"/>.
/// </summary>
public class SDK
{
    private static SDK? s_Instance;

    private List<Orvane.PluginStructs.PluginDefine> m_AllPlugins = new();
    private List<IConfigurablePluginManager> m_Managers = new();
    /// <summary>
    /// Managers that have been made but whose batch is not yet fully configured; Initialize fills
    /// it and clears it again.
    /// </summary>
    private List<IConfigurablePluginManager> m_WaitingManagers = new();
    private MBPluginMessageListener? m_Receiver;

    public static SDK GetInstance() => s_Instance ??= new SDK();

    /// <summary>Makes the plugin managers that Initialize configures; the Java-side one last.</summary>
    internal System.Func<IEnumerable<IConfigurablePluginManager>> ManagerFactory { get; set; } =
        () => new IConfigurablePluginManager[] { new ManagedPluginManager(), new AndroidPluginManager() };

    /// <summary>
    /// The groups are null before the first Initialize, and each Initialize replaces them, so a
    /// reference kept from before still shows the old members.
    /// </summary>
    public GroupServiceProvider? generalService { get; private set; }
    public GroupOSUtility? osService { get; private set; }
    public GroupPayChannel? iapService { get; private set; }
    public GroupUserLogin? loginService { get; private set; }
    public GroupAdsProvider? adsService { get; private set; }
    public GroupDataStatProvider? dataStatService { get; private set; }
    public GroupLogProvider? logService { get; private set; }

    public OSEventDispatcher? osDispatcher { get; private set; }
    public IAPEventDispatcher? iapDispatcher { get; private set; }
    public UserLoginDispatcher? loginDispatcher { get; private set; }
    public AdsEventDispatcher? adsDispatcher { get; private set; }

    /// <summary>Every plugin the managers reported.</summary>
    public IReadOnlyList<Orvane.PluginStructs.PluginDefine> AllPlugins => m_AllPlugins;

    /// <summary>The plugin managers still holding plugins, managed first.</summary>
    public IReadOnlyList<IConfigurablePluginManager> Managers => m_Managers;

    public static void FormatDebug(string format, params object?[] args) => Log.Info(Line("[Tamsket log]", format, args));

    public static void FormatWarning(string format, params object?[] args) => Log.Warning(Line("[Tamsket warning]", format, args));

    public static void FormatError(string format, params object?[] args) => Log.Error(Line("[Tamsket error]", format, args));

    public void Initialize(string configure)
    {
        // The configuration carries the plugins' credentials: the log gets it with those hidden.
        FormatDebug("Orvane.Initialize ----> init with configure:{0}", SDKLogRedactor.Configuration(configure));
        loginService = new GroupUserLogin();
        iapService = new GroupPayChannel();
        osService = new GroupOSUtility();
        adsService = new GroupAdsProvider();
        dataStatService = new GroupDataStatProvider();
        logService = new GroupLogProvider();
        generalService = new GroupServiceProvider();
        osDispatcher = new OSEventDispatcher();
        iapDispatcher = new IAPEventDispatcher();
        loginDispatcher = new UserLoginDispatcher();
        adsDispatcher = new AdsEventDispatcher();
        m_AllPlugins = new List<Orvane.PluginStructs.PluginDefine>();
        m_Managers = new List<IConfigurablePluginManager>();
        m_WaitingManagers = new List<IConfigurablePluginManager>();

        m_Receiver = MBPluginMessageListener.Create();

        // Factory order carries through to the groups: with the default factory, managed providers
        // join before the Java-side ones, and queries that stop at the first answer ask them
        // first.
        m_WaitingManagers.AddRange(ManagerFactory());
        // Configuring is a pass of its own, so the last manager has its configuration before the
        // first one is initialised. A manager enters m_Managers once its Configure has returned.
        foreach (IConfigurablePluginManager m in m_WaitingManagers)
        {
            m.Configure(configure);
            m_Managers.Add(m);
        }
        m_WaitingManagers.Clear();

        foreach (IConfigurablePluginManager m in m_Managers)
        {
            string problem = m.Initialize();
            // Null or empty means success. A reported problem is just logged: the manager stays in
            // the list and its providers are still collected below.
            if (!string.IsNullOrEmpty(problem))
            {
                FormatWarning("Orvane.Initialize ----> plugin manager has error:{0}", problem);
            }
            // The unknown type serves here as the request for providers of whatever kind; they
            // feed the full plugin list and the general group, and the typed requests below then
            // fill the specific groups.
            foreach (IServiceProvider p in m.GetServiceProviders(Constants.kUnknownService))
            {
                m_AllPlugins.AddRange(p.GetAllPlugin());
                generalService.AddService(p);
            }
            Fill(m, Constants.kPayService, iapService);
            Fill(m, Constants.kOSUtilService, osService);
            Fill(m, Constants.kUserLoginService, loginService);
            Fill(m, Constants.kAdsService, adsService);
            Fill(m, Constants.kDataStatService, dataStatService);
            Fill(m, Constants.kLogService, logService);
        }

        // Each group is written through its ToString, which lists the id, type, position and
        // version of its plugins, so these lines show what was really wired.
        FormatDebug("Orvane.Initialize ----> os utility plugin contains:{0}", osService);
        FormatDebug("Orvane.Initialize ----> iap plugin contains:{0}", iapService);
        FormatDebug("Orvane.Initialize ----> user login plugin contains:{0}", loginService);
        FormatDebug("Orvane.Initialize ----> ads plugin contains:{0}", adsService);
        FormatDebug("Orvane.Initialize ----> data tracking plugin contains:{0}", dataStatService);
        FormatDebug("Orvane.Initialize ----> log plugin contains:{0}", logService);
    }

    /// <summary>
    /// Works on the managers first and the typed groups second. An id that no manager or group
    /// knows changes no plugin by itself, and before Initialize the manager list is empty and the
    /// groups are null, so just the log line remains.
    /// </summary>
    public void DisposePlugin(string pluginId)
    {
        int i = 0;
        while (i < m_Managers.Count)
        {
            IConfigurablePluginManager m = m_Managers[i];
            m.Dispose(pluginId);
            // A manager with no provider left is dropped without advancing i, because RemoveAt
            // moves the next one into the same slot. With managers A and B and A emptied at 0, B
            // is now at 0 and is handled next.
            if (!HasAny(m.GetServiceProviders(Constants.kUnknownService)))
            {
                m_Managers.RemoveAt(i);
                continue;
            }
            i++;
        }
        // The groups hold provider references of their own, so they must be told as well; each one
        // drops a member that has no plugins left.
        iapService?.DisposePlugin(pluginId);
        osService?.DisposePlugin(pluginId);
        loginService?.DisposePlugin(pluginId);
        adsService?.DisposePlugin(pluginId);
        dataStatService?.DisposePlugin(pluginId);
        logService?.DisposePlugin(pluginId);
        FormatDebug("Orvane.DisposePlugin ----> {0} is disposed!", pluginId);
    }

    /// <summary>Destroys the receiver and disposes every plugin; groups and dispatchers stay until the next Initialize.</summary>
    public void Clear()
    {
        if (m_Receiver != null)
        {
            GameObject.DestroyImmediate(m_Receiver.GameObject);
            // Clearing the field lets a second Clear skip the destroy step.
            m_Receiver = null;
        }
        foreach (Orvane.PluginStructs.PluginDefine d in m_AllPlugins.ToArray())
        {
            // DisposePlugin works by id, so a definition without one is passed over.
            if (d.pluginId != null)
            {
                DisposePlugin(d.pluginId);
            }
        }
    }

    /// <summary>Forgets the instance so a test starts from an uninitialised SDK.</summary>
    internal static void ResetForTests() => s_Instance = null;

    /// <summary>
    /// Asks the manager for one service type and adds the matching providers to the group.
    /// AddService ignores a provider that is already a member, so repeated offers do not duplicate
    /// it.
    /// </summary>
    private static void Fill<T>(IConfigurablePluginManager m, int service, T group) where T : GroupServiceProvider
    {
        foreach (IServiceProvider p in m.GetServiceProviders(service))
        {
            // Only a provider of the group's own interface joins; the group's type is that interface.
            if (group is IOSUtility && p is IOSUtility
                || group is IPayChannel && p is IPayChannel
                || group is IUserLogin && p is IUserLogin
                || group is IAdsProvider && p is IAdsProvider
                || group is IDataStatProvider && p is IDataStatProvider
                || group is ILogProvider && p is ILogProvider)
            {
                group.AddService(p);
            }
        }
    }

    private static bool HasAny(IEnumerable<IServiceProvider> providers)
    {
        // Looks no further than the first element, so a lazy sequence is not walked to its end.
        foreach (IServiceProvider _ in providers)
        {
            return true;
        }
        return false;
    }

    private static string Line(string prefix, string format, object?[] args)
    {
        // Without arguments the format is taken literally, so a message holding braces, such as
        // JSON text, does not make string.Format throw. The redactor gets the finished line, with
        // the argument values already in it.
        string text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        return SDKLogRedactor.Line(prefix + text);
    }
}
