namespace Engine.Resources;

/// <summary>Where bundles come from; swapped in tests for a source whose fetches finish when the test says.</summary>
public interface IBundleSource
{
    /// <summary>
    /// Starts fetching the bundle at an address, its routines running on the host. With a hash the fetch may
    /// reuse a copy cached under that hash; without one it is a plain read.
    /// </summary>
    BundleDownload Fetch(Component host, string address, string? hash);
}
