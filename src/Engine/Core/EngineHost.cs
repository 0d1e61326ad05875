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

    // Every component's place in the frame's order, handed out as it registers: a component that slept joins the
    // update lists again at its own place, so the updates that run keep the order of registration.
    private int _nextFrameOrder;

    // Wakes asked for from other threads, carried out at the start of the next frame.
    private readonly object _wakeLock = new();
    private List<Component> _wakeSoon = new();
    private List<Component> _wakeTaken = new();
    private volatile bool _wakeAsked;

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
        c.FrameOrder = _nextFrameOrder++;
        c.FrameHooks = hooks;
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

        if (_wakeAsked)
        {
            WakeAsked();
        }

        // The starts walk the list as it stands before any start: a component added during this frame's starts or
        // updates starts next frame (the update pass reaches it but skips it, as it has not started).
        SweepDestroyed();
        List<Component> starting = _unstarted.Pass();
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
        RunUpdates(_updaters, late: false);

        Routines.Tick(Time.FrameCount);
        Systems.AfterUpdate();

        RunUpdates(_lateUpdaters, late: true);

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

    // Called directly rather than through a delegate: this runs for every updating component every frame. The pass
    // walks the list itself, not a copy: a component that sleeps or wakes meanwhile leaves or joins it at its place,
    // and one woken ahead of the pass still runs in it, as it would have had it never slept. A component added
    // meanwhile has not started, so the pass skips it.
    private static void RunUpdates(HookList list, bool late)
    {
        List<Component> pass = list.BeginPass();
        try
        {
            while (list.Next < pass.Count)
            {
                Component c = pass[list.Next++];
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
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>Takes a component out of the update lists it is on; it stays registered, enabled and started.</summary>
    internal void Leave(Component c)
    {
        if ((c.FrameHooks & Hooks.Update) != 0)
        {
            _updaters.Leave(c);
        }
        if ((c.FrameHooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdaters.Leave(c);
        }
    }

    /// <summary>Puts a component that left back on its update lists, at its place in their order.</summary>
    internal void Join(Component c)
    {
        if ((c.FrameHooks & Hooks.Update) != 0)
        {
            _updaters.Join(c);
        }
        if ((c.FrameHooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdaters.Join(c);
        }
    }

    /// <summary>A wake asked for on another thread: carried out on the frame's thread before the next frame's updates.</summary>
    internal void WakeSoon(Component c)
    {
        lock (_wakeLock)
        {
            _wakeSoon.Add(c);
            _wakeAsked = true;
        }
    }

    private void WakeAsked()
    {
        // Swapped with a second list rather than copied: another thread's posts ask for a wake each, awake or not.
        List<Component> asked;
        lock (_wakeLock)
        {
            asked = _wakeSoon;
            _wakeSoon = _wakeTaken;
            _wakeAsked = false;
        }
        foreach (Component c in asked)
        {
            c.Wake();
        }
        asked.Clear();
        _wakeTaken = asked;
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
    internal enum Hooks : byte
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

    /// <summary>
    /// Components in registration order. The starts walk a copy that is taken again only after a change; the update
    /// passes walk the list itself, with <see cref="Next"/> kept right as components leave and join it.
    /// </summary>
    private sealed class HookList
    {
        private readonly List<Component> _list = new();
        private readonly List<Component> _pass = new();
        private bool _changed;

        /// <summary>Where the update pass under way goes on; -1 outside a pass.</summary>
        internal int Next = -1;

        internal void Add(Component c)
        {
            // Handed out in rising order, so an added component is the last in the list's order.
            _list.Add(c);
            _changed = true;
        }

        internal void Leave(Component c)
        {
            int i = IndexOf(c.FrameOrder);
            if (i >= 0)
            {
                _list.RemoveAt(i);
                _changed = true;
                if (i < Next)
                {
                    Next--;
                }
            }
        }

        internal void Join(Component c)
        {
            int i = IndexOf(c.FrameOrder);
            if (i >= 0)
            {
                return;
            }
            i = ~i;
            _list.Insert(i, c);
            _changed = true;
            // Ahead of the pass: it runs when the pass gets there. Behind it: its turn this frame is over.
            if (i < Next)
            {
                Next++;
            }
        }

        private int IndexOf(int order)
        {
            int lo = 0;
            int hi = _list.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                int at = _list[mid].FrameOrder;
                if (at == order)
                {
                    return mid;
                }
                if (at < order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            return ~lo;
        }

        internal void RemoveDestroyed()
        {
            Span<Component> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_list);
            int kept = 0;
            int next = Next;
            for (int i = 0; i < items.Length; i++)
            {
                Component c = items[i];
                if (!c.IsDestroyed)
                {
                    items[kept++] = c;
                }
                else if (i < Next)
                {
                    // A sweep asked for in the middle of a pass (a count of the components) keeps its place.
                    next--;
                }
            }
            int removed = items.Length - kept;
            if (removed > 0)
            {
                _list.RemoveRange(kept, removed);
                _changed = true;
                Next = next;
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

        /// <summary>The list itself, for an update pass that walks it from the start.</summary>
        internal List<Component> BeginPass()
        {
            System.Diagnostics.Debug.Assert(Next < 0, "an update pass inside another");
            Next = 0;
            return _list;
        }

        internal void EndPass() => Next = -1;
    }
}
