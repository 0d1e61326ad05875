namespace Engine;

/// <summary>Process-wide facts the platform knows: build flavour, main thread, folders.</summary>
public static class EngineEnv
{
    private static string? s_persistentDataPath;
    private static string? s_dataPath;

    /// <summary>True in the Debug build configuration.</summary>
    public static bool IsDevelopmentBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Managed id of the thread that runs frames; set when a host is created.</summary>
    public static int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    /// <summary>True when called on the frame thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The game's folder in the user's data directory; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (s_persistentDataPath == null)
            {
                string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(root))
                {
                    root = Path.Combine(AppContext.BaseDirectory, "userdata");
                }
                s_persistentDataPath = Path.Combine(root, "SkerryTennis");
            }
            Directory.CreateDirectory(s_persistentDataPath);
            return s_persistentDataPath;
        }
        set => s_persistentDataPath = value;
    }

    /// <summary>Root of the shipped assets (templates, tables, sounds); the assets folder next to the executable.</summary>
    public static string DataPath
    {
        get => s_dataPath ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => s_dataPath = value;
    }

    /// <summary>Folder of the streaming assets (bundles) inside the data path.</summary>
    public static string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");
}
