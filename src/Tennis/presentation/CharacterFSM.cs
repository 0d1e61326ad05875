namespace Tennis;

/// <summary>
/// The character's view state machine: Move (default), Hit, Serve, ServeFail and Closeup, created once per
/// character. It decides nothing about the match: once per game turn it offers the current state at most
/// one action and changes state by the action's class when the state does not take it.
/// </summary>
public class CharacterFSM : FSM
{
    public Character Owner;
    public CharacterAnimEngine AnimEngine;

    /// <summary>Actions offered so far.</summary>
    public int RecordCount;

    public CharacterFSM(Character owner, CharacterAnimEngine animEngine)
    {
        Owner = owner;
        AnimEngine = animEngine;
    }

    public CharacterStateMove MoveState => (CharacterStateMove)States[(int)E_CharacterState.STATE_MOVE];

    public CharacterStateHit HitState => (CharacterStateHit)States[(int)E_CharacterState.STATE_HIT];

    public CharacterStateServe ServeState => (CharacterStateServe)States[(int)E_CharacterState.STATE_SERVE];

    public CharacterStateServeFail ServeFailState => (CharacterStateServeFail)States[(int)E_CharacterState.STATE_SERVE_FAIL];

    public CharacterStateCloseup CloseupState => (CharacterStateCloseup)States[(int)E_CharacterState.STATE_CLOSEUP];

    /// <summary>The kind of the current state.</summary>
    public E_CharacterState Current => ((CharacterState)CurrentState).Kind;

    /// <summary>Builds the five states in list order and activates Move, which plays "Stand".</summary>
    public override void Initialize()
    {
        States.Clear();
        States.Add(new CharacterStateMove(Owner, AnimEngine));
        States.Add(new CharacterStateHit(Owner, AnimEngine));
        States.Add(new CharacterStateServe(Owner, AnimEngine));
        States.Add(new CharacterStateServeFail(Owner, AnimEngine));
        States.Add(new CharacterStateCloseup(Owner, AnimEngine));
        DefaultState = States[0];
        base.Initialize();
    }

    public override void DoGameTurnAction(IGameTurnAction? action)
    {
        if (action != null)
        {
            RecordCount++;
        }
        if (!CurrentState.HandleGameTurnAction(action))
        {
            NextState = StateFor(action);
            ProgressToNextState(action);
        }
        action?.SetFinished(true);
    }

    private State? StateFor(IGameTurnAction? action) => action switch
    {
        CharacterActionMove => States[(int)E_CharacterState.STATE_MOVE],
        CharacterActionHit => States[(int)E_CharacterState.STATE_HIT],
        CharacterActionServe or CharacterActionServeMove => States[(int)E_CharacterState.STATE_SERVE],
        CharacterActionServeFail => States[(int)E_CharacterState.STATE_SERVE_FAIL],
        CharacterActionCloseup => States[(int)E_CharacterState.STATE_CLOSEUP],
        _ => null,
    };
}
