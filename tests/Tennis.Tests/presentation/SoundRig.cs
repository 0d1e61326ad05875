using BundleKit;
using Engine;
using Engine.Resources;

namespace Tennis.Tests.presentation;

/// <summary>
/// A headless game with the sound service on a recording device, its settings in a private folder, and the
/// bundle manager reading either the shipped bundles or a source the test completes by hand.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    private readonly string _dataPath;

    public SoundRig(IBundleSource? bundles = null)
    {
        Game = new TestGame();
        _dataPath = EngineEnv.DataPath;
        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        Device = new RecordingAudioDevice();
        Host.Audio = Device;
        BundleMgr.Source = bundles ?? new FileBundleSource();
        Main = new GameObject("Main");
        App.State.BundleMgr = Main.AddComponent<BundleMgr>();
        BundleMgr.SetDevelopmentAssetBundleServer();
        App.State.ResMgr = new ResourceManager { BundleManager = App.State.BundleMgr };
        App.State.LockStepMgr = Main.AddComponent<LockStepMgr>();
        App.State.LockStepMgr.SelfPeerId = Self;
        App.State.LockStepMgr.PeerIds.Add(Opponent);
        Audio = StartAudioManager();
    }

    public const uint Self = 1;
    public const uint Opponent = 2;

    public TestGame Game { get; }

    public EngineHost Host => Game.Host;

    public RecordingAudioDevice Device { get; }

    public GameObject Main { get; }

    public AudioManager Audio { get; private set; }

    /// <summary>Clip names the device was asked to start, in order.</summary>
    public List<string> Started => Device.Events.Where(e => e.Kind == AudioEventKind.Started).Select(e => e.ClipName).ToList();

    /// <summary>Loads the bundle manifest and the start-up UI bundles from the bundle source.</summary>
    public void LoadUiBundles()
    {
        App.BundleMgr!.Initialize();
        Assert.True(Host.RunUntil(() => App.BundleMgr.InitTaskCount <= 0, 100));
        App.ResMgr!.Init();
        Assert.True(Host.RunUntil(() => App.ResMgr.IsInit, 200));
    }

    /// <summary>As after a restart: the settings read again from their file and a new sound service started.</summary>
    public AudioManager Restart()
    {
        GameObject.Destroy(Audio.GameObject);
        KeyValueSettings.Shared = new KeyValueSettings(Game.Settings.FilePath);
        Audio = StartAudioManager();
        return Audio;
    }

    private AudioManager StartAudioManager()
    {
        var go = new GameObject("AudioMgr");
        go.Transform.SetParent(Main.Transform);
        AudioManager audio = go.AddComponent<AudioManager>();
        App.State.AudioMgr = audio;
        Host.RunFrames(1);
        return audio;
    }

    public void Dispose()
    {
        EngineEnv.DataPath = _dataPath;
        Game.Dispose();
    }
}
