/// <summary>
/// Base of the view machines, stepped once per game turn with one game-turn action; the same
/// lifecycle as <see cref="LogicFSM"/>.
/// </summary>
public abstract class FSM
{
    public List<State> States = new();
    public State CurrentState = null!;
    public State? NextState;
    public State DefaultState = null!;

    /// <summary>Enters the default state with no action.</summary>
    public virtual void Initialize()
    {
        CurrentState = DefaultState;
        DefaultState.OnActivate(null);
        NextState = null;
    }

    public abstract void DoGameTurnAction(IGameTurnAction? action);

    /// <summary>Falls back to the default state when the current one has finished, then updates the current state.</summary>
    public void UpdateStates()
    {
        if (CurrentState.IsFinished())
        {
            CurrentState.OnDeactivate();
            CurrentState = DefaultState;
            DefaultState.OnActivate(null);
        }
        CurrentState.Update();
    }

    /// <summary>Deactivates and finishes every state that is still running; the current state is kept.</summary>
    public void Reset()
    {
        foreach (State state in States)
        {
            if (!state.IsFinished())
            {
                state.OnDeactivate();
                state.SetFinished(true);
            }
        }
    }

    /// <summary>Switches to <see cref="NextState"/>, if any, handing it this game turn's action.</summary>
    public void ProgressToNextState(IGameTurnAction? action)
    {
        if (NextState is null)
        {
            return;
        }
        CurrentState.Release();
        CurrentState.OnDeactivate();
        CurrentState = NextState;
        CurrentState.OnActivate(action);
        NextState = null;
    }
}
