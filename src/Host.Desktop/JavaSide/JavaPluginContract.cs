using Orvane;

namespace Host.Desktop.JavaSide;

/// <summary>
/// Every method the caller objects answer, with exact names and argument order. A call that is not in this
/// table, or whose arguments do not match it, fails as a missing method does on a device.
/// </summary>
internal static class JavaPluginContract
{
    /// <summary>The methods every caller object answers, whatever its service.</summary>
    public const int AnyService = -1;

    private static readonly Type S = typeof(string), I = typeof(int), L = typeof(long), B = typeof(bool), IA = typeof(int[]);

    public static readonly IReadOnlyDictionary<string, JavaMethod> Methods = Build(
        new JavaMethod("setTargetPlugins", AnyService, new[] { S }, null),
        new JavaMethod("Plugin_hasFunction", AnyService, new[] { S }, B),
        new JavaMethod("Plugin_callFunction", AnyService, new[] { S, S }, S),
        new JavaMethod("Plugin_pay", Constants.kPayService, new[] { S, S }, null),
        new JavaMethod("Plugin_restore", Constants.kPayService, new[] { S }, null),
        new JavaMethod("Plugin_consume", Constants.kPayService, new[] { S, S }, null),
        new JavaMethod("Plugin_requestUnfinished", Constants.kPayService, new[] { S }, null),
        new JavaMethod("Plugin_requestProductList", Constants.kPayService, new[] { S, S }, null),
        new JavaMethod("Plugin_getOSVersion", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getDeviceModel", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getDeviceId", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getLastLogPath", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getTotalRAMInBytes", Constants.kOSUtilService, Type.EmptyTypes, L),
        new JavaMethod("Plugin_getBundleVersion", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getBuildVersion", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getNetworkStatus", Constants.kOSUtilService, Type.EmptyTypes, I),
        new JavaMethod("Plugin_getLocale", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getUnprocessedURLRequest", Constants.kOSUtilService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_scheduleLocalNotifications", Constants.kOSUtilService, new[] { S }, null),
        new JavaMethod("Plugin_clearLocalNotifications", Constants.kOSUtilService, Type.EmptyTypes, null),
        new JavaMethod("Plugin_getUserInfo", Constants.kUserLoginService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_getUserLoginStatus", Constants.kUserLoginService, Type.EmptyTypes, I),
        new JavaMethod("Plugin_login", Constants.kUserLoginService, new[] { IA, S }, null),
        new JavaMethod("Plugin_refreshUserInfo", Constants.kUserLoginService, new[] { S }, null),
        new JavaMethod("Plugin_changePermission", Constants.kUserLoginService, new[] { IA, S }, null),
        new JavaMethod("Plugin_logout", Constants.kUserLoginService, new[] { S }, null),
        new JavaMethod("Plugin_sendErrorReport", Constants.kLogService, new[] { S }, null),
        new JavaMethod("Plugin_sendLog", Constants.kLogService, new[] { S }, null),
        new JavaMethod("Plugin_trackEvent", Constants.kDataStatService, new[] { S, L, S }, null),
        new JavaMethod("Plugin_getTrackeeID", Constants.kDataStatService, Type.EmptyTypes, S),
        new JavaMethod("Plugin_PlayAds", Constants.kAdsService, new[] { S, S }, B),
        new JavaMethod("Plugin_IsAdsReady", Constants.kAdsService, new[] { S }, B),
        new JavaMethod("Plugin_PreloadAds", Constants.kAdsService, new[] { S }, null));

    /// <summary>The answer a method gives when no plugin answers it: "", 0, false or nothing.</summary>
    public static object? DefaultAnswer(JavaMethod m) =>
        m.Answer == null ? null : m.Answer == typeof(string) ? "" : Activator.CreateInstance(m.Answer);

    /// <summary>Whether the arguments are of the method's types, in its order (a string may be null).</summary>
    public static bool Fits(JavaMethod m, object?[] args)
    {
        if (args.Length != m.Arguments.Length)
        {
            return false;
        }
        for (int i = 0; i < args.Length; i++)
        {
            Type want = m.Arguments[i];
            bool ok = args[i] == null ? want == typeof(string) || want == typeof(int[]) : args[i]!.GetType() == want;
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private static Dictionary<string, JavaMethod> Build(params JavaMethod[] methods)
    {
        var d = new Dictionary<string, JavaMethod>(StringComparer.Ordinal);
        foreach (JavaMethod m in methods)
        {
            d.Add(m.Name, m);
        }
        return d;
    }
}
