/*
 * Checks template loading and recursive copying against real files in a temporary folder unique to
 * each test instance. The constructor points the static data path into that folder and clears the
 * resource cache; Dispose puts the path back, clears the cache again and deletes the folder, so no
 * template outlives its test.
 */
using Engine;
using Engine.Resources;

namespace Tennis.Tests.core;

public sealed class UtilsFilesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "utils-files-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _previousDataPath = EngineEnv.DataPath;

    public UtilsFilesTests()
    {
        Directory.CreateDirectory(_root);
        EngineEnv.DataPath = Path.Combine(_root, "data");
        BuiltinResources.ClearCache();
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _previousDataPath;
        BuiltinResources.ClearCache();
        Directory.Delete(_root, true);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        // WriteAllText does not create missing folders, so nested paths such as src/sub/deeper
        // need this first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("UI/box", true)]
    [InlineData("UI/notes", false)]
    [InlineData("UI/missing", false)]
    public void LoadTemplate_returns_only_templates(string path, bool isTemplate)
    {
        Write("data/UI/box.tpl.json", "{\"Name\":\"box\"}");
        Write("data/UI/notes.txt", "not a template");

        ObjectTemplate? t = Utils.LoadTemplate(path);

        Assert.Equal(isTemplate, t != null);
    }

    [Fact]
    public void Copy_copies_a_tree_and_overwrites()
    {
        Write("src/a.txt", "a");
        Write("src/sub/deeper/b.txt", "b");
        Write("dst/a.txt", "old");

        Utils.Copy(Path.Combine(_root, "src"), Path.Combine(_root, "dst"));

        Assert.Equal("a", File.ReadAllText(Path.Combine(_root, "dst/a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(_root, "dst/sub/deeper/b.txt")));
    }
}
