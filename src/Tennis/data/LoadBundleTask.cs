using Engine.Resources;

namespace BundleKit;

/// <summary>Waits for a bundle, then hands its handle to the callback.</summary>
public class LoadBundleTask : LoadTask
{
    /// <summary>Called once: with the bundle when it is there, with null when it or a dependency failed.</summary>
    public delegate void OnBundleLoaded(AssetBundle? bundle, string bundleName);

    private readonly OnBundleLoaded? m_Callback;

    public LoadBundleTask(string bundleName, OnBundleLoaded? callback) : base(bundleName, "")
    {
        m_Callback = callback;
    }

    public override bool WaitsForBundle => true;

    public override bool Update()
    {
        LoadedAssetBundle? bundle = BundleMgr.GetLoadedAssetBundle(m_BundleName, out m_DownloadingError);
        if (bundle != null)
        {
            m_Callback?.Invoke(bundle.m_AssetBundle, m_BundleName);
            return false;
        }
        if (m_DownloadingError != null)
        {
            m_Callback?.Invoke(null, m_BundleName);
            return false;
        }
        return true;
    }
}
