namespace Engine;

/// <summary>Runs frames: time, start, update, routines, late update, drawing, end of frame, destruction.</summary>
public sealed class EngineHost
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _pass = new();

    // The frame's passes walk only the components that have the hook (or still wait for their start), each from a
    // copy taken when its list last changed: most UI components override no hook at all.
    private readonly HookList _unstarted = new();
    private readonly HookList _updaters = new();
    private readonly HookList _lateUpdaters = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private double _lastFrameSeconds;
    private bool _quitDone;

    /// <summary>Creates a host and makes it current; game objects created afterwards belong to it.</summary>
    public EngineHost(IClock? clock = null)
    {
        Clock = clock ?? new StopwatchClock();
        StartSeconds = Clock.NowSeconds;
        _lastFrameSeconds = StartSeconds;
        Scenes = new SceneManager();
        Routines = new RoutineScheduler();
        Time.Reset();
        EngineEnv.MainThreadId = Environment.CurrentManagedThreadId;
        SceneContent.Register();
        BehaviourTrees.BehaviourTreeAsset.RegisterKind();
        UI.UiTemplate.Register();
        Current = this;
    }

    /// <summary>The host of the running game, or null before one exists.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>Raised for every exception that escapes a lifecycle hook (after it is logged).</summary>
    public static event Action<Exception>? UnhandledException;

    public IClock Clock { get; }

    internal double StartSeconds { get; }

    public SceneManager Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal FrameSystems Systems { get; } = new();

    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    public IInputSource Input { get; set; } = NullInput.Instance;

    public IAudioDevice Audio { get; set; } = NullAudioDevice.Instance;

    /// <summary>The host application's Java side; none by default.</summary>
    public Java.IJavaRuntime Java { get; set; } = Engine.Java.NullJavaRuntime.Instance;

    /// <summary>Messages from the Java side, delivered at the start of each frame.</summary>
    public Java.NativeMessageQueue NativeMessages { get; } = new();

    /// <summary>Set by <see cref="RequestQuit"/>; a windowed host closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of live components (for tests and diagnostics).</summary>
    public int ComponentCount
    {
        get
        {
            return AllComponents().Count;
        }
    }

    public int RunningRoutineCount => Routines.Count;

    internal static EngineHost Require() =>
        Current ?? throw new InvalidOperationException("No engine host is running; create an EngineHost first.");

    internal static void ReportUnhandled(Exception ex)
    {
        Log.Exception(ex);
        UnhandledException?.Invoke(ex);
    }

    /// <summary>Every canvas attached under this host, living or not yet destroyed, so the root canvases are found without a walk of the scene.</summary>
    internal readonly List<UI.Canvas> Canvases = new();

    /// <summary>The copies of child and component lists that the destroys under way walk.</summary>
    internal readonly CopyStack<Transform> DestroyedChildren = new();

    internal readonly CopyStack<Component> DestroyedComponents = new();

    /// <summary>Every camera attached under this host and not destroyed, in the order attached, so the cameras are found without a walk of the scene.</summary>
    internal readonly List<Camera> CameraList = new();

    internal void Register(Component c) => Register(c, HooksOf(c.GetType()));

    /// <summary>Registers a component whose type's hooks the caller has already asked for, once for every copy it makes.</summary>
    internal void Register(Component c, Hooks hooks)
    {
        _components.Add(c);
        if (c is UI.Canvas canvas)
        {
            Canvases.Add(canvas);
        }
        else if (c is Camera camera)
        {
            CameraList.Add(camera);
        }
        if ((hooks & (Hooks.Start | Hooks.Update | Hooks.LateUpdate)) != 0)
        {
            _unstarted.Add(c);
        }
        if ((hooks & Hooks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
    }

    // Destroyed components leave the lists in one sweep before the next use, not one search and shift each: a scene
    // switch or a match's teardown destroys hundreds at once, each searched among a thousand. Every walk of the lists
    // skips destroyed components until then. The list of every component, which no frame walks, is swept only when
    // asked for or once destroyed ones are many or half of it, rather than at every frame after a destroy.
    private int _destroyedSinceSweep;
    private int _destroyedInAll;

    // A teardown's hundreds leave the list of every component at the next frame, so what a finished match made is not
    // held through the next one; the few destroyed in play wait until there are this many.
    private const int SweepAllFrom = 64;

    /// <summary>A component was destroyed (it is marked so): it leaves the lists at the next sweep.</summary>
    internal void Unregister(Component c)
    {
        _destroyedSinceSweep++;
        _destroyedInAll++;
        if (c is UI.Canvas canvas)
        {
            Canvases.Remove(canvas);
        }
        else if (c is Camera camera)
        {
            CameraList.Remove(camera);
        }
    }

    private void SweepDestroyed()
    {
        if (_destroyedSinceSweep == 0)
        {
            return;
        }
        _destroyedSinceSweep = 0;
        if (_destroyedInAll >= SweepAllFrom || 2 * _destroyedInAll > _components.Count)
        {
            SweepAll();
        }
        _unstarted.RemoveDestroyed();
        _updaters.RemoveDestroyed();
        _lateUpdaters.RemoveDestroyed();
    }

    /// <summary>The list of every component without its destroyed ones, for a count or a walk of them all.</summary>
    private List<Component> AllComponents()
    {
        SweepDestroyed();
        if (_destroyedInAll > 0)
        {
            SweepAll();
        }
        return _components;
    }

    private void SweepAll()
    {
        _destroyedInAll = 0;
        RemoveWhere(_components, started: false);
    }

    // Keeps the order of the rest; a loop rather than a predicate called for each of a thousand components.
    private static int RemoveWhere(List<Component> list, bool started)
    {
        Span<Component> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            Component c = items[i];
            if (!(started ? c.Started : c.IsDestroyed))
            {
                items[kept++] = c;
            }
        }
        int removed = items.Length - kept;
        if (removed > 0)
        {
            list.RemoveRange(kept, removed);
        }
        return removed;
    }

    internal void QueueDestroy(GameObject obj) => _destroyObjects.Add(obj);

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Runs one frame with the time read from the clock.</summary>
    public void Frame()
    {
        double now = Clock.NowSeconds;
        float unscaled = (float)(now - _lastFrameSeconds);
        _lastFrameSeconds = now;
        if (unscaled < 0f)
        {
            unscaled = 0f;
        }
        if (unscaled > Time.MaximumDeltaTime)
        {
            unscaled = Time.MaximumDeltaTime;
        }
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.GameTime += Time.DeltaTime;

        Input.BeginFrame();
        Scenes.Tick();
        NativeMessages.Deliver(Scenes);

        // Both lists as they stand before any start: a component added during this frame's starts or updates
        // starts next frame.
        SweepDestroyed();
        List<Component> starting = _unstarted.Pass();
        List<Component> updating = _updaters.Pass();
        bool started = false;
        for (int i = 0; i < starting.Count; i++)
        {
            Component c = starting[i];
            if (!c.Started && !c.IsDestroyed && c.IsActiveAndEnabled)
            {
                c.Started = true;
                started = true;
                try
                {
                    c.Start();
                }
                catch (Exception ex)
                {
                    ReportUnhandled(ex);
                }
            }
        }
        if (started)
        {
            _unstarted.RemoveStarted();
        }
        RunUpdates(updating, late: false);

        Routines.Tick(Time.FrameCount);
        Systems.AfterUpdate();

        RunUpdates(_lateUpdaters.Pass(), late: true);

        try
        {
            Renderer.RenderFrame(this);
        }
        catch (Exception ex)
        {
            ReportUnhandled(ex);
        }

        Routines.EndOfFrame();
        ProcessDestroys();
    }

    /// <summary>Advances a manual clock by its step and runs a frame, n times.</summary>
    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (Clock is ManualClock manual)
            {
                manual.Advance(manual.StepSeconds);
            }
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; false when maxFrames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every component the application pauses or resumes.</summary>
    public void SetPaused(bool paused)
    {
        Snapshot();
        foreach (Component c in _pass)
        {
            if (!c.IsDestroyed)
            {
                Invoke(c, x => x.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>Runs every quit callback once; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (_quitDone)
        {
            return;
        }
        _quitDone = true;
        Snapshot();
        foreach (Component c in _pass)
        {
            if (!c.IsDestroyed)
            {
                Invoke(c, static x => x.OnApplicationQuit());
            }
        }
    }

    // Called directly rather than through a delegate: this runs for every updating component every frame.
    private static void RunUpdates(List<Component> pass, bool late)
    {
        for (int i = 0; i < pass.Count; i++)
        {
            Component c = pass[i];
            if (c.Started && !c.IsDestroyed && c.IsActiveAndEnabled)
            {
                try
                {
                    if (late)
                    {
                        c.LateUpdate();
                    }
                    else
                    {
                        c.Update();
                    }
                }
                catch (Exception ex)
                {
                    ReportUnhandled(ex);
                }
            }
        }
    }

    private void Snapshot()
    {
        _pass.Clear();
        _pass.AddRange(AllComponents());
    }

    private static void Invoke(Component c, Action<Component> hook)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            ReportUnhandled(ex);
        }
    }

    private void ProcessDestroys()
    {
        // Destroy hooks may queue further destroys; keep going until none are left.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                Component[] comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (Component c in comps)
                {
                    if (!c.IsDestroyed)
                    {
                        c.GameObject.DestroyComponentNow(c);
                    }
                }
            }
            if (_destroyObjects.Count > 0)
            {
                GameObject[] objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (GameObject o in objs)
                {
                    o.DestroyNow();
                }
            }
        }
    }

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> s_hooks = new();

    /// <summary>Which of the frame's hooks a component type overrides.</summary>
    internal static Hooks HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Start)) ? Hooks.Start : Hooks.None)
        | (Overrides(t, nameof(Component.Update)) ? Hooks.Update : Hooks.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Hooks.LateUpdate : Hooks.None));

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>Components in registration order, with a copy for a pass that is taken again only after a change.</summary>
    private sealed class HookList
    {
        private readonly List<Component> _list = new();
        private readonly List<Component> _pass = new();
        private bool _changed;

        internal void Add(Component c)
        {
            _list.Add(c);
            _changed = true;
        }

        internal void RemoveDestroyed()
        {
            if (RemoveWhere(_list, started: false) > 0)
            {
                _changed = true;
            }
        }

        internal void RemoveStarted()
        {
            if (RemoveWhere(_list, started: true) > 0)
            {
                _changed = true;
            }
        }

        /// <summary>The copy to walk; hooks may add and remove components meanwhile.</summary>
        internal List<Component> Pass()
        {
            if (_changed)
            {
                _pass.Clear();
                _pass.AddRange(_list);
                _changed = false;
            }
            return _pass;
        }
    }
}
