namespace Engine.Resources;

/// <summary>A loaded bundle: named assets read from one bundle folder, decoded on first load.</summary>
public sealed class AssetBundle
{
    /// <summary>Name of the marker file that makes a folder a bundle; it holds {"name": bundle name}.</summary>
    public const string MarkerFile = "_bundle.json";

    private readonly Dictionary<string, List<(AssetLoaders.Kind Kind, AssetSource Source)>> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), object> _decoded = new();

    /// <summary>Creates a bundle from asset files; files of unknown kinds are left out.</summary>
    public AssetBundle(string name, IEnumerable<AssetSource> files)
    {
        Name = name;
        foreach (AssetSource f in files)
        {
            if (!AssetLoaders.TryClassify(f.FileName, out string assetName, out AssetLoaders.Kind kind))
            {
                continue;
            }
            var src = new AssetSource(assetName, f.FileName, f.Bytes, f.Directory);
            if (!_entries.TryGetValue(assetName, out var list))
            {
                _entries[assetName] = list = new();
            }
            list.Add((kind, src));
        }
    }

    /// <summary>Frames an asynchronous asset load takes; at least 1.</summary>
    public static int AsyncLoadFrames { get; set; } = 1;

    /// <summary>The bundle name its marker gives.</summary>
    public string Name { get; }

    /// <summary>True once released; loads then find nothing, assets already taken stay valid.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>True when the bundle has an asset of that name.</summary>
    public bool Contains(string assetName) => !IsUnloaded && _entries.ContainsKey(assetName);

    /// <summary>Every asset name, sorted.</summary>
    public string[] GetAllAssetNames() => _entries.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>Loads an asset by name, of the given type when one is given; null when there is none.</summary>
    public object? LoadAsset(string assetName, Type? type = null)
    {
        if (IsUnloaded || assetName == null || !_entries.TryGetValue(assetName, out var list))
        {
            return null;
        }
        foreach ((AssetLoaders.Kind kind, AssetSource src) in list)
        {
            if (!AssetLoaders.Serves(kind, type))
            {
                continue;
            }
            if (_decoded.TryGetValue((assetName, kind.Suffix), out object? cached))
            {
                return cached;
            }
            try
            {
                object asset = AssetLoaders.Decode(kind, src);
                _decoded[(assetName, kind.Suffix)] = asset;
                return asset;
            }
            catch (Exception ex) when (ex is Json.JsonRecordException or FormatException)
            {
                Log.Error("Asset " + src.FileName + " of bundle " + Name + " could not be read: " + ex.Message);
            }
        }
        return null;
    }

    /// <summary>Loads an asset as a T; null when there is none of that type.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>Starts a load that completes after <see cref="AsyncLoadFrames"/> frames.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type? type = null) =>
        new(this, assetName, type, Time.FrameCount + Math.Max(1, AsyncLoadFrames));

    /// <summary>Releases the bundle; the assets already taken from it stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        _entries.Clear();
        if (unloadAllLoadedObjects)
        {
            _decoded.Clear();
        }
    }
}
