using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed partial class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world pose, kept until this transform or one above it moves or is moved elsewhere: views, cameras and
    // bones ask for world positions many times a frame, and every ask walked the parent chain again. It is
    // worked out by the same expressions as that walk, so it holds the same bits. When it is not known, it is
    // not known below either, so a move stops telling where it is already unknown.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private bool _worldKnown;
    // The inverse of the world rotation, worked out when a point is first taken into this space after the world pose
    // was: views take points into the space of parents that stay put, frame after frame.
    private Quaternion _worldInverse;
    private bool _worldInverseKnown;
    private int _worldMoves;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The rectangle of a UI object, so a move tells its canvas; null for objects of the 3D world.</summary>
    internal UI.RectTransform? UiRect;

    /// <summary>The root canvas above, as found at <see cref="UiRootAt"/> (a count of the canvas tree's changes).</summary>
    internal UI.Canvas? UiRoot;

    internal int UiRootAt = -1;

    /// <summary>Where this object's commands stood in the last draw build that reached it, kept by that build.</summary>
    internal UI.DrawnRange? UiDrawn;

    /// <summary>Where this object's ray targets stood in the last collection that reached it, kept by that collection.</summary>
    internal UI.TargetRange? UiTargeted;

    /// <summary>How many canvases this object and its descendants carry: at zero, a search for a canvas skips the object.</summary>
    internal int CanvasesBelow;

    /// <summary>The layout pass that last marked this object (<see cref="UI.LayoutScope"/>), and what it marked it as.</summary>
    internal int LayoutPass;

    internal byte LayoutMarks;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself, so frame-loop walks enumerate without boxing.</summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>Room for this many children in all, for an object that will come and go below this one.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    // The setters are inlined at their callers: with the test for a pose to take first, they were too long for the JIT.
    public Vector3 LocalPosition
    {
        get
        {
            if (Poses != null)
            {
                TakePose();
            }
            return _localPosition;
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (Poses != null)
            {
                TakePoseToSet();
            }
            PutLocalPosition(value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutLocalPosition(Vector3 value)
    {
        if (value != _localPosition)
        {
            UiRect?.MarkMoved();
            Moved();
        }
        _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get
        {
            if (Poses != null)
            {
                TakePose();
            }
            return _localRotation;
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (Poses != null)
            {
                TakePoseToSet();
            }
            PutLocalRotation(value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutLocalRotation(Quaternion value)
    {
        Quaternion q = Quaternion.Normalize(value);
        if (q != _localRotation)
        {
            // No layout reads a rotation or a scale: the canvas draws anew but lays nothing out.
            UiRect?.MarkChanged(layout: false);
            Moved();
        }
        _localRotation = q;
    }

    public Vector3 LocalScale
    {
        get
        {
            if (Poses != null)
            {
                TakePose();
            }
            return _localScale;
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (Poses != null)
            {
                TakePoseToSet();
            }
            PutLocalScale(value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutLocalScale(Vector3 value)
    {
        if (value != _localScale)
        {
            UiRect?.MarkChanged(layout: false);
            Moved();
        }
        _localScale = value;
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (!_worldKnown)
            {
                KnowWorld();
            }
            return _worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (!_worldKnown)
            {
                KnowWorld();
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Parent.InverseRotation * value;
    }

    /// <summary>The inverse of <see cref="Rotation"/>.</summary>
    private Quaternion InverseRotation
    {
        get
        {
            if (!_worldKnown)
            {
                KnowWorld();
            }
            if (!_worldInverseKnown)
            {
                _worldInverse = Quaternion.Inverse(_worldRotation);
                _worldInverseKnown = true;
            }
            return _worldInverse;
        }
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// Moves each time a world pose worked out here is forgotten, because this transform or one above it moved or got
    /// another parent: read after the world pose, the same count later means the pose has not moved since.
    /// </summary>
    public int WorldMoves => _worldMoves;

    /// <summary>Product of the scales up the chain (no skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!_worldKnown)
            {
                KnowWorld();
            }
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public int SiblingIndex => Parent == null ? GameObject.Scene.IndexOfRoot(GameObject) : Parent._children.IndexOf(this);

    /// <summary>A point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);

    private void KnowWorld()
    {
        if (Poses != null)
        {
            TakePoseForWorld();
        }
        Transform? p = Parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (!p._worldKnown)
            {
                p.KnowWorld();
            }
            _worldPosition = p._worldPosition + Vector3.Transform(p._worldScale * _localPosition, p._worldRotation);
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = p._worldScale * _localScale;
        }
        _worldKnown = true;
        _worldInverseKnown = false;
    }

    /// <summary>This transform's local pose or parent changed: its world pose and those below are worked out again when asked.</summary>
    internal void Moved()
    {
        // Asked here, where the setters inline it: a bone posed every frame mostly has no world pose known, and the
        // call alone cost more than the test.
        if (_worldKnown)
        {
            ForgetWorld();
        }
    }

    private void ForgetWorld()
    {
        _worldKnown = false;
        _worldMoves++;
        foreach (Transform c in _children)
        {
            c.Moved();
        }
    }

    /// <summary>A world point to this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world - Position, InverseRotation);
        Vector3 s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Reparents; with worldPositionStays the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        for (Transform? t = parent; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");
            }
        }
        // The world pose is worked out only to be kept.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // A move from one parent to another moves the groups' count once, as it leaves.
        bool groupsCounted = Parent != null && !GameObject.IsDestroyed;
        DetachFromParent();
        if (parent == null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
            Parent = parent;
            GameObject.RefreshActive();
            SceneShape.Reparented();
            if (!groupsCounted)
            {
                GroupsMoved();
            }
            parent._children.Add(this);
            Moved();
            SceneShape.MoveCanvases(parent, CanvasesBelow);
            SetSceneRecursive(parent.GameObject.Scene);
            SceneShape.Changed(this);
        }

        if (worldPositionStays)
        {
            Rotation = worldRot;
            Vector3 ps = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            Position = worldPos;
        }
    }

    /// <summary>Moves this transform within its parent's children (draw order for UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene.SetRootIndex(GameObject, index);
            return;
        }
        Parent._children.Remove(this);
        index = Math.Clamp(index, 0, Parent._children.Count);
        Parent._children.Insert(index, this);
        SceneShape.Changed(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Views look children up by path every turn: the names are walked in place rather than split into strings.
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            Transform? next = current.FindChild(slash < 0 ? rest : rest[..slash]);
            if (next == null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first direct child of this name, or null.</summary>
    internal Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (Transform c in _children)
        {
            if (name.SequenceEqual(c.GameObject.Name))
            {
                return c;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    // This object got another parent or none: the groups above every control at or below it are others. A subtree
    // with no control (the ball with its one child, going into a hand and out) leaves every control's kept groups right;
    // looking through it costs less than every control's walk up again.
    private void GroupsMoved()
    {
        if (HoldsControl())
        {
            SceneShape.GroupsVersion++;
        }
    }

    private bool HoldsControl()
    {
        if (GameObject.HasControl())
        {
            return true;
        }
        foreach (Transform child in _children)
        {
            if (child.HoldsControl())
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            SceneShape.Leaving(this);
            Transform old = Parent;
            old._children.RemoveSame(this);
            Parent = null;
            GameObject.RefreshActive();
            // A destroyed object's controls went with it.
            if (!GameObject.IsDestroyed)
            {
                GroupsMoved();
            }
            if (_children.Count == 0 && CanvasesBelow == 0)
            {
                // A leaf with no canvas: only its own root canvas changes, so every other kept answer stays. A destroy
                // detaches each object once its children are gone, and a new count per object sent every object
                // the teardown marked next up to its root canvas again.
                UiRootAt = SceneShape.CanvasTreeVersion - 1;
            }
            else
            {
                SceneShape.Reparented();
            }
            Moved();
            SceneShape.MoveCanvases(old, -CanvasesBelow);
            SceneShape.Changed(this);
        }
    }

    /// <summary>Links a new object, never a root and with no children, as the parent's last child.</summary>
    internal void AttachNew(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        GameObject.RefreshActive();
        SceneShape.Changed(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (Transform c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    internal void MoveToScene(Scene scene) => SetSceneRecursive(scene);

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
