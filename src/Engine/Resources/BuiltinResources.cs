namespace Engine.Resources;

/// <summary>
/// The game's built-in resources: files under the data folder addressed by a path without suffix
/// ("GDSData/physics" is GDSData/physics.json). Decoded assets are cached by file.
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, object> s_cache = new(StringComparer.Ordinal);

    // What a (data folder, path, type) request found, so a repeated load (every sprite of every window made at each
    // match) asks the file system nothing. Built-in files do not change while the game runs; the asset kinds can,
    // so the answers are kept with the kinds they were found under.
    private static readonly FoundAssets s_found = new();

    /// <summary>Loads the resource at a path, of the given type when one is given; null when there is none.</summary>
    public static object? Load(string path, Type? type = null)
    {
        string root = EngineEnv.DataPath;
        IReadOnlyList<AssetLoaders.Kind> kinds = AssetLoaders.All;
        lock (s_cache)
        {
            if (!ReferenceEquals(kinds, s_found.Kinds))
            {
                s_found.Assets.Clear();
                s_found.Kinds = kinds;
            }
            else if (s_found.Assets.TryGetValue((root, path, type), out object? found))
            {
                return found;
            }
        }
        object? asset = Find(root, path, type, kinds);
        if (asset != null)
        {
            lock (s_cache)
            {
                if (ReferenceEquals(kinds, s_found.Kinds))
                {
                    s_found.Assets[(root, path, type)] = asset;
                }
            }
        }
        return asset;
    }

    private static object? Find(string root, string path, Type? type, IReadOnlyList<AssetLoaders.Kind> kinds)
    {
        if (!AssetPaths.IsSafeRelative(path))
        {
            return null;
        }
        int slash = path.LastIndexOf('/');
        string dir = slash < 0 ? root : Path.Combine(root, path[..slash].Replace('/', Path.DirectorySeparatorChar));
        string stem = slash < 0 ? path : path[(slash + 1)..];
        if (!Directory.Exists(dir))
        {
            return null;
        }
        foreach (AssetLoaders.Kind kind in kinds)
        {
            if (!AssetLoaders.Serves(kind, type))
            {
                continue;
            }
            string file = Path.Combine(dir, stem + kind.Suffix);
            if (!File.Exists(file))
            {
                continue;
            }
            lock (s_cache)
            {
                if (s_cache.TryGetValue(file, out object? cached))
                {
                    return cached;
                }
            }
            object? asset = Decode(kind, file, stem, dir);
            if (asset != null)
            {
                lock (s_cache)
                {
                    s_cache[file] = asset;
                }
                return asset;
            }
        }
        return null;
    }

    /// <summary>Loads the resource at a path as a T; null when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Forgets every decoded resource so the next load reads the files again.</summary>
    public static void ClearCache()
    {
        lock (s_cache)
        {
            s_cache.Clear();
            s_found.Assets.Clear();
        }
    }

    private sealed class FoundAssets
    {
        public readonly Dictionary<(string Root, string Path, Type? Type), object> Assets = new();
        public IReadOnlyList<AssetLoaders.Kind>? Kinds;
    }

    private static object? Decode(AssetLoaders.Kind kind, string file, string stem, string dir)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            return AssetLoaders.Decode(kind, new AssetSource(stem, stem + kind.Suffix, bytes, dir));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Json.JsonRecordException or FormatException)
        {
            Log.Error("Resource " + file + " could not be read: " + ex.Message);
            return null;
        }
    }
}
