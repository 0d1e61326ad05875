namespace Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, SceneManager manager)
    {
        Name = name;
        Manager = manager;
    }

    /// <summary>The scene manager, and so the host, this scene belongs to.</summary>
    internal SceneManager Manager { get; }

    public string Name { get; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The roots as the list itself, so frame-loop walks enumerate without boxing.</summary>
    internal List<GameObject> RootList => _roots;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
        obj.Scene = this;
        obj.Transform.MoveToScene(this);
        SceneShape.Changed(obj.Transform);
    }

    /// <summary>A root for an object just made, which no list holds yet.</summary>
    internal void AddNewRoot(GameObject obj)
    {
        _roots.Add(obj);
        SceneShape.Changed(obj.Transform);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (_roots.Remove(obj))
        {
            SceneShape.Changed(obj.Transform);
        }
    }

    internal int IndexOfRoot(GameObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
            SceneShape.Changed(obj.Transform);
        }
    }

    internal GameObject? Find(string name)
    {
        foreach (GameObject root in _roots)
        {
            GameObject? hit = FindIn(root.Transform, name);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
        {
            return null;
        }
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }
        foreach (Transform c in t.ChildList)
        {
            GameObject? hit = FindIn(c, name);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
