using Engine;

namespace Tennis.Tests;

/// <summary>A fresh headless engine and a clean game state, with settings in a private temporary folder.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(double frameSeconds = 1.0 / 30.0)
    {
        Log.ResetForTests();
        App.ResetForTests();
        _dataPath = EngineEnv.DataPath;
        DataDir = Path.Combine(Path.GetTempPath(), "tennis-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineEnv.PersistentDataPath = DataDir;
        Settings = new KeyValueSettings(Path.Combine(DataDir, "settings.json"));
        KeyValueSettings.Shared = Settings;
        Clock = new ManualClock(frameSeconds);
        Host = new EngineHost(Clock);
    }

    private readonly string _dataPath;

    public string DataDir { get; }

    public KeyValueSettings Settings { get; }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public void Dispose()
    {
        App.ResetForTests();
        Log.ResetForTests();
        EngineEnv.DataPath = _dataPath;
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
