/// <summary>
/// Base of the deterministic logic machines, stepped once per lockstep turn with that turn's
/// inputs. Subclasses fill <see cref="States"/>, set <see cref="DefaultState"/> and decide the
/// next state in <see cref="DoLockStepAction"/>.
/// </summary>
public abstract class LogicFSM
{
    private static readonly IReadOnlyList<ILockStepAction> NoActions = Array.Empty<ILockStepAction>();

    public List<LogicState> States = new();
    public LogicState CurrentState = null!;
    public LogicState? NextState;
    public LogicState DefaultState = null!;

    /// <summary>Enters the default state with no inputs; startPara is for subclasses.</summary>
    public virtual void Initialize(object? startPara)
    {
        CurrentState = DefaultState;
        DefaultState.OnActivate(NoActions);
        NextState = null;
    }

    public abstract void DoLockStepAction(IReadOnlyList<ILockStepAction> actions);

    /// <summary>Falls back to the default state when the current one has finished, then updates the current state.</summary>
    public void UpdateStates()
    {
        if (CurrentState.IsFinished())
        {
            CurrentState.OnDeactivate();
            CurrentState = DefaultState;
            DefaultState.OnActivate(NoActions);
        }
        CurrentState.Update();
    }

    /// <summary>Deactivates and finishes every state that is still running; the current state is kept.</summary>
    public void Reset()
    {
        foreach (LogicState state in States)
        {
            if (!state.IsFinished())
            {
                state.OnDeactivate();
                state.SetFinished(true);
            }
        }
    }

    /// <summary>Switches to <see cref="NextState"/>, if any, handing it this turn's inputs.</summary>
    public void ProgressToNextState(IReadOnlyList<ILockStepAction> actions)
    {
        if (NextState is null)
        {
            return;
        }
        CurrentState.Release();
        CurrentState.OnDeactivate();
        CurrentState = NextState;
        CurrentState.OnActivate(actions);
        NextState = null;
    }
}
