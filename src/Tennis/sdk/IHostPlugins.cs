namespace Orvane;

/// <summary>Device queries answered by the host application's plugins.</summary>
public interface IOSUtilityPlugin
{
    string GetDeviceID();

    string GetDeviceModel();

    long GetTotalRAMInBytes();

    string GetBundleVersion();
}

/// <summary>An analytics sink of the host application.</summary>
public interface IDataStatPlugin
{
    void TrackEvent(string eventId, long secondsInUTC, string infomation);
}

/// <summary>An error-report sink of the host application.</summary>
public interface ILogPlugin
{
    void SendErrorReport(PluginStructs.PARAMErrorReport report);
}

/// <summary>The plugins the host application offers; the desktop host fills it before the game starts.</summary>
public static class HostPlugins
{
    public static readonly System.Collections.Generic.List<IOSUtilityPlugin> OSUtility = new();
    public static readonly System.Collections.Generic.List<IDataStatPlugin> DataStat = new();
    public static readonly System.Collections.Generic.List<ILogPlugin> Log = new();

    internal static void ClearForTests()
    {
        OSUtility.Clear();
        DataStat.Clear();
        Log.Clear();
    }
}
