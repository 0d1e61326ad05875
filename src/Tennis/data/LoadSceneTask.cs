namespace BundleKit;

/// <summary>Waits for a scene's bundle, then tells the callback the scene can be loaded.</summary>
public class LoadSceneTask : LoadTask
{
    /// <summary>Called once: with the scene name when its bundle is there, with null when the bundle failed.</summary>
    public delegate void OnSceneLoaded(string? sceneName);

    private readonly OnSceneLoaded? m_Callback;

    public LoadSceneTask(string bundleName, string sceneName, OnSceneLoaded? callback) : base(bundleName, sceneName)
    {
        m_Callback = callback;
    }

    public override bool WaitsForBundle => true;

    public override bool Update()
    {
        LoadedAssetBundle? bundle = BundleMgr.GetLoadedAssetBundle(m_BundleName, out m_DownloadingError);
        if (bundle != null)
        {
            m_Callback?.Invoke(m_AssetName);
            return false;
        }
        if (m_DownloadingError != null)
        {
            m_Callback?.Invoke(null);
            return false;
        }
        return true;
    }
}
