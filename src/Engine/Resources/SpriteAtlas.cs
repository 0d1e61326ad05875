/*
 * Builds a fixed set of sprites, looked up by name, from a JSON description. FromDescription is
 * the only way to make an atlas: it parses the text, resolves the texture path, then checks and
 * adds each row. A bad row throws, so a caller gets a complete atlas or none.
 */
using Engine.Json;

namespace Engine.Resources;

/// <summary>A set of named sprites cut from one texture.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private SpriteAtlas(string name, string? texture)
    {
        Name = name;
        TextureFile = texture;
    }

    /// <summary>Absolute path of the atlas texture, or null for flat-colour sprites.</summary>
    public string? TextureFile { get; }

    /// <summary>Number of sprites in the atlas.</summary>
    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out Sprite? s) ? s : null;

    /// <summary>Every sprite name, in file order.</summary>
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    internal sealed class Description
    {
        public string texture = "";
        public List<SpriteRow> sprites = new();
    }

    internal sealed class SpriteRow
    {
        public string name = "";
        public int x;
        public int y;
        public int w;
        public int h;
        public string? color;
    }

    internal static SpriteAtlas FromDescription(AssetSource src)
    {
        Description d = JsonRecords.FromJson<Description>(src.Text);
        string? texture = null;
        // Without a texture name the path stays null, and the source then needs no folder.
        if (!string.IsNullOrEmpty(d.texture))
        {
            if (src.Directory == null)
            {
                throw new JsonRecordException(src.FileName + ": a texture needs a folder");
            }
            texture = AssetPaths.ResolveCompanion(src.Directory, d.texture);
        }
        // Made before its sprites because each one keeps a reference back to it.
        var atlas = new SpriteAtlas(src.Name, texture);
        foreach (SpriteRow r in d.sprites)
        {
            // A width of 0 passes and -1 throws; x and y are taken as given.
            if (string.IsNullOrEmpty(r.name) || r.w < 0 || r.h < 0)
            {
                throw new JsonRecordException(src.FileName + ": a sprite needs a name and a non-negative size");
            }
            // TryAdd refuses a taken name instead of replacing the earlier sprite. Names compare
            // ordinally, so "Ball" and "ball" can both exist.
            if (!atlas._sprites.TryAdd(r.name, new Sprite(r.name, atlas, r.x, r.y, r.w, r.h, r.color)))
            {
                throw new JsonRecordException(src.FileName + ": sprite \"" + r.name + "\" appears twice");
            }
        }
        return atlas;
    }
}
