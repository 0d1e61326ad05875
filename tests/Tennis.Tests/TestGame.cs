using Engine;

namespace Tennis.Tests;

/// <summary>A fresh headless engine and a clean game state, with settings in a private temporary folder.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(double frameSeconds = 1.0 / 30.0)
    {
        ProcessState.ResetForTests();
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

    /// <summary>Runs frames until the condition holds, letting real time pass for sockets and threads; false on time-out.</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout)
            {
                return false;
            }
            Host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        ProcessState.ResetForTests();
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
