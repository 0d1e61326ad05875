/// <summary>A state of an <see cref="FSM"/>; created once and reused, finished until activated.</summary>
public abstract class State
{
    public bool m_Finished = true;

    public virtual void OnActivate(IGameTurnAction? action)
    {
        SetFinished(false);
        Initialize(action);
    }

    public virtual void OnDeactivate()
    {
    }

    public virtual void Release() => SetFinished(true);

    /// <summary>True keeps the machine in this state for the game turn.</summary>
    public virtual bool HandleGameTurnAction(IGameTurnAction? action) => false;

    public virtual void Update()
    {
    }

    public virtual bool IsFinished() => m_Finished;

    public virtual void SetFinished(bool finished) => m_Finished = finished;

    /// <summary>Per-activation set-up; runs at every activation.</summary>
    public virtual void Initialize(IGameTurnAction? action)
    {
    }
}
