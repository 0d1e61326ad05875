namespace Engine;

/// <summary>Engine passes that run once per frame after the updates and routines, before any late update.</summary>
internal sealed class FrameSystems
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _pass = new();
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _sourcePass = new();

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal int AnimatorCount => _animators.Count;

    /// <summary>Applies every active animator's pose, so late updates see (and may adjust) it; then retires ended voices.</summary>
    internal void AfterUpdate()
    {
        _pass.Clear();
        _pass.AddRange(_animators);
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
        _sourcePass.Clear();
        _sourcePass.AddRange(_sources);
        foreach (AudioSource s in _sourcePass)
        {
            s.Tick();
        }
    }
}
