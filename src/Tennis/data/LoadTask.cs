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
}
