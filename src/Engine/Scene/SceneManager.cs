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

    /// <summary>Raised once, right after the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>Frames the load takes before it may activate.</summary>
    internal int FramesLeft { get; set; }

    internal int TotalFrames { get; set; }

    /// <summary>Preparation steps of a scene registered with them; each yields its own progress 0..1.</summary>
    internal IEnumerator<float>? Steps { get; set; }

    public bool KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Holds the active scene and the persistent one, and switches scenes by name.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<IEnumerable<float>>> _preparers = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled", this);
        PersistentScene = new Scene("DontDestroyOnLoad", this);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>True for a scene of this manager (not one of an earlier host's).</summary>
    internal bool Holds(Scene scene) => ReferenceEquals(scene.Manager, this);

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Frames an asynchronous load takes before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been loaded and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers how a named scene is built (its objects are created inside the active new scene).</summary>
    public void Register(string name, Action<Scene> build)
    {
        _builders[name] = build;
        _preparers.Remove(name);
    }

    /// <summary>
    /// Registers a scene whose asynchronous load does real work first: prepare runs one step per frame,
    /// each step yielding how far it is (0..1), and build creates the objects at activation.
    /// A synchronous load runs every step at once.
    /// </summary>
    public void Register(string name, Func<IEnumerable<float>> prepare, Action<Scene> build)
    {
        _builders[name] = build;
        _preparers[name] = prepare;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene now; objects that do not survive scene changes are destroyed.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out Action<Scene>? build))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return false;
        }
        if (_preparers.TryGetValue(name, out Func<IEnumerable<float>>? prepare))
        {
            foreach (float _ in prepare())
            {
            }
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
        int frames = Math.Max(1, AsyncLoadFrames);
        var op = new SceneLoadOperation(name) { FramesLeft = frames, TotalFrames = frames };
        if (_preparers.TryGetValue(name, out Func<IEnumerable<float>>? prepare))
        {
            op.Steps = prepare().GetEnumerator();
        }
        _loads.Add(op);
        return op;
    }

    /// <summary>Loads not yet activated, in request order.</summary>
    public int PendingLoadCount => _loads.Count;

    internal void Tick()
    {
        // Every load makes progress each frame, but scenes activate in request order: a load held
        // back by AllowSceneActivation also holds back the loads requested after it.
        bool blocked = false;
        for (int i = 0; i < _loads.Count; i++)
        {
            SceneLoadOperation op = _loads[i];
            bool loaded = Step(op);
            if (!loaded || blocked || !op.AllowSceneActivation)
            {
                blocked = true;
                continue;
            }
            _loads.RemoveAt(i);
            i--;
            Activate(op.SceneName, _builders[op.SceneName]);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    // One frame of loading; true once the load may activate.
    private static bool Step(SceneLoadOperation op)
    {
        if (op.Steps != null)
        {
            if (op.Steps.MoveNext())
            {
                op.Progress = 0.9f * Math.Clamp(op.Steps.Current, 0f, 1f);
                return false;
            }
            op.Steps.Dispose();
            op.Steps = null;
            op.FramesLeft = 0;
        }
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            op.Progress = 0.9f * (1f - op.FramesLeft / (float)op.TotalFrames);
            return false;
        }
        op.Progress = 0.9f;
        return true;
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
        ActiveScene = new Scene(name, this);
        SceneShape.Changed();
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }
}
