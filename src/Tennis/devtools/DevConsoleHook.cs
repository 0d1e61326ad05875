namespace Tennis;

/// <summary>Where the lobby hands over to the developer console, which only development builds carry.</summary>
public static class DevConsoleHook
{
    /// <summary>The lobby's settings popup calls it when it closes: development builds open the console.</summary>
    public static void OnSettingsClosed()
    {
#if DEBUG
        if (AppEnv.IsDebug)
        {
            App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupDebug);
        }
#endif
    }
}
