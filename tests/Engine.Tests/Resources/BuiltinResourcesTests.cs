/*
 * Checks how resource paths turn into assets: which file a path and a requested type select, what
 * the cache remembers, and how atlases, clips and newly registered kinds load. Tests write small
 * files into a TempDataFolder, which also becomes the engine's data folder, and then call
 * BuiltinResources.Load. The double extension of a file, such as .tpl.json or .atlas.json, decides
 * the kind of asset. The cache, the loader registry and the log event are static, so tests that
 * touch them must allow for state shared across the process.
 */
using Engine.Resources;

namespace Engine.Tests.Resources;

public class BuiltinResourcesTests
{
    /// <summary>
    /// A null expectation means that Load answers null and does not throw. The path through
    /// GDSData/.. is refused although it would end at an existing file inside the data folder, so
    /// parent steps are rejected as such, and so is a backslash as separator.
    /// </summary>
    [Theory]
    [InlineData("GDSData/physics", null, typeof(TextAsset))]
    [InlineData("UIKit/UIManage", null, typeof(ObjectTemplate))]
    [InlineData("UIKit/UIManage", typeof(ObjectTemplate), typeof(ObjectTemplate))]
    [InlineData("UIKit/UIManage", typeof(TextAsset), typeof(TextAsset))]
    [InlineData("Atlas/icons", typeof(SpriteAtlas), typeof(SpriteAtlas))]
    [InlineData("Sound/click", typeof(AudioClip), typeof(AudioClip))]
    [InlineData("Settings/sdk", null, typeof(SettingsAsset))]
    [InlineData("GDSData/physics", typeof(ObjectTemplate), null)]
    [InlineData("GDSData/missing", null, null)]
    [InlineData("Nowhere/physics", null, null)]
    [InlineData("../outside", null, null)]
    [InlineData("/etc/passwd", null, null)]
    [InlineData("GDSData/../UIKit/UIManage", null, null)]
    [InlineData("GDSData\\physics", null, null)]
    public void A_path_loads_the_file_of_the_requested_kind(string path, Type? requested, Type? expected)
    {
        using var data = new TempDataFolder();
        data.Write("GDSData/physics.json", "[{\"name\":\"gravity\",\"value\":-9.8}]");
        data.Write("UIKit/UIManage.tpl.json", "{\"name\":\"UIManage\"}");
        // Shares its path with the template above. With no type requested the template wins, and
        // asking for TextAsset reaches this plain file.
        data.Write("UIKit/UIManage.json", "plain");
        data.Write("Atlas/icons.atlas.json", "{\"sprites\":[{\"name\":\"a\",\"w\":4,\"h\":4}]}");
        data.Write("Sound/click.clip.json", "{\"length\":0.25}");
        data.Write("Settings/sdk.asset.json", "{\"appId\":\"x\"}");
        // Places a real file in the temp folder, so that a null for ../outside need not come from
        // the file simply being absent.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.json"), "no");

        object? asset = BuiltinResources.Load(path, requested);

        Assert.Equal(expected, asset?.GetType());
    }

    [Fact]
    public void A_loaded_resource_keeps_its_name_text_and_is_cached()
    {
        using var data = new TempDataFolder();
        // The text starts with a byte order mark, which must not show up in Text. The name is the
        // last part of the path, without the extension.
        data.Write("GDSData/court.json", "\uFEFF[1]");
        var first = BuiltinResources.Load<TextAsset>("GDSData/court");
        Assert.Equal(("court", "[1]"), (first!.Name, first.Text));
        Assert.Same(first, BuiltinResources.Load("GDSData/court"));
    }

    [Fact]
    public void A_found_resource_is_answered_from_memory_per_folder_and_kind_until_the_cache_is_cleared()
    {
        using var data = new TempDataFolder();
        string file = data.Write("GDSData/court.json", "[1]");
        TextAsset first = BuiltinResources.Load<TextAsset>("GDSData/court")!;
        Assert.Same(first, BuiltinResources.Load("GDSData/court"));
        // With the file gone, the following loads can only be answered from memory, whether a type
        // is given or not.
        File.Delete(file);
        Assert.Same(first, BuiltinResources.Load<TextAsset>("GDSData/court"));
        Assert.Same(first, BuiltinResources.Load("GDSData/court"));
        // The remembered text asset must not be returned for another kind, so this request finds
        // nothing.
        Assert.Null(BuiltinResources.Load<ObjectTemplate>("GDSData/court"));

        // The second folder holds the same path with other content. Getting [2] shows that the
        // cache tells folders apart.
        using (var other = new TempDataFolder())
        {
            other.Write("GDSData/court.json", "[2]");
            Assert.Equal("[2]", BuiltinResources.Load<TextAsset>("GDSData/court")!.Text);
        }
        // Points back at the first folder explicitly, because creating the second one moved the
        // data path. Once the cache is cleared, the deleted file can no longer be found.
        EngineEnv.DataPath = data.Root;
        BuiltinResources.ClearCache();
        Assert.Null(BuiltinResources.Load("GDSData/court"));
    }

    /// <summary>
    /// The rows are a repeated sprite name, a texture outside the atlas's folder, a sprite without
    /// a name, and a sprites value that is not an array.
    /// </summary>
    [Theory]
    [InlineData("{\"sprites\":[{\"name\":\"a\"},{\"name\":\"a\"}]}")]
    [InlineData("{\"texture\":\"../x.png\"}")]
    [InlineData("{\"sprites\":[{\"w\":1}]}")]
    [InlineData("{\"sprites\":5}")]
    public void A_malformed_atlas_is_logged_and_loads_nothing(string json)
    {
        using var data = new TempDataFolder();
        data.Write("Atlas/bad.atlas.json", json);
        var errors = new List<string>();
        // Keeps errors only, so that messages of other types do not affect the count of exactly
        // one.
        LogCallback onLog = (text, _, type) => { if (type == LogType.Error) { errors.Add(text); } };
        Log.MessageReceived += onLog;
        try
        {
            Assert.Null(BuiltinResources.Load("Atlas/bad"));
        }
        finally
        {
            // The event is static and would keep calling this handler during later tests.
            Log.MessageReceived -= onLog;
        }
        Assert.Single(errors);
    }

    [Fact]
    public void Atlas_sprites_and_clip_files_resolve_inside_their_folder()
    {
        using var data = new TempDataFolder();
        // The texture is given relative to the atlas's own folder, so it resolves to
        // Atlas/icons.png under the data root; the clip's sound file follows the same rule.
        data.Write("Atlas/icons.atlas.json", "{\"texture\":\"icons.png\",\"sprites\":[{\"name\":\"chest01\",\"x\":1,\"y\":2,\"w\":3,\"h\":4,\"color\":\"#ff0000\"}]}");
        data.Write("Sound/hit.clip.json", "{\"file\":\"hit.wav\",\"length\":0.5}");
        SpriteAtlas atlas = BuiltinResources.Load<SpriteAtlas>("Atlas/icons")!;
        Sprite s = atlas.GetSprite("chest01")!;
        Assert.Equal((1, 2, 3, 4, "#ff0000"), (s.X, s.Y, s.Width, s.Height, s.Color));
        Assert.Equal(Path.Combine(data.Root, "Atlas", "icons.png"), atlas.TextureFile);
        Assert.Null(atlas.GetSprite("chest02"));
        AudioClip clip = BuiltinResources.Load<AudioClip>("Sound/hit")!;
        Assert.Equal((Path.Combine(data.Root, "Sound", "hit.wav"), 0.5f), (clip.SoundFile, clip.Length));
    }

    public sealed class TreeAsset
    {
        public string Text = "";
    }

    [Fact]
    public void Other_layers_register_their_own_asset_kinds()
    {
        using var data = new TempDataFolder();
        // Registrations last for the whole process and a second one for the same extension throws,
        // as the end of this test asserts, so an existing one is left in place.
        if (!AssetLoaders.IsRegistered(".testtree.json"))
        {
            AssetLoaders.Register(".testtree.json", typeof(TreeAsset), s => new TreeAsset { Text = s.Text });
        }
        data.Write("Obj/BehaviorTree/ai_1.testtree.json", "{}");
        Assert.Equal("{}", BuiltinResources.Load<TreeAsset>("Obj/BehaviorTree/ai_1")!.Text);
        Assert.Throws<InvalidOperationException>(() => AssetLoaders.Register(".testtree.json", typeof(TreeAsset), s => new TreeAsset()));
    }
}
