using System;
using Engine;

/// <summary>
/// Base behaviour of every window object: a cached transform and six hooks (created, first start, destroyed,
/// enabled, disabled, once per frame). The creation hook runs once the whole window tree is built, not in the
/// engine's awake: a template attaches its root's components before its children's, so the parts a window
/// looks up are not there yet when its own awake runs.
/// </summary>
public class UIWapper : Component
{
    private Transform? _cachedTransform;
    private bool _created;
    private bool _enabledSeen;

    /// <summary>The window object's transform, looked up once.</summary>
    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>True once the creation hooks have run.</summary>
    public bool IsCreated => _created;

    /// <summary>Runs the creation hooks once; the loader calls it when the window's tree is complete.</summary>
    public void Create()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        OnCreate();
        SyncEnabled();
    }

    /// <summary>Activates or deactivates the window object, running the enable or disable hook on a change.</summary>
    public void SetObjectActive(bool active)
    {
        if (IsDestroyed)
        {
            return;
        }
        GameObject.SetActive(active);
        SyncEnabled();
    }

    public sealed override void Start()
    {
        // A window added by code rather than by a loader is created here at the latest.
        Create();
        OnStarted();
    }

    public sealed override void Update()
    {
        if (!_enabledSeen)
        {
            SyncEnabled();
        }
        OnFrame();
        if (!HasFrameWork(GetType()))
        {
            SleepUntilHidden();
        }
    }

    /// <summary>
    /// Leaves the frame's updates while the window is seen shown: a window whose frame hook has nothing more to do
    /// calls it. It wakes when it is seen hidden, so that its next show is noticed in a frame.
    /// </summary>
    protected void SleepUntilHidden()
    {
        if (_enabledSeen)
        {
            Sleep();
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_frameWork = new();

    // A window type with frame work overrides the frame hook, or a window's refresh below the window base class.
    private static bool HasFrameWork(Type type) => s_frameWork.GetOrAdd(type, static t =>
        Declarer(t, nameof(OnFrame)) is { } frame && frame != typeof(UIWapper)
        && (frame != typeof(UIBaseWindow) || Declarer(t, nameof(UIBaseWindow.OnUpdateUI)) != typeof(UIBaseWindow)));

    private static Type? Declarer(Type t, string name) =>
        t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance,
            Type.EmptyTypes)?.DeclaringType;

    public sealed override void OnDestroy()
    {
        if (_created)
        {
            OnDestroyed();
        }
    }

    /// <summary>When the window object has been created.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>When it first starts.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>When it is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Each time it becomes active.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Each time it becomes inactive.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once per frame while active.</summary>
    protected virtual void OnFrame()
    {
    }

    private void SyncEnabled()
    {
        if (!_created)
        {
            return;
        }
        bool active = !IsDestroyed && GameObject.ActiveInHierarchy;
        if (active == _enabledSeen)
        {
            return;
        }
        _enabledSeen = active;
        if (!active)
        {
            // Its next show is noticed by the frame's update.
            Wake();
        }
        if (active)
        {
            OnEnabled();
        }
        else
        {
            OnDisabled();
        }
    }
}
