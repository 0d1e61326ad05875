namespace Engine;

/// <summary>An asynchronous scene load; activation can be held back until allowed.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while held, 1 when activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the scene is not activated.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Frames the load takes before it may activate.</summary>
    internal int FramesLeft { get; set; }

    public bool KeepWaiting => !IsDone;
}

/// <summary>Holds the active scene and the persistent one, and switches scenes by name.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Frames an asynchronous load takes before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been loaded and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers how a named scene is built (its objects are created inside the active new scene).</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene now; objects that do not survive scene changes are destroyed.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out Action<Scene>? build))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return false;
        }
        Activate(name, build);
        return true;
    }

    /// <summary>Loads a scene over several frames; it activates once loaded and allowed.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new SceneLoadOperation(name) { FramesLeft = Math.Max(1, AsyncLoadFrames) };
        _loads.Add(op);
        return op;
    }

    internal void Tick()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            SceneLoadOperation op = _loads[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (1f - op.FramesLeft / (float)Math.Max(1, AsyncLoadFrames));
                continue;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
            {
                continue;
            }
            _loads.RemoveAt(i);
            i--;
            Activate(op.SceneName, _builders[op.SceneName]);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    internal GameObject? Find(string name) => ActiveScene.Find(name) ?? PersistentScene.Find(name);

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.Scene, PersistentScene))
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Every root object of the active and the persistent scene.</summary>
    internal IEnumerable<GameObject> AllRoots() => ActiveScene.RootObjects.Concat(PersistentScene.RootObjects);

    private void Activate(string name, Action<Scene> build)
    {
        Scene old = ActiveScene;
        foreach (GameObject root in old.RootObjects.ToArray())
        {
            root.DestroyNow();
        }
        old.IsLoaded = false;
        ActiveScene = new Scene(name);
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }
}
