using System.Collections;
using Engine;
using Engine.Resources;

namespace BundleKit;

/// <summary>
/// Loads asset bundles with their dependencies, keeps them with reference counts, remembers failed downloads
/// and completes load tasks, polling them once per frame. The bundle state is held once for the process.
/// </summary>
public class BundleMgr : Component
{
    public enum LogMode
    {
        All = 0,
        JustErrors = 1,
    }

    public enum LogType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    /// <summary>Asks for a per-bundle base address; null lets the next override or the default answer.</summary>
    public delegate string? OverrideBaseDownloadingURLDelegate(string bundleName);

    private const string Prefix = "[AssetBundleManager] ";
    private const string NotInitialized = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";
    private const string ManifestAssetName = "AssetBundleManifest";
    private const int NoVariantRank = 2147483646;

    private static LogMode m_LogMode = LogMode.All;
    private static string m_BaseDownloadingURL = "";

    /// <summary>The built-in text resource naming a bundle server.</summary>
    public const string BundleServerResource = "BundleServerURL";
    private static string[] m_ActiveVariants = Array.Empty<string>();
    private static AssetBundleManifest? m_AssetBundleManifest;
    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly List<string> m_DownloadingBundles = new();
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static readonly List<LoadTask> m_InProgressTasks = new();
    private static readonly List<OverrideBaseDownloadingURLDelegate> overrideBaseDownloadingURL = new();

    /// <summary>Where bundles are fetched from; tests put in a source they time themselves.</summary>
    public static IBundleSource Source { get; set; } = FileBundleSource.Shared;

    /// <summary>Start-up steps still outstanding: the manifest bundle and the manifest asset.</summary>
    public int InitTaskCount { get; set; }

    public static LogMode logMode => m_LogMode;

    public static string BaseDownloadingURL
    {
        get => m_BaseDownloadingURL;
        set => m_BaseDownloadingURL = value;
    }

    public static string[] ActiveVariants
    {
        get => m_ActiveVariants;
        set => m_ActiveVariants = value ?? Array.Empty<string>();
    }

    public static AssetBundleManifest? AssetBundleManifestObject
    {
        set => m_AssetBundleManifest = value;
    }

    /// <summary>Number of tasks still polled.</summary>
    public static int InProgressTaskCount => m_InProgressTasks.Count;

    /// <summary>Forgets every bundle, error, task and setting, as at process start.</summary>
    internal static void ResetState()
    {
        m_LogMode = LogMode.All;
        m_BaseDownloadingURL = "";
        m_ActiveVariants = Array.Empty<string>();
        m_AssetBundleManifest = null;
        m_LoadedAssetBundles.Clear();
        m_DownloadingErrors.Clear();
        m_DownloadingBundles.Clear();
        m_Dependencies.Clear();
        m_InProgressTasks.Clear();
        overrideBaseDownloadingURL.Clear();
        Source = FileBundleSource.Shared;
    }

    public static void AddOverrideBaseDownloadingURL(OverrideBaseDownloadingURLDelegate callback) => overrideBaseDownloadingURL.Add(callback);

    public static void RemoveOverrideBaseDownloadingURL(OverrideBaseDownloadingURLDelegate callback) => overrideBaseDownloadingURL.Remove(callback);

    /// <summary>Sets the base address to the streaming-assets folder of the running platform.</summary>
    public static void SetDevelopmentAssetBundleServer()
    {
        // The text resource naming a bundle server is read, but its value is not used: the bundles ship with the
        // game and always come from the streaming-assets folder.
        App.ResMgr?.LoadResource(BundleServerResource, typeof(TextAsset));
        string url = GetBundleURL();
        if (string.IsNullOrEmpty(url))
        {
            Log(LogType.Error, "Development Server URL could not be found.");
            return;
        }
        SetSourceAssetBundleURL(url);
    }

    /// <summary>Sets the base address to a path followed by the platform folder.</summary>
    public static void SetSourceAssetBundleURL(string absolutePath)
    {
        if (!absolutePath.EndsWith('/'))
        {
            absolutePath += "/";
        }
        BaseDownloadingURL = absolutePath + Utility.GetPlatformName() + "/";
    }

    /// <summary>Sets the base address to a folder relative to the streaming-assets address.</summary>
    public static void SetSourceAssetBundleDirectory(string relativePath) => BaseDownloadingURL = GetStreamingAssetsPath() + relativePath;

    /// <summary>The streaming-assets folder.</summary>
    public static string GetBundleURL() => EngineEnv.StreamingAssetsPath;

    /// <summary>The streaming-assets address as a file address.</summary>
    public static string GetStreamingAssetsPath() => "file://" + EngineEnv.StreamingAssetsPath;

    public static bool UsesExternalBundleVariantResolutionMechanism(string baseAssetBundleName) => false;

    public static bool IsAssetBundleDownloaded(string assetBundleName) => m_LoadedAssetBundles.ContainsKey(assetBundleName);

    /// <summary>The base address for a bundle: the first override that answers, else the default.</summary>
    public static string GetAssetBundleBaseDownloadingURL(string bundleName)
    {
        foreach (OverrideBaseDownloadingURLDelegate o in overrideBaseDownloadingURL.ToArray())
        {
            string? res = o(bundleName);
            if (res != null)
            {
                return res;
            }
        }
        return m_BaseDownloadingURL;
    }

    /// <summary>The loaded bundle when it and every recorded dependency have arrived without error; else null.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error))
        {
            return null;
        }
        error = null;
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out LoadedAssetBundle? bundle))
        {
            return null;
        }
        if (!m_Dependencies.TryGetValue(assetBundleName, out string[]? dependencies))
        {
            return bundle;
        }
        foreach (string dependency in dependencies)
        {
            if (m_DownloadingErrors.TryGetValue(dependency, out error))
            {
                return null;
            }
            error = null;
            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                return null;
            }
        }
        return bundle;
    }

    /// <summary>Starts the start-up step: load the manifest bundle named after the platform.</summary>
    public void Initialize()
    {
        InitTaskCount = 2;
        Initialize(Utility.GetPlatformName() ?? "");
    }

    /// <summary>Loads the manifest bundle and queues the task that delivers its manifest.</summary>
    public void Initialize(string manifestAssetBundleName)
    {
        LoadAssetBundle(manifestAssetBundleName, true);
        m_InProgressTasks.Add(new LoadAssetTask(manifestAssetBundleName, ManifestAssetName, typeof(AssetBundleManifest), OnManifestLoaded, null));
        Wake();
    }

    public void OnManifestLoaded(object? asset, object? param)
    {
        InitTaskCount--;
        m_AssetBundleManifest = asset as AssetBundleManifest;
    }

    /// <summary>Requests a task's bundle (after variant remapping) and queues the task.</summary>
    public void LoadAssetAsync(LoadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Log(LogType.Info, "Loading " + task.AssetName + " from " + task.BundleName + " bundle");
        LoadAssetBundle(RemapVariantName(task.BundleName), false);
        m_InProgressTasks.Add(task);
        Wake();
    }

    public void LoadAssetBundle(string assetBundleName) => LoadAssetBundle(assetBundleName, false);

    /// <summary>Requests a bundle and, when its download starts, its dependencies.</summary>
    public void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        Log(LogType.Info, "Loading Asset Bundle " + (isLoadingAssetBundleManifest ? "Manifest: " : ": ") + assetBundleName);
        if (isLoadingAssetBundleManifest)
        {
            LoadAssetBundleInternal(assetBundleName, true);
            return;
        }
        if (m_AssetBundleManifest == null)
        {
            Log(LogType.Error, NotInitialized);
            return;
        }
        if (!LoadAssetBundleInternal(assetBundleName, false))
        {
            LoadDependencies(assetBundleName);
        }
    }

    /// <summary>Counts a loaded bundle, or starts its download; true when no new download was started.</summary>
    protected bool LoadAssetBundleInternal(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out LoadedAssetBundle? bundle))
        {
            bundle.m_ReferencedCount++;
            return true;
        }
        if (m_DownloadingBundles.Contains(assetBundleName))
        {
            return true;
        }
        // A new download retries a failed bundle: while it runs the bundle counts as not yet arrived,
        // so tasks waiting for it are not told of the old failure.
        m_DownloadingErrors.Remove(assetBundleName);
        m_DownloadingBundles.Add(assetBundleName);
        StartRoutine(LoadAssetBundleImplAsync(assetBundleName, isLoadingAssetBundleManifest));
        return false;
    }

    /// <summary>Requests every dependency of a bundle once and records the list under the bundle.</summary>
    protected void LoadDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest == null)
        {
            Log(LogType.Error, NotInitialized);
            return;
        }
        string[] dependencies = m_AssetBundleManifest.GetAllDependencies(assetBundleName);
        if (dependencies.Length == 0)
        {
            return;
        }
        for (int i = 0; i < dependencies.Length; i++)
        {
            dependencies[i] = RemapVariantName(dependencies[i]);
        }
        m_Dependencies[assetBundleName] = dependencies;
        foreach (string dependency in dependencies)
        {
            LoadAssetBundleInternal(dependency, false);
        }
    }

    /// <summary>Releases one hold on a bundle and on its recorded dependencies.</summary>
    public static void UnloadAssetBundle(string assetBundleName)
    {
        assetBundleName = RemapVariantName(assetBundleName);
        UnloadAssetBundleInternal(assetBundleName);
        UnloadDependencies(assetBundleName);
    }

    protected static void UnloadDependencies(string assetBundleName)
    {
        if (!m_Dependencies.TryGetValue(assetBundleName, out string[]? dependencies))
        {
            return;
        }
        foreach (string dependency in dependencies)
        {
            UnloadAssetBundleInternal(dependency);
        }
        m_Dependencies.Remove(assetBundleName);
    }

    protected static void UnloadAssetBundleInternal(string assetBundleName)
    {
        LoadedAssetBundle? bundle = GetLoadedAssetBundle(assetBundleName, out _);
        if (bundle == null)
        {
            return;
        }
        if (--bundle.m_ReferencedCount <= 0)
        {
            bundle.OnUnload();
            m_LoadedAssetBundles.Remove(assetBundleName);
            Log(LogType.Info, assetBundleName + " has been unloaded successfully");
        }
    }

    /// <summary>The variant to use for a bundle name: the best-ranked active variant, else the first listed.</summary>
    public static string RemapVariantName(string assetBundleName)
    {
        if (m_AssetBundleManifest == null)
        {
            return assetBundleName;
        }
        ReadOnlySpan<char> baseName = BaseName(assetBundleName);
        int bestFit = int.MaxValue;
        int bestFitIndex = -1;
        IReadOnlyList<string> withVariant = m_AssetBundleManifest.VariantBundles;
        for (int i = 0; i < withVariant.Count; i++)
        {
            ReadOnlySpan<char> candidate = BaseName(withVariant[i]);
            if (!candidate.SequenceEqual(baseName))
            {
                continue;
            }
            ReadOnlySpan<char> variant = withVariant[i].AsSpan(candidate.Length + 1);
            int found = IndexOfVariant(variant);
            if (found == -1)
            {
                found = NoVariantRank;
            }
            if (found < bestFit)
            {
                bestFit = found;
                bestFitIndex = i;
            }
        }
        if (bestFit == NoVariantRank)
        {
            Log(LogType.Warning, "Ambigious asset bundle variant chosen because there was no matching active variant: " + withVariant[bestFitIndex]);
        }
        return bestFitIndex != -1 ? withVariant[bestFitIndex] : assetBundleName;
    }

    // The name up to its first '.', the whole name without one.
    private static ReadOnlySpan<char> BaseName(string bundleName)
    {
        int dot = bundleName.IndexOf('.');
        return dot < 0 ? bundleName : bundleName.AsSpan(0, dot);
    }

    private static int IndexOfVariant(ReadOnlySpan<char> variant)
    {
        for (int i = 0; i < m_ActiveVariants.Length; i++)
        {
            if (m_ActiveVariants[i] is { } active && variant.SequenceEqual(active))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Polls every task once, in order; a finished task leaves the list, tasks added meanwhile are polled too. Once
    /// every task left waits for a bundle that has not come, it sleeps until a load queues a task or a bundle arrives
    /// or fails.
    /// </summary>
    public override void Update()
    {
        int bundleStates = _bundleStates;
        bool polling = false;
        for (int i = 0; i < m_InProgressTasks.Count;)
        {
            LoadTask task = m_InProgressTasks[i];
            bool waiting;
            try
            {
                waiting = task.Update();
            }
            catch (Exception ex)
            {
                // A throwing callback must not be called again every frame: the task is dropped.
                Engine.Log.Exception(ex);
                waiting = false;
            }
            if (waiting)
            {
                polling |= !task.WaitsForBundle;
                i++;
            }
            else
            {
                // Callbacks only append tasks, so the finished one is still at position i.
                m_InProgressTasks.RemoveAt(i);
            }
        }
        // A bundle that came during the pass may be one an earlier task waits for.
        if (!polling && bundleStates == _bundleStates)
        {
            Sleep();
        }
    }

    // Moves when a bundle arrives or fails, which may end a task's wait.
    private int _bundleStates;

    private void BundleStateChanged()
    {
        _bundleStates++;
        Wake();
    }

    private IEnumerator LoadAssetBundleImplAsync(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        string baseUrl = GetAssetBundleBaseDownloadingURL(assetBundleName);
        if (!baseUrl.EndsWith('/'))
        {
            baseUrl += "/";
        }
        string url = baseUrl + assetBundleName;
        BundleDownload download = isLoadingAssetBundleManifest
            ? Source.Fetch(this, url, null)
            : Source.Fetch(this, url, m_AssetBundleManifest?.GetAssetBundleHash(assetBundleName) ?? "");
        while (!download.IsDone)
        {
            yield return null;
        }
        if (!string.IsNullOrEmpty(download.Error))
        {
            string msg = string.Format("Failed downloading bundle {0} from {1}: {2}", assetBundleName, url, download.Error);
            Engine.Log.Error("msg:" + msg);
            m_DownloadingErrors[assetBundleName] = msg;
            BundleStateChanged();
        }
        else if (download.Bundle == null)
        {
            Engine.Log.Error(string.Format("{0} is not a valid asset bundle.", assetBundleName));
        }
        else
        {
            if (assetBundleName == Utility.GetPlatformName())
            {
                InitTaskCount--;
            }
            m_LoadedAssetBundles[assetBundleName] = new LoadedAssetBundle(download.Bundle);
            BundleStateChanged();
        }
        m_DownloadingBundles.Remove(assetBundleName);
    }

    private static void Log(LogType logType, string text)
    {
        if (logType == LogType.Error)
        {
            Engine.Log.Error(Prefix + text);
        }
        else if (m_LogMode == LogMode.All)
        {
            if (logType == LogType.Warning)
            {
                Engine.Log.Warning(Prefix + text);
            }
            else
            {
                Engine.Log.Info(Prefix + text);
            }
        }
    }
}
