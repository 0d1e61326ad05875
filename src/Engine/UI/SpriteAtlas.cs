using System.Numerics;
using System.Text.Json;

namespace Engine.UI;

/// <summary>A set of named sprites on one texture, read from a JSON description beside its PNG.</summary>
/// <remarks>
/// The JSON holds "texture" (file name next to the JSON), "width", "height" and "sprites": a list of
/// {"name", "x", "y", "w", "h"} in pixels from the upper-left corner, with an optional "border" [left, bottom, right, top].
/// </remarks>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, UiTexture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public UiTexture Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>The named sprite, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out Sprite? s) ? s : null;

    /// <summary>Adds or replaces a sprite.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    private static readonly Dictionary<string, SpriteAtlas?> s_byTexture = new(StringComparer.Ordinal);

    /// <summary>The UI atlas described by "name.atlas.json" beside a texture "name.png", or null; read once.</summary>
    public static SpriteAtlas? ForTexture(string texturePath)
    {
        lock (s_byTexture)
        {
            if (s_byTexture.TryGetValue(texturePath, out SpriteAtlas? a))
            {
                return a;
            }
            string json = Path.ChangeExtension(texturePath, null) + ".atlas.json";
            try
            {
                a = File.Exists(json) ? Load(json) : null;
            }
            catch (InvalidDataException ex)
            {
                Log.Warning(ex.Message);
                a = null;
            }
            s_byTexture[texturePath] = a;
            return a;
        }
    }

    /// <summary>Reads an atlas file; the texture path is resolved next to it.</summary>
    public static SpriteAtlas Load(string jsonPath) =>
        Parse(File.ReadAllText(jsonPath), Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".", Path.GetFileName(jsonPath).Split('.')[0]);

    /// <summary>Parses an atlas description; throws <see cref="InvalidDataException"/> on a malformed one.</summary>
    public static SpriteAtlas Parse(string json, string folder, string name)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            string textureFile = root.GetProperty("texture").GetString() ?? throw new InvalidDataException("texture is null");
            if (Path.IsPathRooted(textureFile) || textureFile.Contains(".."))
            {
                throw new InvalidDataException("The atlas texture must be a file beside the atlas: " + textureFile);
            }
            int tw = root.TryGetProperty("width", out JsonElement we) ? we.GetInt32() : 0;
            int th = root.TryGetProperty("height", out JsonElement he) ? he.GetInt32() : 0;
            UiTexture texture = UiTexture.ForFile(Path.Combine(folder, textureFile), tw, th);
            var atlas = new SpriteAtlas(name, texture);
            foreach (JsonElement s in root.GetProperty("sprites").EnumerateArray())
            {
                var rect = new UiRect(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(), s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || (tw > 0 && rect.XMax > tw) || (th > 0 && rect.YMax > th))
                {
                    throw new InvalidDataException("Sprite outside its texture: " + s.GetProperty("name").GetString());
                }
                Vector4 border = Vector4.Zero;
                if (s.TryGetProperty("border", out JsonElement b))
                {
                    border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                }
                atlas.Add(new Sprite(s.GetProperty("name").GetString() ?? "", texture, rect, border));
            }
            return atlas;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("Malformed sprite atlas '" + name + "': " + ex.Message, ex);
        }
    }
}
