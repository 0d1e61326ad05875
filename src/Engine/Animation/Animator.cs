using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Plays the states of a controller on its object's hierarchy: Play and CrossFade by state name hash,
/// a playback speed (0 holds the pose), clip events. The engine applies the pose once per frame after
/// every update and before every late update, so late updates can adjust the animated pose.
/// </summary>
public sealed class Animator : Component, IAnimator
{
    private const byte HasPos = BonePoses.Pos, HasRot = BonePoses.Rot, HasScale = BonePoses.Scale, HasAlpha = BonePoses.Alpha,
        HasActive = BonePoses.Active;

    private static readonly uint[] s_crc = BuildCrc();
    private static readonly Dictionary<(Type, string), Action<Component, int>?> s_receivers = new();

    private readonly Dictionary<string, int> _bindingIndex = new(StringComparer.Ordinal);
    // The objects the clips drive, in one array of values: a pose write walks them in order every frame.
    private Binding[] _bindings = Array.Empty<Binding>();
    private int _bindingCount;
    // The pose shown, a slot a binding: the bound transforms are views of it that take it when read. A single state
    // without steps (alpha, active) is sampled straight into it.
    private readonly BonePoses _shown = new(0);
    private readonly Dictionary<AnimationClip, int[]> _clipBindings = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly List<int> _pendingTriggers = new();
    private List<AnimationEvent>? _eventScratch = new();
    private List<Component>? _receiverScratch = new();
    private readonly HashSet<string> _warnedReceivers = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warnedStates = new();
    private AnimatorController? _controller;
    private Playback? _current;
    private Playback? _previous;
    // Two playbacks are in use at most (a cross-fade's two states); a third is free for the next start. A
    // receiver's start is noticed by the count of starts, as a reused playback keeps its identity.
    private readonly Playback[] _playbacks = { new(), new(), new() };
    private int _starts;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _holdNextEvaluation;
    private bool _includeStartEvents;
    // The sample of the state faded from, blended with the state faded to in the pose shown. A clip with steps (alpha,
    // active) is sampled into the other and shown bone by bone: setting a step runs code, which may read other bones.
    private BonePoses _a = new(0), _b = new(0);
    // Whether a clip of the controller has steps, so the second sample is made with the first.
    private bool _steps;

    /// <summary>Playback speed of every state; 1 normal, 0 frozen.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// When set, a state being cross-faded to keeps the time it was started at until the fade ends,
    /// so a caller that drives the time itself finds the state where it left it.
    /// </summary>
    public bool HoldDuringFade { get; set; }

    /// <summary>The states this animator plays; setting it restarts in the controller's default state.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _current = null;
            _previous = null;
            _starts++;
            _holdNextEvaluation = false;
            Rebind();
            // Room for every clip's bindings now (a clip a state, at most): the clips are first played in the
            // match's turns.
            _clipBindings.EnsureCapacity(value?.States.Count ?? 0);
            // Likewise the lists an event's firing uses, sized for the clip with the most events, and the clips'
            // keys laid out for posing, which a clip's first pose would otherwise do in a match's turns.
            int events = 0;
            _steps = false;
            foreach (AnimatorState state in value?.States ?? [])
            {
                events = Math.Max(events, state.Clip?.Events.Count ?? 0);
                if (state.Clip is AnimationClip clip)
                {
                    _steps |= ClipKeys.Of(clip).HasSteps;
                }
            }
            if (events > 0)
            {
                _eventScratch?.EnsureCapacity(events);
                // An animator not yet on an object has no receivers to make room for.
                _receiverScratch?.EnsureCapacity(GameObject is { } go ? go.ComponentList.Count : 0);
            }
        }
    }

    /// <summary>Resource path of a controller ("Skeleton/AvatarController") that a template sets; loaded when the animator wakes.</summary>
    public string Controller = "";

    IReadOnlyList<IAnimationClip>? IAnimator.AnimationClips => _controller?.AnimationClips;

    /// <summary>Raised for every clip event as it fires (after the receiving method ran).</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>True while a cross-fade blends two states.</summary>
    public bool IsInTransition(int layer) => _previous != null;

    /// <summary>Weight of the state faded to, 0 at the start of a cross-fade to 1 at its end (1 outside fades).</summary>
    public float TransitionWeight => _previous == null || _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    /// <summary>The hash of a state name (CRC-32 of its UTF-8 bytes), as Play and CrossFade take it.</summary>
    public static int StringToHash(string name)
    {
        uint crc = 0xFFFFFFFFu;
        // Hashed on every play by name: the UTF-8 bytes go to the stack unless the name is long.
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 256 ? stackalloc byte[max] : new byte[max];
        bytes = bytes[..Encoding.UTF8.GetBytes(name, bytes)];
        foreach (byte b in bytes)
        {
            crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    /// <summary>The state playing (the one faded to during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => _current == null ? DefaultInfo() : Info(_current);

    /// <summary>The state fading out during a cross-fade, or default when none is.</summary>
    public AnimatorStateInfo GetPreviousAnimatorStateInfo(int layer) => _previous == null ? default : Info(_previous);

    /// <summary>
    /// Jumps to a state at a normalised time (fractions of its length; negative infinity keeps the
    /// time when the state already plays, else starts it at 0). The pose shows that exact time at the
    /// next evaluation; playback advances from the evaluation after it.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        AnimatorState? state = Resolve(stateNameHash, layer, "Play");
        if (state == null)
        {
            return;
        }
        float time;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            time = _current != null && ReferenceEquals(_current.State, state) ? _current.Time : 0f;
        }
        else
        {
            time = float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f;
        }
        _current = Start(state, time);
        _previous = null;
        _holdNextEvaluation = true;
        _includeStartEvents = true;
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Blends from the current pose to a state started at a normalised time, over a duration in
    /// seconds of playback (so a frozen animator also freezes the blend).
    /// </summary>
    public void CrossFade(int stateNameHash, float transitionDuration, int layer = -1, float normalizedTime = 0f)
    {
        AnimatorState? state = Resolve(stateNameHash, layer, "CrossFade");
        if (state == null)
        {
            return;
        }
        if (!(transitionDuration > 0f) || _current == null)
        {
            Play(stateNameHash, layer, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
            return;
        }
        float nt = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        // An interrupted fade continues from the state that was fading in.
        _previous = _current;
        _current = Start(state, nt * state.Length);
        _fadeElapsed = 0f;
        _fadeDuration = transitionDuration;
        _holdNextEvaluation = true;
        _includeStartEvents = true;
    }

    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(StringToHash(stateName), transitionDuration, layer, normalizedTime);

    /// <summary>
    /// Where playback stands: the state playing and its time, the state fading out and its time, the fade's
    /// progress, the speed and whether the next evaluation shows the time as it is. Opaque to callers.
    /// </summary>
    public readonly struct PlaybackMark
    {
        internal PlaybackMark(Animator a)
        {
            Current = a._current?.State;
            CurrentTime = a._current?.Time ?? 0f;
            Previous = a._previous?.State;
            PreviousTime = a._previous?.Time ?? 0f;
            FadeElapsed = a._fadeElapsed;
            FadeDuration = a._fadeDuration;
            HoldNext = a._holdNextEvaluation;
            StartEvents = a._includeStartEvents;
            Speed = a.Speed;
        }

        internal readonly AnimatorState? Current, Previous;
        internal readonly float CurrentTime, PreviousTime, FadeElapsed, FadeDuration, Speed;
        internal readonly bool HoldNext, StartEvents;
    }

    /// <summary>Notes where playback stands, for <see cref="RestorePlayback"/>.</summary>
    public PlaybackMark SavePlayback() => new(this);

    /// <summary>Puts playback back where it stood when the mark was taken: the next evaluations run on from there.</summary>
    public void RestorePlayback(in PlaybackMark mark)
    {
        _current = null;
        _previous = null;
        _starts++;
        _current = mark.Current == null ? null : Start(mark.Current, mark.CurrentTime);
        _previous = mark.Previous == null ? null : Start(mark.Previous, mark.PreviousTime);
        _fadeElapsed = mark.FadeElapsed;
        _fadeDuration = mark.FadeDuration;
        _holdNextEvaluation = mark.HoldNext;
        _includeStartEvents = mark.StartEvents;
        Speed = mark.Speed;
    }

    /// <summary>
    /// Sets a trigger: at the next evaluation the controller's trigger of that name starts its state (with
    /// its cross-fade) and is used up. A trigger the controller does not have stays set until reset, as an
    /// unused trigger would; several set at once fire one per evaluation, in the controller's order.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int nameHash)
    {
        if (!_pendingTriggers.Contains(nameHash))
        {
            _pendingTriggers.Add(nameHash);
        }
    }

    /// <summary>Clears a trigger that has not fired yet.</summary>
    public void ResetTrigger(string name) => _pendingTriggers.Remove(StringToHash(name));

    /// <summary>True while a trigger is set and not yet used up.</summary>
    public bool IsTriggerSet(string name) => _pendingTriggers.Contains(StringToHash(name));

    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;

    public void SetFloat(int nameHash, float value) => _floats[nameHash] = value;

    /// <summary>A float parameter, 0 when never set.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int nameHash) => _floats.TryGetValue(nameHash, out float v) ? v : 0f;

    /// <summary>Forgets which objects the clips drive and their rest values; the next evaluation looks them up again.</summary>
    public void Rebind()
    {
        _shown.Clear();
        Array.Clear(_bindings, 0, _bindingCount);
        _bindingCount = 0;
        _bindingIndex.Clear();
        _clipBindings.Clear();
        foreach (Playback p in _playbacks)
        {
            p.Map = null;
        }
        _a.Forget();
        _b.Forget();
    }

    /// <summary>Advances playback by dt seconds (times the speeds), fires the events crossed and applies the pose.</summary>
    public void Evaluate(float dt)
    {
        if (_controller == null)
        {
            return;
        }
        if (_current == null)
        {
            AnimatorState? def = _controller.DefaultState;
            if (def == null)
            {
                return;
            }
            _current = Start(def, 0f);
            _holdNextEvaluation = true;
            _includeStartEvents = true;
        }
        if (FireTrigger())
        {
            // A triggered state shows its first frame now, as Play does.
            _holdNextEvaluation = false;
        }
        else if (_holdNextEvaluation)
        {
            _holdNextEvaluation = false;
        }
        else
        {
            Advance(dt);
        }
        ApplyPose();
    }

    private bool FireTrigger()
    {
        if (_pendingTriggers.Count == 0 || _controller == null)
        {
            return false;
        }
        // By index: the read-only list's enumerator would be boxed at every frame with a trigger waiting.
        IReadOnlyList<AnimatorTrigger> triggers = _controller.Triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            AnimatorTrigger t = triggers[i];
            if (_pendingTriggers.Remove(t.NameHash))
            {
                CrossFade(t.State.NameHash, t.Fade, -1, 0f);
                return true;
            }
        }
        return false;
    }

    public override void Awake()
    {
        EngineHost.Require().Systems.Add(this);
        if (_controller == null && Controller.Length > 0)
        {
            AnimatorController? c = Engine.Resources.BuiltinResources.Load<AnimatorController>(Controller);
            if (c == null)
            {
                Log.Warning("Animator on " + GameObject.Name + ": controller '" + Controller + "' not found.");
            }
            RuntimeAnimatorController = c;
        }
    }

    public override void OnDestroy()
    {
        EngineHost.Current?.Systems.Remove(this);
        // The objects driven may stay; they keep the pose last written.
        _shown.Clear();
        // The next match's models play the same clips: their animators take these maps instead of making them in
        // the match's turns. Nothing samples through this animator any more.
        lock (s_spareMaps)
        {
            foreach (int[] map in _clipBindings.Values)
            {
                if (!s_spareMaps.TryGetValue(map.Length, out Stack<int[]>? spares))
                {
                    spares = new Stack<int[]>();
                    s_spareMaps[map.Length] = spares;
                }
                if (spares.Count < MaxSpareMapsPerLength)
                {
                    spares.Push(map);
                }
            }
        }
        _clipBindings.Clear();
        foreach (Playback p in _playbacks)
        {
            p.Map = null;
        }
    }

    // Maps of destroyed animators by length, for the animators of later models (hosts may run on other threads).
    private static readonly Dictionary<int, Stack<int[]>> s_spareMaps = new();
    // A match's two players bind a few dozen clips, many of the same track count.
    private const int MaxSpareMapsPerLength = 64;

    private void Advance(float dt)
    {
        Playback cur = _current!;
        float rate = Speed * cur.State.Speed;
        float from = cur.Time;
        if (!(HoldDuringFade && _previous != null))
        {
            cur.Time += dt * rate;
        }
        if (_previous != null)
        {
            _previous.Time += dt * Speed * _previous.State.Speed;
            _fadeElapsed += dt * MathF.Abs(Speed);
            if (_fadeElapsed >= _fadeDuration)
            {
                _previous = null;
            }
        }
        if (cur.Time > from)
        {
            FireEvents(cur, from, cur.Time, _includeStartEvents);
            _includeStartEvents = false;
        }
    }

    private void FireEvents(Playback p, float from, float to, bool includeFrom)
    {
        AnimationClip? clip = p.State.Clip;
        if (clip == null || clip.Events.Count == 0)
        {
            return;
        }
        // A receiver may evaluate this animator again: that call gets a list of its own.
        List<AnimationEvent> crossed = _eventScratch ?? new List<AnimationEvent>();
        _eventScratch = null;
        float len = clip.Length;
        if (p.State.Loop && len > 0f)
        {
            // A huge step would otherwise fire the same events thousands of times.
            if (to - from > 64f * len)
            {
                from = to - 64f * len;
                includeFrom = false;
            }
            long first = (long)MathF.Floor(from / len);
            long last = (long)MathF.Floor(to / len);
            for (long k = first; k <= last; k++)
            {
                foreach (AnimationEvent e in clip.EventList)
                {
                    float t = e.Time + k * len;
                    if ((t > from || (includeFrom && t == from)) && t <= to)
                    {
                        crossed.Add(e);
                    }
                }
            }
        }
        else
        {
            foreach (AnimationEvent e in clip.EventList)
            {
                if ((e.Time > from || (includeFrom && e.Time == from)) && e.Time <= to)
                {
                    crossed.Add(e);
                }
            }
        }
        int starts = _starts;
        foreach (AnimationEvent e in crossed)
        {
            Dispatch(e);
            // A receiver that started another state ends this state's events.
            if (_starts != starts)
            {
                break;
            }
        }
        crossed.Clear();
        _eventScratch = crossed;
    }

    private void Dispatch(AnimationEvent e)
    {
        bool received = false;
        // Receivers may add or remove components: the walk goes over the components as they stood.
        List<Component> components = _receiverScratch ?? new List<Component>(GameObject.ComponentList.Count);
        _receiverScratch = null;
        components.AddRange(GameObject.ComponentList);
        foreach (Component c in components)
        {
            Action<Component, int>? receive = Receiver(c.GetType(), e.FunctionName);
            if (receive == null || c.IsDestroyed)
            {
                continue;
            }
            received = true;
            try
            {
                receive(c, e.IntParameter);
            }
            catch (Exception ex)
            {
                EngineHost.ReportUnhandled(ex);
            }
        }
        components.Clear();
        _receiverScratch = components;
        if (!received && _warnedReceivers.Add(e.FunctionName))
        {
            Log.Warning("Animation event '" + e.FunctionName + "' on " + GameObject.Name + " has no receiver.");
        }
        EventFired?.Invoke(e);
    }

    /// <summary>
    /// The method of that name a component type receives an event with (taking the event's int or nothing), as a
    /// call made once per type and name: events fire every few frames, and a reflected call allocates its arguments.
    /// </summary>
    private static Action<Component, int>? Receiver(Type type, string name)
    {
        lock (s_receivers)
        {
            if (!s_receivers.TryGetValue((type, name), out Action<Component, int>? receive))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                MethodInfo? m = type.GetMethod(name, flags, null, new[] { typeof(int) }, null)
                    ?? type.GetMethod(name, flags, null, Type.EmptyTypes, null);
                if (m != null)
                {
                    ParameterExpression c = Expression.Parameter(typeof(Component), "c");
                    ParameterExpression arg = Expression.Parameter(typeof(int), "arg");
                    Expression target = Expression.Convert(c, type);
                    Expression call = m.GetParameters().Length == 1 ? Expression.Call(target, m, arg) : Expression.Call(target, m);
                    receive = Expression.Lambda<Action<Component, int>>(Expression.Block(typeof(void), call), c, arg).Compile();
                }
                s_receivers[(type, name)] = receive;
            }
            return receive;
        }
    }

    private AnimatorState? Resolve(int hash, int layer, string op)
    {
        if (layer > 0)
        {
            Log.Warning("Animator." + op + ": layer " + layer + " does not exist on " + GameObject.Name + ".");
            return null;
        }
        AnimatorState? state = _controller?.FindState(hash);
        // Views ask for the same missing state every turn; say so once.
        if (state == null && _warnedStates.Add(hash))
        {
            Log.Warning("Animator." + op + ": state " + hash + " could not be found on " + GameObject.Name + ".");
        }
        return state;
    }

    private static readonly AnimatorState s_noState = new("", null, false);

    private AnimatorStateInfo DefaultInfo() => Info(_controller?.DefaultState ?? s_noState, 0f);

    private static AnimatorStateInfo Info(Playback p) => Info(p.State, p.Time);

    private static AnimatorStateInfo Info(AnimatorState state, float time)
    {
        float len = state.Length;
        return new AnimatorStateInfo(state.NameHash, len > 0f ? time / len : 0f, len, state.Speed, state.Loop);
    }

    /// <summary>A free playback set to a state and a time; every start counts.</summary>
    private Playback Start(AnimatorState state, float time)
    {
        _starts++;
        foreach (Playback p in _playbacks)
        {
            if (!ReferenceEquals(p, _current) && !ReferenceEquals(p, _previous))
            {
                p.State = state;
                p.Time = time;
                p.Map = null;
                return p;
            }
        }
        throw new InvalidOperationException("no free playback");
    }

    private static float ClipTime(Playback p)
    {
        float len = p.State.Length;
        if (len <= 0f)
        {
            return 0f;
        }
        if (p.State.Loop)
        {
            float t = p.Time % len;
            return t < 0f ? t + len : t;
        }
        return Math.Clamp(p.Time, 0f, len);
    }

    private void ApplyPose()
    {
        // Bind every track first: binding grows the pose buffers, which must not change while sampling.
        int[]? currentMap = _current!.State.Clip != null ? BindingsOf(_current) : null;
        int[]? previousMap = _previous?.State.Clip != null ? BindingsOf(_previous) : null;
        EnsurePoseSize();
        BonePoses shown = _shown;
        Binding[] bindings = _bindings;
        // Each clip's keys looked up once a frame, for the choice of path and for its sample.
        ClipKeys? currentKeys = KeysOf(_current);
        ClipKeys? previousKeys = KeysOf(_previous);
        if (currentKeys?.HasSteps != true && previousKeys?.HasSteps != true)
        {
            bool sampled = Sample(_current, currentKeys, currentMap, shown);
            if (_previous == null)
            {
                if (sampled)
                {
                    shown.ShowSampled(_bindingCount);
                }
                else
                {
                    shown.ShowAgain(_bindingCount);
                }
                return;
            }
            // Blended in place: each bone's two samples are read before its blend is written.
            Sample(_previous, previousKeys, previousMap, _a);
            BonePoses from = _a;
            float weight = TransitionWeight;
            for (int i = 0; i < _bindingCount; i++)
            {
                Write(shown, in bindings[i], i, from.Slots[i].Mask, shown.Slots[i].Mask, from, shown, weight);
            }
            shown.Forget();
            return;
        }
        shown.Forget();
        if (_b.Slots.Length < _a.Slots.Length)
        {
            _b = new BonePoses(_a.Slots.Length);
        }
        Sample(_current, currentKeys, currentMap, _b);
        BonePoses a = _b, b = _b;
        float w = 1f;
        if (_previous != null)
        {
            Sample(_previous, previousKeys, previousMap, _a);
            a = _a;
            w = TransitionWeight;
        }
        for (int i = 0; i < _bindingCount; i++)
        {
            Write(shown, in bindings[i], i, a.Slots[i].Mask, b.Slots[i].Mask, a, b, w);
        }
    }

    private static ClipKeys? KeysOf(Playback? p) => p?.State.Clip is { } clip ? ClipKeys.Of(clip) : null;

    /// <summary>Shows a blend of two poses (one state's alone, at full weight, as both) in a bone.</summary>
    private static void Write(BonePoses shown, in Binding bind, int i, byte maskA, byte maskB, BonePoses a, BonePoses b, float w)
    {
        byte mask = (byte)(maskA | maskB);
        if ((mask & BonePoses.Local) != 0)
        {
            ref readonly BonePoses.Slot sa = ref a.Slots[i];
            ref readonly BonePoses.Slot sb = ref b.Slots[i];
            Vector3 pos = default, scale = default;
            Quaternion rot = default;
            if ((mask & HasPos) != 0)
            {
                Vector3 pa = (maskA & HasPos) != 0 ? sa.Pos : bind.RestPos;
                Vector3 pb = (maskB & HasPos) != 0 ? sb.Pos : bind.RestPos;
                pos = w >= 1f ? pb : Vector3.Lerp(pa, pb, w);
            }
            if ((mask & HasRot) != 0)
            {
                Quaternion ra = (maskA & HasRot) != 0 ? sa.Rot : bind.RestRot;
                Quaternion rb = (maskB & HasRot) != 0 ? sb.Rot : bind.RestRot;
                rot = w >= 1f ? rb : Quaternion.Slerp(ra, rb, w);
            }
            if ((mask & HasScale) != 0)
            {
                Vector3 ka = (maskA & HasScale) != 0 ? sa.Scale : bind.RestScale;
                Vector3 kb = (maskB & HasScale) != 0 ? sb.Scale : bind.RestScale;
                scale = w >= 1f ? kb : Vector3.Lerp(ka, kb, w);
            }
            // Normalised by the rotation setter as the transform takes it.
            shown.Show(i, (byte)(mask & BonePoses.Local), pos, rot, scale);
        }
        if ((mask & BonePoses.Steps) == 0 || Target(in bind) is not { } t)
        {
            return;
        }
        if ((mask & HasAlpha) != 0 && bind.AlphaTarget != null)
        {
            float aa = (maskA & HasAlpha) != 0 ? a.Slots[i].Alpha : bind.RestAlpha;
            float ab = (maskB & HasAlpha) != 0 ? b.Slots[i].Alpha : bind.RestAlpha;
            bind.AlphaTarget.Alpha = Blend(aa, ab, w);
        }
        if ((mask & HasActive) != 0)
        {
            // Steps do not blend: the state with the larger weight decides.
            bool useB = (maskB & HasActive) != 0 && (w >= 0.5f || (maskA & HasActive) == 0);
            bool active = useB ? b.Slots[i].Active : a.Slots[i].Active;
            if (t.GameObject.ActiveSelf != active)
            {
                t.GameObject.SetActive(active);
            }
        }
    }

    /// <summary>The object a binding drives, or null when it is gone.</summary>
    private static Transform? Target(in Binding bind)
    {
        Transform? t = bind.Target;
        return t == null || t.GameObject.IsDestroyed ? null : t;
    }

    // The blend's own expression even at full weight, where it turns a -0 into 0.
    private static float Blend(float a, float b, float w) => a + (b - a) * w;

    /// <summary>
    /// Samples a playback's clip into a pose, with its keys, through the bindings of its tracks (both null for a state
    /// with no clip); false when the pose already holds that sample.
    /// </summary>
    private static bool Sample(Playback p, ClipKeys? keys, int[]? map, BonePoses pose)
    {
        AnimationClip? clip = p.State.Clip;
        BonePoses.Slot[] slots = pose.Slots;
        if (clip == null || keys == null || map == null)
        {
            pose.ClearMasks();
            pose.Forget();
            return true;
        }
        float t = ClipTime(p);
        bool sameKeys = ReferenceEquals(pose.Clip, clip) && ReferenceEquals(pose.Map, map) && pose.Version == clip.Version;
        // The same keys at the same time sample the same pose: a held or finished state is not sampled again.
        if (sameKeys && pose.Time == t)
        {
            return false;
        }
        // The same keys give the same slots the same channels again.
        if (!sameKeys)
        {
            pose.ClearMasks();
        }
        pose.Clip = clip;
        pose.Map = map;
        pose.Time = t;
        pose.Version = clip.Version;
        if (pose.Index.Length < keys.TimeLists)
        {
            pose.Index = new int[keys.TimeLists];
            pose.Fraction = new float[keys.TimeLists];
        }
        int[] index = pose.Index;
        float[] fraction = pose.Fraction;
        keys.Find(t, index, fraction);
        int masked = pose.Masked;
        for (int k = 0; k < map.Length; k++)
        {
            int i = map[k];
            if (i < 0)
            {
                continue;
            }
            masked = Math.Max(masked, i + 1);
            ref readonly ClipKeys.TrackKeys track = ref keys.Track(k);
            ref BonePoses.Slot s = ref slots[i];
            byte m = s.Mask;
            if (track.Positions.Count > 0)
            {
                s.Pos = keys.Position(track.Positions, index, fraction);
                m |= HasPos;
            }
            if (track.Rotations.Count > 0)
            {
                s.Rot = keys.Rotation(track.Rotations, index, fraction);
                m |= HasRot;
            }
            if (track.Scales.Count > 0)
            {
                s.Scale = keys.Scale(track.Scales, index, fraction);
                m |= HasScale;
            }
            if (track.Alphas.Count > 0)
            {
                s.Alpha = keys.Alpha(track.Alphas, index, fraction);
                m |= HasAlpha;
            }
            if (track.Active.Count > 0)
            {
                s.Active = keys.Active(track.Active, index);
                m |= HasActive;
            }
            s.Mask = m;
        }
        pose.Masked = masked;
        return true;
    }

    /// <summary>The binding of each of a playing clip's tracks (-1 for a path not found), kept by the playback while its state plays.</summary>
    private int[] BindingsOf(Playback p)
    {
        AnimationClip clip = p.State.Clip!;
        int[]? map = p.Map;
        if (map != null && map.Length == clip.TrackList.Count)
        {
            return map;
        }
        if (!_clipBindings.TryGetValue(clip, out map) || map.Length != clip.TrackList.Count)
        {
            int tracks = clip.TrackList.Count;
            lock (s_spareMaps)
            {
                map = s_spareMaps.TryGetValue(tracks, out Stack<int[]>? spares) && spares.Count > 0 ? spares.Pop() : new int[tracks];
            }
            if (_bindingCount == 0)
            {
                // The first clip bound names most of what any clip drives (every bone of a rig): room for that at once,
                // rather than arrays grown by doubling and left behind.
                if (_bindings.Length < tracks)
                {
                    Array.Resize(ref _bindings, tracks);
                }
                _shown.Reserve(tracks);
            }
            for (int k = 0; k < map.Length; k++)
            {
                map[k] = Bind(clip.TrackList[k].Path);
            }
            _clipBindings[clip] = map;
        }
        p.Map = map;
        return map;
    }

    private int Bind(string path)
    {
        if (_bindingIndex.TryGetValue(path, out int i))
        {
            return i;
        }
        Transform? t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t == null)
        {
            _bindingIndex[path] = -1;
            return -1;
        }
        IAnimatedAlpha? alpha = t.GameObject.GetComponent<IAnimatedAlpha>();
        if (_bindingCount == _bindings.Length)
        {
            Array.Resize(ref _bindings, Math.Max(4, _bindingCount * 2));
        }
        _bindings[_bindingCount] = new Binding(t, t.LocalPosition, t.LocalRotation, t.LocalScale, alpha, alpha?.Alpha ?? 1f);
        _shown.Add(t);
        _bindingIndex[path] = _bindingCount;
        return _bindingCount++;
    }

    private void EnsurePoseSize()
    {
        if (_a.Slots.Length < _bindingCount)
        {
            int n = Math.Max(_bindingCount, _a.Slots.Length * 2);
            _a = new BonePoses(n);
            _b = _steps ? new BonePoses(n) : _b;
        }
    }

    private static uint[] BuildCrc()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private sealed class Playback
    {
        public AnimatorState State = null!;

        /// <summary>Seconds since the state's start, not wrapped: a loop's second pass is past its length.</summary>
        public float Time;

        /// <summary>The bindings of the state's clip, once looked up.</summary>
        public int[]? Map;
    }

    private readonly struct Binding(Transform? target, Vector3 restPos, Quaternion restRot, Vector3 restScale, IAnimatedAlpha? alphaTarget, float restAlpha)
    {
        public readonly Transform? Target = target;
        public readonly Vector3 RestPos = restPos;
        public readonly Quaternion RestRot = restRot;
        public readonly Vector3 RestScale = restScale;
        public readonly IAnimatedAlpha? AlphaTarget = alphaTarget;
        public readonly float RestAlpha = restAlpha;
    }
}
