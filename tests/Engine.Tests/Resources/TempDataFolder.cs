/*
 * Points the process-wide data path at a new uniquely named folder and restores the former path on
 * Dispose, so overlapping instances must be disposed in reverse order. The built-in resource cache
 * is cleared at both switches, as entries loaded under one path would otherwise outlive it.
 */
namespace Engine.Tests.Resources;

/// <summary>A throw-away data folder installed as the engine's data path for one test.</summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly string _previous;

    public TempDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _previous = EngineEnv.DataPath;
        EngineEnv.DataPath = Root;
        Engine.Resources.BuiltinResources.ClearCache();
    }

    public string Root { get; }

    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _previous;
        Engine.Resources.BuiltinResources.ClearCache();
        // Deletion is best effort: an IOException, as from a file still open, leaves the folder
        // behind without failing the test.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
