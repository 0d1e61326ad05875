using System.Numerics;

namespace Engine;

/// <summary>
/// A pose of the objects an animator drives, one slot each in one array: what a state's clip gives each of them at a
/// time, and what the sample was of. The animator's shown pose is one of these, and each transform it drives is a view
/// of its slot that takes the values when it is read (drawn, asked for its world pose, an attachment's world pose) or set:
/// a match's bones are written every frame and few are read in it. A transform that must know at once (a UI rectangle
/// tells its canvas) or that is already another animator's view is given every write as it is made.
/// </summary>
internal sealed class BonePoses
{
    internal const byte Pos = 1, Rot = 2, Scale = 4, Alpha = 8, Active = 16;
    internal const byte Local = Pos | Rot | Scale, Steps = Alpha | Active;

    internal BonePoses(int n) => Slots = new Slot[n];

    internal Slot[] Slots;

    /// <summary>The slots from this one on hold no channels, so a change of clip clears only those below.</summary>
    internal int Masked;

    // What the slots hold: the clip, bindings, clip time and clip version last sampled into them.
    internal AnimationClip? Clip;
    internal int[]? Map;
    internal float Time;
    internal int Version;

    // Where the clip time falls in each of the clip's lists of key times.
    internal int[] Index = Array.Empty<int>();
    internal float[] Fraction = Array.Empty<float>();

    /// <summary>The transform of each slot of a shown pose; null once it has left.</summary>
    private Transform?[] _views = Array.Empty<Transform?>();

    private int _viewCount;
    private int _direct;

    /// <summary>A view was set from outside since the pose was last shown, so showing it again must give it the pose.</summary>
    internal bool Overridden;

    internal struct Slot
    {
        public Vector3 Pos;
        public Quaternion Rot;
        public Vector3 Scale;
        public float Alpha;

        /// <summary>The channels sampled into the slot.</summary>
        public byte Mask;

        public bool Active;

        /// <summary>The channels shown that the transform has not taken yet.</summary>
        public byte Pending;

        /// <summary>The transform's world pose was worked out since it was last shown, so the next showing forgets it (and below).</summary>
        public bool Seen;

        /// <summary>The view was set from outside since the slot was last shown.</summary>
        public bool Overridden;

        /// <summary>Every showing goes to the transform as it is made.</summary>
        public bool Direct;
    }

    /// <summary>No slot holds any channel.</summary>
    internal void ClearMasks()
    {
        Slot[] slots = Slots;
        for (int i = 0; i < Masked; i++)
        {
            slots[i].Mask = 0;
        }
        Masked = 0;
    }

    internal void Forget()
    {
        Clip = null;
        Map = null;
    }

    /// <summary>Room for this many slots, keeping what they hold.</summary>
    internal void Grow(int n)
    {
        if (Slots.Length < n)
        {
            Array.Resize(ref Slots, Math.Max(n, Slots.Length * 2));
        }
    }

    /// <summary>Room for this many views in all.</summary>
    internal void Reserve(int n)
    {
        if (_views.Length < n)
        {
            Array.Resize(ref _views, n);
        }
        if (Slots.Length < n)
        {
            Array.Resize(ref Slots, n);
        }
    }

    /// <summary>Gives the next slot of a shown pose to a transform.</summary>
    internal void Add(Transform t)
    {
        if (_viewCount == _views.Length)
        {
            Array.Resize(ref _views, Math.Max(4, _viewCount * 2));
        }
        int i = _viewCount++;
        Grow(_viewCount);
        Slots[i] = default;
        _views[i] = t;
        // A slot's number is kept in a byte on the transform: a rig of more objects gives the rest every write.
        if (t.Poses == null && t.UiRect == null && !t.GameObject.IsDestroyed && i <= byte.MaxValue)
        {
            t.Poses = this;
            t.PoseSlot = (byte)i;
            // Its world pose may be known from before.
            Slots[i].Seen = true;
        }
        else
        {
            Slots[i].Direct = true;
            _direct++;
        }
    }

    /// <summary>Every transform stops being a view, holding what was last shown; the slots are gone.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _viewCount; i++)
        {
            if (_views[i] is { } t && ReferenceEquals(t.Poses, this))
            {
                t.LeavePoses();
            }
            _views[i] = null;
        }
        _viewCount = 0;
        _direct = 0;
        Overridden = false;
        Forget();
    }

    /// <summary>A view leaves its slot (its object destroyed), holding what it took.</summary>
    internal void Leave(int i)
    {
        Slots[i].Seen = false;
        _views[i] = null;
    }

    /// <summary>Shows the slots as sampled, every channel in their masks.</summary>
    internal void ShowSampled(int count)
    {
        Slot[] slots = Slots;
        for (int i = 0; i < count; i++)
        {
            ref Slot s = ref slots[i];
            byte local = (byte)(s.Mask & Local);
            if (local != 0)
            {
                s.Pending |= local;
                s.Overridden = false;
                if (s.Seen | s.Direct)
                {
                    Tell(i);
                }
            }
        }
        Overridden = false;
    }

    /// <summary>
    /// Shows the slots again as they were last shown, with nothing sampled since: only views set from outside since and
    /// transforms given every write have anything to take.
    /// </summary>
    internal void ShowAgain(int count)
    {
        if (!Overridden && _direct == 0)
        {
            return;
        }
        Slot[] slots = Slots;
        for (int i = 0; i < count; i++)
        {
            ref Slot s = ref slots[i];
            byte local = (byte)(s.Mask & Local);
            if (local != 0 && (s.Overridden | s.Direct))
            {
                s.Pending |= local;
                s.Overridden = false;
                Tell(i);
            }
        }
        Overridden = false;
    }

    /// <summary>Shows a slot's channels of the mask with these values (a blend of two poses).</summary>
    internal void Show(int i, byte local, in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        ref Slot s = ref Slots[i];
        if ((local & Pos) != 0)
        {
            s.Pos = pos;
        }
        if ((local & Rot) != 0)
        {
            s.Rot = rot;
        }
        if ((local & Scale) != 0)
        {
            s.Scale = scale;
        }
        s.Pending |= local;
        s.Overridden = false;
        if (s.Seen | s.Direct)
        {
            Tell(i);
        }
    }

    // The transform learns of the showing now: its world pose known below it is forgotten, or a direct one takes the values.
    private void Tell(int i)
    {
        ref Slot s = ref Slots[i];
        Transform? t = _views[i];
        if (!s.Direct)
        {
            s.Seen = false;
            t?.Moved();
            return;
        }
        byte pending = s.Pending;
        s.Pending = 0;
        if (t == null || t.GameObject.IsDestroyed)
        {
            return;
        }
        if ((pending & Pos) != 0)
        {
            t.LocalPosition = s.Pos;
        }
        if ((pending & Rot) != 0)
        {
            t.LocalRotation = s.Rot;
        }
        if ((pending & Scale) != 0)
        {
            t.LocalScale = s.Scale;
        }
    }
}
