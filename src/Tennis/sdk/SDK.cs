/*
 * Keeps one lazily created SDK whose groups wrap the HostPlugins entries. Init builds the groups,
 * and Clear drops them but keeps the instance, so Init can follow again.
 */
namespace Orvane;

/// <summary>The SDK's service groups; absent until initialised.</summary>
public class SDK
{
    private static SDK? s_instance;

    public static SDK GetInstance() => s_instance ??= new SDK();

    public GroupOSUtility? osService { get; private set; }

    public GroupDataStatProvider? dataStatService { get; private set; }

    public GroupLogProvider? logService { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Builds the service groups over the host application's plugins.</summary>
    public void Init(string pluginConfig)
    {
        osService = new GroupOSUtility(HostPlugins.OSUtility);
        dataStatService = new GroupDataStatProvider(HostPlugins.DataStat);
        logService = new GroupLogProvider(HostPlugins.Log);
        // Set last, so a first Init that throws midway leaves it false.
        IsInitialized = true;
    }

    public void Clear()
    {
        osService = null;
        dataStatService = null;
        logService = null;
        IsInitialized = false;
    }

    /// <summary>
    /// Unlike Clear, this drops the instance itself; references already held keep the old one.
    /// </summary>
    internal static void ResetForTests() => s_instance = null;
}
