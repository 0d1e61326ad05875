using System.Numerics;
using Engine;
using Engine.Resources;

public static partial class Utils
{
    /// <summary>Depth-first search below parent (parent itself not compared) for a node of that name.</summary>
    public static Transform? GetSceneObjectFormParent(Transform parent, string name)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
            if (child.ChildCount > 0)
            {
                Transform? found = GetSceneObjectFormParent(child, name);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Depth-first search below parent: a child's name, then its subtree, then the next sibling.</summary>
    public static Transform? RecursiveFindChild(Transform parent, string childName)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }
            Transform? found = RecursiveFindChild(child, childName);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The component of type T on the named object below parent, or null.</summary>
    public static T? GetComponentOfParentFromName<T>(Transform parent, string? name) where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        return GetSceneObjectFormParent(parent, name)?.GameObject.GetComponent<T>();
    }

    /// <summary>The first component of type T on the ancestors of trans (trans itself excluded), nearest first.</summary>
    public static T? GetComponentOfParent<T>(Transform trans) where T : class
    {
        for (Transform? t = trans.Parent; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first direct child of that name, or null.</summary>
    public static Transform? FindChild(Transform root, string name)
    {
        AssertNotNull(root);
        foreach (Transform child in root.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Calls process on every component of type T on parent and below it.</summary>
    public static void TraverseChildren<T>(Transform parent, Action<T> process) where T : class
    {
        foreach (T c in parent.GameObject.GetComponentsInChildren<T>())
        {
            process(c);
        }
    }

    /// <summary>Calls process on go and every object below it, depth first, parents before children.</summary>
    public static void TraverseChildrenSceneObject(GameObject go, Action<GameObject> process)
    {
        process(go);
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            TraverseChildrenSceneObject(go.Transform.GetChild(i).GameObject, process);
        }
    }

    /// <summary>trans, its parent, and so on up to the root.</summary>
    public static List<Transform> GetParentPath(Transform trans)
    {
        var path = new List<Transform>();
        for (Transform? t = trans; t != null; t = t.Parent)
        {
            path.Add(t);
        }
        return path;
    }

    /// <summary>Sum of the local x, y positions from child up to parent (excluded); zero when parent is not above child.</summary>
    public static Vector2 GetRelativeOffsetToParent(Transform? parent, Transform? child)
    {
        if (parent == null || child == null)
        {
            return Vector2.Zero;
        }
        Vector2 sum = Vector2.Zero;
        for (Transform? t = child; !ReferenceEquals(t, parent); t = t.Parent)
        {
            if (t == null)
            {
                return Vector2.Zero;
            }
            sum += new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        }
        return sum;
    }

    /// <summary>The local x, y offset of trans from oPoint, through their nearest common ancestor.</summary>
    public static Vector2 GetRelativeOffset(Transform oPoint, Transform trans)
    {
        if (trans.IsChildOf(oPoint))
        {
            return GetRelativeOffsetToParent(oPoint, trans);
        }
        List<Transform> transPath = GetParentPath(trans);
        for (Transform? c = oPoint; c != null; c = c.Parent)
        {
            if (transPath.Contains(c))
            {
                return GetRelativeOffsetToParent(c, trans) - GetRelativeOffsetToParent(c, oPoint);
            }
        }
        return Vector2.Zero;
    }

    /// <summary>Makes child a child of parent, keeping its local position, rotation and scale.</summary>
    public static void AddChild(GameObject parent, GameObject child) => child.Transform.SetParent(parent.Transform, false);

    /// <summary>Sets the object's own active flag when it differs.</summary>
    public static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    /// <summary>Destroys every direct child (collected first, so the walk is not disturbed).</summary>
    public static void DestroyAllChildren(GameObject go)
    {
        var children = new List<GameObject>(go.Transform.ChildCount);
        foreach (Transform child in go.Transform.Children)
        {
            children.Add(child.GameObject);
        }
        foreach (GameObject child in children)
        {
            GameObject.Destroy(child);
        }
    }

    /// <summary>The object template at that built-in resource path, or null when the resource is not a template.</summary>
    public static ObjectTemplate? LoadTemplate(string pfbName) => BuiltinResources.Load(pfbName) as ObjectTemplate;

    /// <summary>Starts every particle effect on the object and below it, inactive ones included.</summary>
    public static void ShowEffect(GameObject goRuinEffect)
    {
        foreach (IParticleEffect effect in goRuinEffect.GetComponentsInChildren<IParticleEffect>(true))
        {
            effect.Play();
        }
    }

    /// <summary>Copies local position, local scale and local Euler angles, in that order.</summary>
    public static void CopyTrans(Transform src, Transform dst)
    {
        dst.LocalPosition = src.LocalPosition;
        dst.LocalScale = src.LocalScale;
        dst.LocalEulerAngles = src.LocalEulerAngles;
    }

    public static void SetTransformX(Transform t, float x)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetTransformY(Transform t, float y)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetSceneObjectPosY(Transform trans, float posY) => SetTransformY(trans, posY);

    /// <summary>The first clip of the animator's controller with that name, or null.</summary>
    public static IAnimationClip? GetAnimationClip(IAnimator animator, string clipName)
    {
        IReadOnlyList<IAnimationClip>? clips = animator.AnimationClips;
        if (clips == null)
        {
            return null;
        }
        foreach (IAnimationClip clip in clips)
        {
            if (clip.Name == clipName)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>The index of the clip's first event calling funName, or -1.</summary>
    public static int GetAnimationEventFunctionNameIndex(IAnimationClip? clip, string funName)
    {
        IReadOnlyList<AnimationEvent>? events = clip?.Events;
        if (events == null)
        {
            return -1;
        }
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].FunctionName == funName)
            {
                return i;
            }
        }
        return -1;
    }

    // Declared for the screens; they have no work to do in this game.
    public static void InstantTemplate(string pfbName, GameObject anchor, Vector3 pos, Action<GameObject> successCallback)
    {
    }

    public static void AddTemplate(string pfbName, GameObject anchor, Vector3 pos, Action<GameObject> callback)
    {
    }

    public static void MatchSortingOrder(int sortingOrder, GameObject child)
    {
    }

    public static void MatchSortingOrder(GameObject parent, GameObject child)
    {
    }

    public static void AddChildAndKeepLocal(GameObject parent, GameObject child)
    {
    }

    public static void ModifySkeletonColor(GameObject root, Vector4 c)
    {
    }
}
