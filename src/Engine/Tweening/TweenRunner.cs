namespace Engine.Tweening;

/// <summary>The hidden component that advances every running top-level tween once per frame.</summary>
internal sealed class TweenRunner : Component
{
    internal readonly List<Tween> Active = new();
    private readonly List<Tween> _pass = new();

    public override void Update() => Tick();

    internal void Tick()
    {
        _pass.Clear();
        _pass.AddRange(Active);
        int frame = Time.FrameCount;
        foreach (Tween t in _pass)
        {
            if (!t.IsActive || t.IsNested)
            {
                continue;
            }
            if (t.TargetIsGone)
            {
                t.Kill();
                continue;
            }
            if (t.CreatedFrame >= frame)
            {
                continue;
            }
            t.Advance(t.IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        Active.RemoveAll(t => !t.IsActive || t.IsNested);
    }
}
