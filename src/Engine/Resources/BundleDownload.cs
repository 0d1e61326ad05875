namespace Engine.Resources;

/// <summary>A bundle fetch under way; poll it (or yield it) until done, then read its error or bundle.</summary>
public sealed class BundleDownload : IWaitable
{
    /// <summary>Creates a fetch of an address.</summary>
    public BundleDownload(string address) => Address = address;

    /// <summary>Where the bundle is fetched from.</summary>
    public string Address { get; }

    /// <summary>True once the fetch has succeeded or failed.</summary>
    public bool IsDone { get; private set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;

    /// <summary>The failure text once done, or null when the fetch succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The bundle once done; null when the fetch failed or the data was not a bundle.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Completes the fetch with its data (null: the data was not a bundle).</summary>
    public void Complete(AssetBundle? bundle)
    {
        if (IsDone)
        {
            return;
        }
        Bundle = bundle;
        IsDone = true;
    }

    /// <summary>Completes the fetch with a failure.</summary>
    public void Fail(string error)
    {
        if (IsDone)
        {
            return;
        }
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        IsDone = true;
    }
}
