using System.Collections;

namespace Engine;

/// <summary>Behaviour attached to a scene object; the engine calls its lifecycle hooks.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Disabled components get no start, update or late update.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                if (GameObject != null)
                {
                    if (this is UI.CanvasGroup)
                    {
                        SceneShape.GroupsVersion++;
                    }
                    SceneShape.Changed(Transform);
                }
            }
        }
    }

    /// <summary>True once destroyed (directly or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while enabled on an active, living object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Started { get; set; }

    /// <summary>Its place in the frame's order of updates, handed out as it registers.</summary>
    internal int FrameOrder;

    /// <summary>Which of the frame's hooks its type overrides.</summary>
    internal EngineHost.Hooks FrameHooks;

    private bool _asleep;

    /// <summary>True while out of the frame's updates after <see cref="Sleep"/>, until <see cref="Wake"/>.</summary>
    public bool IsAsleep => _asleep;

    /// <summary>
    /// Leaves the frame's update and late update while this component has nothing to do; it stays enabled, and what
    /// gives it work again calls <see cref="Wake"/>. A pass walks only the components with work, so an idle one costs
    /// the frame nothing rather than a call that returns at once. Main thread only.
    /// </summary>
    protected void Sleep()
    {
        if (_asleep || Host() is not { } host)
        {
            return;
        }
        _asleep = true;
        host.Leave(this);
    }

    /// <summary>
    /// Brings a sleeping component back to the frame's updates at its own place in their order: in a pass under way it
    /// still runs if the pass has not got there yet. Does nothing while awake. Main thread only (see <see cref="WakeSoon"/>).
    /// </summary>
    public void Wake()
    {
        if (!_asleep || Host() is not { } host)
        {
            return;
        }
        _asleep = false;
        host.Join(this);
    }

    /// <summary>Wakes this component from any thread: at once on the frame's thread, else before the next frame's updates.</summary>
    public void WakeSoon()
    {
        if (Environment.CurrentManagedThreadId == EngineEnv.MainThreadId)
        {
            Wake();
        }
        else
        {
            // Asked for even while awake: the frame's thread may be about to sleep on a look at its work taken before
            // this thread gave it more, and the wake, carried out on the frame's thread, does nothing if it is awake.
            EngineHost.Current?.WakeSoon(this);
        }
    }

    // The host this component registered with: a component of an earlier host (a test's) joins no later host's frame.
    private EngineHost? Host()
    {
        EngineHost? host = EngineHost.Current;
        return host != null && !IsDestroyed && GameObject != null && host.Scenes.Holds(GameObject.Scene) ? host : null;
    }

    /// <summary>Which of the kinds the UI searches an object for this component is; none for most.</summary>
    internal virtual UI.UiKinds UiKind => UI.UiKinds.None;

    internal bool CanRunRoutines => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called once, when the component is added.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Called before the first update after the component first becomes active and enabled.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Called once per frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called once per frame after every update and the routine pass.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component or its object is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    public virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called once when the application quits.</summary>
    public virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineHost.Require().Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component where it stands.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Host, this))
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => EngineHost.Current?.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => GameObject.Name + " (" + GetType().Name + ")";
}
