using System.Diagnostics;
using Engine;
using Engine.Json;

namespace Tennis;

/// <summary>The static configuration of the build flavour: server endpoints, client version, platform code, store link.</summary>
public static class Config
{
    /// <summary>Project word of the statistics service.</summary>
    public const string LogProjName = "Skerry";

    /// <summary>Path of the settings asset below the data folder.</summary>
    public const string SettingsAssetPath = "Config/ServerSettings.json";

    private const int ReleasePort = 5100;
    private const int DebugPort = 9010;
    private const int ReleaseVersion = 210;
    private const int DebugVersion = 112;

    private static readonly object s_lock = new();
    private static ServerSettingsAsset? s_settings;
    private static VersionStatus? s_versionOverride;

    public static VersionStatus Version => s_versionOverride ?? (EngineEnv.IsDevelopmentBuild ? VersionStatus.DEBUG : VersionStatus.RELEASE);

    public static bool IsDebug => Version == VersionStatus.DEBUG;

    /// <summary>The flavour's address of the given kind; empty text for kinds it has none of.</summary>
    public static string GetServerURL(ServerURLType urlType)
    {
        ServerSettings s = IsDebug ? Settings.debug : Settings.release;
        return urlType switch
        {
            ServerURLType.LOGIN_SERVER_URL => s.loginServerUrl,
            ServerURLType.LOG_SERVER_URL => s.logServerUrl,
            _ => "",
        };
    }

    public static int GetServerPort(ServerPortType portType) =>
        portType == ServerPortType.LOGIN_SERVER_PORT ? (IsDebug ? DebugPort : ReleasePort) : 0;

    /// <summary>The client version number compared with the server's newest version.</summary>
    public static int GetAppVersion() => IsDebug ? DebugVersion : ReleaseVersion;

    /// <summary>The desktop counts as the Android build.</summary>
    public static EPlatform GetPlatfromType() => EPlatform.Google;

    /// <summary>Opens the store page in the system's browser; nothing when no link is configured.</summary>
    public static void OpenAppLink()
    {
        string link = (IsDebug ? Settings.debug : Settings.release).storeLink;
        if (link.Length == 0 || !Uri.TryCreate(link, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("OpenAppLink failed: " + ex.Message);
        }
    }

    /// <summary>The settings asset, read once; built-in loopback values when it is missing or unreadable.</summary>
    public static ServerSettingsAsset Settings
    {
        get
        {
            lock (s_lock)
            {
                return s_settings ??= Load();
            }
        }
    }

    /// <summary>Replaces the settings and, when given, the flavour; null values restore the defaults (tests).</summary>
    internal static void OverrideForTests(ServerSettingsAsset? settings, VersionStatus? version)
    {
        lock (s_lock)
        {
            s_settings = settings;
            s_versionOverride = version;
        }
    }

    private static ServerSettingsAsset Load()
    {
        string path = Path.Combine(EngineEnv.DataPath, SettingsAssetPath);
        try
        {
            return JsonRecords.FromJson<ServerSettingsAsset>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonRecordException)
        {
            Log.Warning("Config: " + SettingsAssetPath + " not read (" + ex.Message + "); using loopback addresses");
            return new ServerSettingsAsset();
        }
    }
}
