namespace Engine;

/// <summary>A named node of the scene graph with a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept as it stands: every switch and every change of parent works it out again for the objects it reaches.
    private bool _activeInHierarchy = true;

    /// <summary>Creates a root object in the active scene of the running host.</summary>
    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    /// <summary>
    /// Creates an object as the last child of a parent, in the parent's scene, with its local pose at rest; with no
    /// parent, a root of the active scene. The same as a new root moved under the parent keeping its local values,
    /// without passing through the scene's roots.
    /// </summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent == null)
        {
            Scene = EngineHost.Require().Scenes.ActiveScene;
            Scene.AddNewRoot(this);
        }
        else
        {
            Scene = parent.GameObject.Scene;
            Transform.AttachNew(parent);
        }
    }

    public string Name { get; set; }

    /// <summary>
    /// Every kind of UI component ever attached here: the layout and the controls search only objects that may carry
    /// one (a kind stays marked after its component goes, and the search then finds none).
    /// </summary>
    internal UI.UiKinds UiKinds;

    public Transform Transform { get; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Free text tag for lookups.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Drawing layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Works out this object's activity in the hierarchy from its own switch and its parent's answer, after either
    /// changed, and then its children's. Asked for every component every frame, it is kept rather than walked up for:
    /// a walk for each object asked after any change of the scene's shape (a ball taken into a hand, a component
    /// enabled) cost more in the match's frames than the few objects a switch or a new parent reaches. Where the
    /// answer stays, so do the answers below.
    /// </summary>
    internal void RefreshActive()
    {
        bool active = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (active == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = active;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    /// <summary>True once destroyed; a destroyed object is gone from its scene.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when a destroy at the end of the frame is pending.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Survives scene changes (moved to the persistent scene when set on a root).</summary>
    public bool SurvivesSceneChange { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, so layout, drawing and ray walks enumerate without boxing.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Moves with every change of the scene's shape (parents, sibling order, activity, components added, enabled or
    /// destroyed): a search whose answer depends on the shape alone holds while it stays.
    /// </summary>
    public static int ShapeVersion => SceneShape.Version;

    /// <summary>False for null, destroyed and pending-destroy objects.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed && !obj.IsDestroyPending;

    public void SetActive(bool active)
    {
        if (active != _activeSelf)
        {
            _activeSelf = active;
            RefreshActive();
            SceneShape.Changed(Transform);
        }
    }

    /// <summary>Keeps this object (and its children) when the scene changes.</summary>
    public void DontDestroyOnLoad()
    {
        GameObject root = Transform.Root.GameObject;
        root.SurvivesSceneChange = true;
        EngineHost.Require().Scenes.MoveToPersistent(root);
    }

    /// <summary>True when a control (which keeps the canvas groups above it) was ever attached to this object.</summary>
    internal bool HasControl() => (UiKinds & UI.UiKinds.Control) != 0;

    public T AddComponent<T>() where T : Component, new()
    {
        T c = Made<T>.New();
        AttachComponent(c, Made<T>.Hooks);
        return c;
    }

    /// <summary>Attaches an already created component (used by template instantiation).</summary>
    public Component AttachComponent(Component c) => AttachComponent(c, EngineHost.HooksOf(c.GetType()));

    /// <summary>Attaches a component whose type's frame hooks are known already (a template's entry, a type added by its class).</summary>
    internal Component AttachComponent(Component c, EngineHost.Hooks hooks)
    {
        ThrowIfDestroyed();
        c.GameObject = this;
        _components.Add(c);
        UiKinds |= c.UiKind;
        if (c is UI.Canvas)
        {
            SceneShape.CountCanvas(Transform, 1);
        }
        else if (c is UI.CanvasGroup)
        {
            SceneShape.GroupsVersion++;
        }
        SceneShape.Changed(Transform);
        EngineHost.Require().Register(c, hooks);
        try
        {
            c.Awake();
        }
        catch (Exception ex)
        {
            EngineHost.ReportUnhandled(ex);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (Transform child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        EngineHost.Require().QueueDestroy(obj);
    }

    /// <summary>Destroys the component at the end of the current frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed)
        {
            return;
        }
        EngineHost.Require().QueueDestroy(c);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Finds an active object by name in every loaded scene.</summary>
    public static GameObject? Find(string name) => EngineHost.Require().Scenes.Find(name);

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Children first, so a parent's destroy hook still sees a consistent object. Both lists are walked from a
        // copy, since hooks and detaching change them; the copies go on the host's stack, as a teardown destroys
        // hundreds, and a destroy that a hook starts copies above the one that runs it.
        EngineHost host = EngineHost.Require();
        List<Transform> children = Transform.ChildList;
        if (children.Count > 0)
        {
            CopyStack<Transform> stack = host.DestroyedChildren;
            int from = stack.Push(children);
            int to = stack.Top;
            try
            {
                for (int i = from; i < to; i++)
                {
                    stack[i].GameObject.DestroyNow();
                }
            }
            finally
            {
                stack.PopTo(from);
            }
        }
        if (_components.Count > 0)
        {
            CopyStack<Component> stack = host.DestroyedComponents;
            int from = stack.Push(_components);
            int to = stack.Top;
            try
            {
                for (int i = from; i < to; i++)
                {
                    DestroyComponentNow(stack[i]);
                }
            }
            finally
            {
                stack.PopTo(from);
            }
        }
        // Only a root is searched for among the scene's roots: a teardown destroys hundreds of objects below them.
        bool root = Transform.Parent == null;
        IsDestroyed = true;
        Transform.LeavePoses();
        IsDestroyPending = false;
        SceneShape.Changed(Transform);
        Transform.DetachFromParent();
        if (root)
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        EngineHost.Current?.Routines.StopAll(c);
        try
        {
            c.OnDestroy();
        }
        catch (Exception ex)
        {
            EngineHost.ReportUnhandled(ex);
        }
        c.IsDestroyed = true;
        _components.RemoveSame(c);
        if (c is UI.Canvas)
        {
            SceneShape.CountCanvas(Transform, -1);
        }
        else if (c is UI.CanvasGroup)
        {
            SceneShape.GroupsVersion++;
        }
        SceneShape.Changed(Transform);
        EngineHost.Current?.Unregister(c);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The object '" + Name + "' has been destroyed.");
        }
    }

    public override string ToString() => Name;
}
