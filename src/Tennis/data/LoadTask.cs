namespace BundleKit;

/// <summary>A request the bundle manager polls once per frame until its bundle (and asset) is there.</summary>
public abstract class LoadTask
{
    protected string m_BundleName;
    protected string m_AssetName;

    /// <summary>The bundle's recorded error as of the last poll; null when there is none.</summary>
    public string? m_DownloadingError;

    protected LoadTask(string bundleName, string assetName)
    {
        m_BundleName = bundleName;
        m_AssetName = assetName;
    }

    public string BundleName => m_BundleName;

    public string AssetName => m_AssetName;

    /// <summary>One poll; true while the task must still wait.</summary>
    public abstract bool Update();

    /// <summary>
    /// True while the task waits for nothing but its bundle (and its dependencies) to arrive or fail: until a bundle
    /// does, another poll answers the same. False, as here, keeps the task polled every frame.
    /// </summary>
    public virtual bool WaitsForBundle => false;
}
