using Engine.Resources;

namespace BundleKit;

/// <summary>A bundle that has arrived, with the number of requests that hold it.</summary>
public class LoadedAssetBundle
{
    public AssetBundle m_AssetBundle;
    public int m_ReferencedCount;

    public LoadedAssetBundle(AssetBundle assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }

    /// <summary>Raised when the bundle is unloaded.</summary>
    public event Action? unload;

    /// <summary>Releases the bundle, keeping the assets already taken from it, then tells the subscribers.</summary>
    public void OnUnload()
    {
        m_AssetBundle.Unload(false);
        unload?.Invoke();
    }
}
