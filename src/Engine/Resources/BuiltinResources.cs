namespace Engine.Resources;

/// <summary>
/// The game's built-in resources: files under the data folder addressed by a path without suffix
/// ("GDSData/physics" is GDSData/physics.json). Decoded assets are cached by file.
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, object> s_cache = new(StringComparer.Ordinal);

    /// <summary>Loads the resource at a path, of the given type when one is given; null when there is none.</summary>
    public static object? Load(string path, Type? type = null)
    {
        if (!AssetPaths.IsSafeRelative(path))
        {
            return null;
        }
        string root = EngineEnv.DataPath;
        int slash = path.LastIndexOf('/');
        string dir = slash < 0 ? root : Path.Combine(root, path[..slash].Replace('/', Path.DirectorySeparatorChar));
        string stem = slash < 0 ? path : path[(slash + 1)..];
        if (!Directory.Exists(dir))
        {
            return null;
        }
        foreach (AssetLoaders.Kind kind in AssetLoaders.All)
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
        }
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
