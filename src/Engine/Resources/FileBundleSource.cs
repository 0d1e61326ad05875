using System.Collections;
using Engine.Json;

namespace Engine.Resources;

/// <summary>
/// Bundles as folders on disk: the address is the folder, which holds the marker file and the asset files.
/// The files are read one per frame on the host's routines; a fetch with a hash reuses the files read under it.
/// </summary>
public sealed class FileBundleSource : IBundleSource
{
    private readonly Dictionary<(string, string), AssetSource[]> _cache = new();

    /// <summary>The source the game uses.</summary>
    public static FileBundleSource Shared { get; } = new();

    /// <summary>Number of folder reads started (cache hits excluded).</summary>
    public int ReadCount { get; private set; }

    /// <inheritdoc />
    public BundleDownload Fetch(Component host, string address, string? hash)
    {
        ArgumentNullException.ThrowIfNull(host);
        var download = new BundleDownload(address);
        host.StartRoutine(Run(download, address, hash));
        return download;
    }

    /// <summary>Forgets the cached bundle files.</summary>
    public void ClearCache() => _cache.Clear();

    private IEnumerator Run(BundleDownload download, string address, string? hash)
    {
        // The fetch always completes in a later frame, as a real download would.
        yield return null;
        string folder = address.StartsWith("file://", StringComparison.Ordinal) ? address["file://".Length..] : address;
        if (folder.Replace('\\', '/').Split('/').Contains(".."))
        {
            download.Fail("the address leaves the bundle folder");
            yield break;
        }
        if (hash != null && _cache.TryGetValue((folder, hash), out AssetSource[]? cached))
        {
            download.Complete(ToBundle(cached));
            yield break;
        }
        if (!Directory.Exists(folder))
        {
            download.Fail("Cannot open " + folder + ": no such bundle folder");
            yield break;
        }
        ReadCount++;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            download.Fail(ex.Message);
            yield break;
        }
        Array.Sort(files, StringComparer.Ordinal);
        var sources = new List<AssetSource>();
        foreach (string file in files)
        {
            try
            {
                sources.Add(new AssetSource(Path.GetFileName(file), Path.GetFileName(file), File.ReadAllBytes(file), folder));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                download.Fail(ex.Message);
                yield break;
            }
            yield return null;
        }
        AssetSource[] read = sources.ToArray();
        if (hash != null && ToBundle(read) != null)
        {
            _cache[(folder, hash)] = read;
        }
        download.Complete(ToBundle(read));
    }

    /// <summary>The bundle the files make, or null when the marker is missing or malformed.</summary>
    internal static AssetBundle? ToBundle(AssetSource[] files)
    {
        AssetSource? marker = files.FirstOrDefault(f => f.FileName == AssetBundle.MarkerFile);
        if (marker == null)
        {
            return null;
        }
        Marker m;
        try
        {
            m = JsonRecords.FromJson<Marker>(marker.Text);
        }
        catch (JsonRecordException)
        {
            return null;
        }
        if (string.IsNullOrEmpty(m.name))
        {
            return null;
        }
        return new AssetBundle(m.name, files.Where(f => f.FileName != AssetBundle.MarkerFile));
    }

    internal sealed class Marker
    {
        public string name = "";
    }
}
