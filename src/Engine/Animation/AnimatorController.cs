namespace Engine;

/// <summary>The states an animator can play, addressed by name hash, and the one it starts in.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private readonly List<AnimatorTrigger> _triggers = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The triggers in the order they were added; the first one set wins when several are pending.</summary>
    public IReadOnlyList<AnimatorTrigger> Triggers => _triggers;

    /// <summary>The state entered when the animator starts; the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Every distinct clip the states use, in state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (AnimatorState s in _states)
            {
                if (s.Clip != null && !clips.Contains(s.Clip))
                {
                    clips.Add(s.Clip);
                }
            }
            return clips;
        }
    }

    /// <summary>Adds a state; a second state of the same name replaces the first.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool? loop = null, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, loop ?? clip?.Loop ?? false, speed);
        if (_byHash.TryGetValue(state.NameHash, out AnimatorState? old))
        {
            _states[_states.IndexOf(old)] = state;
            if (ReferenceEquals(DefaultState, old))
            {
                DefaultState = state;
            }
        }
        else
        {
            _states.Add(state);
        }
        _byHash[state.NameHash] = state;
        DefaultState ??= state;
        return state;
    }

    /// <summary>The state with that name hash, or null.</summary>
    public AnimatorState? FindState(int nameHash) => _byHash.TryGetValue(nameHash, out AnimatorState? s) ? s : null;

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>Adds a trigger that starts a state; a second trigger of the same name replaces the first.</summary>
    public AnimatorTrigger AddTrigger(string name, AnimatorState state, float fade = 0f)
    {
        var trigger = new AnimatorTrigger(name, state, fade);
        int i = _triggers.FindIndex(t => t.NameHash == trigger.NameHash);
        if (i >= 0)
        {
            _triggers[i] = trigger;
        }
        else
        {
            _triggers.Add(trigger);
        }
        return trigger;
    }

    /// <summary>The trigger with that name hash, or null.</summary>
    public AnimatorTrigger? FindTrigger(int nameHash)
    {
        foreach (AnimatorTrigger t in _triggers)
        {
            if (t.NameHash == nameHash)
            {
                return t;
            }
        }
        return null;
    }
}
