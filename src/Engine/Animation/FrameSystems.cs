namespace Engine;

/// <summary>Engine passes that run once per frame after the updates and routines, before any late update.</summary>
internal sealed class FrameSystems
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _pass = new();
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _sourcePass = new();
    // The passes walk copies (an evaluation may add or remove animators), taken again only after a change.
    private bool _animatorsChanged, _sourcesChanged;

    internal void Add(Animator a)
    {
        _animators.Add(a);
        _animatorsChanged = true;
    }

    internal void Remove(Animator a) => _animatorsChanged |= _animators.Remove(a);

    internal void Add(AudioSource s)
    {
        _sources.Add(s);
        _sourcesChanged = true;
    }

    internal void Remove(AudioSource s) => _sourcesChanged |= _sources.Remove(s);

    internal int AnimatorCount => _animators.Count;

    /// <summary>Applies every active animator's pose, so late updates see (and may adjust) it; then retires ended voices.</summary>
    internal void AfterUpdate()
    {
        if (_animatorsChanged)
        {
            _pass.Clear();
            _pass.AddRange(_animators);
            _animatorsChanged = false;
        }
        float dt = Time.DeltaTime;
        foreach (Animator a in _pass)
        {
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception ex)
            {
                EngineHost.ReportUnhandled(ex);
            }
        }
        if (_sourcesChanged)
        {
            _sourcePass.Clear();
            _sourcePass.AddRange(_sources);
            _sourcesChanged = false;
        }
        foreach (AudioSource s in _sourcePass)
        {
            s.Tick();
        }
    }
}
