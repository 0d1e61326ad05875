/// <summary>A state of a <see cref="LogicFSM"/>; created once and reused, finished until activated.</summary>
public abstract class LogicState
{
    public bool m_Finished = true;

    public virtual void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        SetFinished(false);
        Initialize(actions);
    }

    public virtual void OnDeactivate()
    {
    }

    public virtual void Release() => SetFinished(true);

    /// <summary>True keeps the machine in this state for the turn.</summary>
    public virtual bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => false;

    public virtual void Update()
    {
    }

    public virtual bool IsFinished() => m_Finished;

    public virtual void SetFinished(bool finished) => m_Finished = finished;

    /// <summary>Per-activation set-up; runs at every activation.</summary>
    public virtual void Initialize(IReadOnlyList<ILockStepAction> actions)
    {
    }
}
