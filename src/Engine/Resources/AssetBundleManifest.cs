using Engine.Json;

namespace Engine.Resources;

/// <summary>
/// The bundle manifest: every bundle's content hash and dependencies. A bundle whose name has a '.'
/// is a variant ("court.hd"): the part after the first '.' names the variant.
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    private readonly List<Entry> _bundles;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);

    private AssetBundleManifest(List<Entry> bundles)
    {
        _bundles = bundles;
        VariantBundles = bundles.Where(b => b.name.Contains('.')).Select(b => b.name).ToArray();
        foreach (Entry e in bundles)
        {
            if (!AssetPaths.IsSafeRelative(e.name))
            {
                throw new JsonRecordException("manifest: \"" + e.name + "\" is not a valid bundle name");
            }
            if (!_byName.TryAdd(e.name, e))
            {
                throw new JsonRecordException("manifest: bundle \"" + e.name + "\" is listed twice");
            }
        }
    }

    /// <summary>Every bundle name, in manifest order.</summary>
    public string[] GetAllAssetBundles() => _bundles.Select(b => b.name).ToArray();

    /// <summary>The bundles that are variants (their names hold a '.'), in manifest order.</summary>
    public string[] GetAllAssetBundlesWithVariant() => VariantBundles.ToArray();

    /// <summary>The variant bundles as <see cref="GetAllAssetBundlesWithVariant"/> lists them, without a copy: every bundle load asks.</summary>
    public IReadOnlyList<string> VariantBundles { get; }

    /// <summary>The bundle's content hash (empty for an unknown bundle).</summary>
    public string GetAssetBundleHash(string bundleName) => _byName.TryGetValue(bundleName, out Entry? e) ? e.hash : "";

    /// <summary>The bundles this one names directly.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out Entry? e) ? e.dependencies.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle this one needs, directly or through others, each once, nearest first; never itself.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
        {
            foreach (string dep in GetDirectDependencies(queue.Dequeue()))
            {
                if (seen.Add(dep))
                {
                    result.Add(dep);
                    queue.Enqueue(dep);
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>Reads a manifest from its JSON text.</summary>
    public static AssetBundleManifest Parse(string json)
    {
        File f = JsonRecords.FromJson<File>(json);
        foreach (Entry e in f.bundles)
        {
            e.dependencies ??= new List<string>();
            e.hash ??= "";
        }
        return new AssetBundleManifest(f.bundles);
    }

    internal static object FromSource(AssetSource src) => Parse(src.Text);

    internal sealed class File
    {
        public List<Entry> bundles = new();
    }

    internal sealed class Entry
    {
        public string name = "";
        public string hash = "";
        public List<string> dependencies = new();
    }
}
