using Engine.Resources;

namespace BundleKit;

/// <summary>Waits for a bundle, loads one asset from it asynchronously and hands the asset to the callback.</summary>
public class LoadAssetTask : LoadTask
{
    /// <summary>Called once: with the asset (null when the bundle lacks it or failed) and the caller's parameter.</summary>
    public delegate void OnAssetLoaded(object? asset, object? param);

    private readonly Type? m_Type;
    private readonly OnAssetLoaded? m_Callback;
    private readonly object? m_Param;
    private AssetBundleRequest? m_Request;

    public LoadAssetTask(string bundleName, string assetName, Type? type, OnAssetLoaded? callback, object? param)
        : base(bundleName, assetName)
    {
        // Scene objects load from what makes them: an object template or a model file.
        m_Type = type == typeof(Engine.GameObject) ? typeof(ISceneObjectAsset) : type;
        m_Callback = callback;
        m_Param = param;
    }

    // Once its asset request runs, it waits for the request, which no bundle's arrival tells of.
    public override bool WaitsForBundle => m_Request == null;

    public override bool Update()
    {
        // A running request is waited for; starting a fresh one each poll would never let a slow load finish.
        if (m_Request != null)
        {
            if (!m_Request.IsDone)
            {
                return true;
            }
            m_Callback?.Invoke(m_Request.Asset, m_Param);
            return false;
        }
        LoadedAssetBundle? bundle = BundleMgr.GetLoadedAssetBundle(m_BundleName, out m_DownloadingError);
        if (bundle == null)
        {
            if (m_DownloadingError != null)
            {
                m_Callback?.Invoke(null, m_Param);
                return false;
            }
            return true;
        }
        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return true;
    }
}
