namespace Engine.Resources;

/// <summary>
/// The registry of asset kinds: a file suffix, the type of asset it decodes to and the decoder.
/// Content types owned by other layers (behaviour trees, ...) register their own kinds here.
/// </summary>
public static class AssetLoaders
{
    /// <summary>One registered asset kind.</summary>
    public sealed class Kind
    {
        internal Kind(string suffix, Type assetType, Func<AssetSource, object> load)
        {
            Suffix = suffix;
            AssetType = assetType;
            Load = load;
        }

        /// <summary>The file-name ending, including its leading dot (".tpl.json").</summary>
        public string Suffix { get; }

        /// <summary>The type the decoder returns.</summary>
        public Type AssetType { get; }

        /// <summary>Decodes one file; throws when the content is malformed.</summary>
        public Func<AssetSource, object> Load { get; }
    }

    private static readonly object s_lock = new();
    private static Kind[] s_kinds = Array.Empty<Kind>();

    static AssetLoaders()
    {
        Register(".tpl.json", typeof(ObjectTemplate), ObjectTemplate.FromSource);
        Register(".atlas.json", typeof(SpriteAtlas), SpriteAtlas.FromDescription);
        Register(".clip.json", typeof(AudioClip), AudioClip.FromDescription);
        Register(".asset.json", typeof(SettingsAsset), s => new SettingsAsset(s.Name, s.Text));
        Register(".manifest.json", typeof(AssetBundleManifest), AssetBundleManifest.FromSource);
        foreach (string sound in new[] { ".wav", ".ogg", ".mp3" })
        {
            Register(sound, typeof(AudioClip), s => new AudioClip(s.Name, s.Directory == null ? null : Path.Combine(s.Directory, s.FileName), 0f));
        }
        foreach (string text in new[] { ".json", ".txt", ".bytes", ".csv" })
        {
            Register(text, typeof(TextAsset), s => new TextAsset(s.Name, s.Bytes));
        }
    }

    /// <summary>Adds an asset kind; a suffix can be registered once.</summary>
    public static void Register(string suffix, Type assetType, Func<AssetSource, object> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        if (suffix[0] != '.')
        {
            throw new ArgumentException("A suffix starts with a dot.", nameof(suffix));
        }
        lock (s_lock)
        {
            foreach (Kind k in s_kinds)
            {
                if (string.Equals(k.Suffix, suffix, StringComparison.OrdinalIgnoreCase))
                {
                    throw new InvalidOperationException("Asset suffix " + suffix + " is already registered.");
                }
            }
            // Longest suffix first, so "x.tpl.json" is a template and not plain text.
            var next = new List<Kind>(s_kinds) { new Kind(suffix, assetType, load) };
            next.Sort((a, b) => b.Suffix.Length.CompareTo(a.Suffix.Length));
            s_kinds = next.ToArray();
        }
    }

    /// <summary>Every registered kind, longest suffix first.</summary>
    public static IReadOnlyList<Kind> All => s_kinds;

    /// <summary>True when a kind with this suffix is registered.</summary>
    public static bool IsRegistered(string suffix)
    {
        foreach (Kind k in s_kinds)
        {
            if (string.Equals(k.Suffix, suffix, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Splits a file name into asset name and kind; false when no kind matches.</summary>
    public static bool TryClassify(string fileName, out string assetName, out Kind kind)
    {
        foreach (Kind k in s_kinds)
        {
            if (fileName.Length > k.Suffix.Length && fileName.EndsWith(k.Suffix, StringComparison.OrdinalIgnoreCase))
            {
                assetName = fileName[..^k.Suffix.Length];
                kind = k;
                return true;
            }
        }
        assetName = "";
        kind = null!;
        return false;
    }

    /// <summary>True when an asset of this kind can answer a request for the given type (null: any type).</summary>
    public static bool Serves(Kind kind, Type? requested) => requested == null || requested.IsAssignableFrom(kind.AssetType);

    /// <summary>Decodes a file of a kind and names the result; malformed content throws.</summary>
    public static object Decode(Kind kind, AssetSource source)
    {
        object asset = kind.Load(source);
        if (asset is Asset a)
        {
            a.Name = source.Name;
        }
        return asset;
    }
}
