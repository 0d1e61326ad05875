namespace Tennis;

/// <summary>A character's logic machine: Move (0), Hit (1) and Serve (2).</summary>
public class CharacterLogicFSM : LogicFSM
{
    public CharacterStateSnapData? snapData;
    public CharacterSnap Owner = null!;

    public override void Initialize(object? startPara)
    {
        States.Add(new CharacterLogicStateMove(Owner));
        States.Add(new CharacterLogicStateHit(Owner));
        States.Add(new CharacterLogicStateServe(Owner));
        DefaultState = States[0];
        base.Initialize(startPara);
    }

    public override void DoLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        var a = (LockStepAction)actions[0];
        bool handled = CurrentState.HandleLockStepAction(actions);
        if (!handled && !a.Swallowed)
        {
            NextState = States[StateFor(a.TouchType)];
            ProgressToNextState(actions);
            return;
        }
        // A recorded action's end-of-swing offset (ForceMove) is not applied here in a replay: the replayed swing
        // ends at the same turn and moves the player itself, after its own placement on the hit spot, which would
        // otherwise undo an offset applied before it.
        NextState = null;
    }

    // The state an action the current state leaves leads to: joystick input keeps the player moving, a serve's
    // touch serves, any other touch hits. Nothing else starts a hit or a serve; the fallbacks lead to Move.
    private static int StateFor(uint touchType) => touchType switch
    {
        (uint)InputCommand.E_TYPE.E_JOYSTICK => (int)E_CharacterState.STATE_MOVE,
        (uint)InputCommand.E_TYPE.E_SERVE => (int)E_CharacterState.STATE_SERVE,
        _ => (int)E_CharacterState.STATE_HIT,
    };

    /// <summary>Whether the action can start a hit or a serve in a character's logic machine (by the same rule it does).</summary>
    public static bool MayStartShot(ILockStepAction action) =>
        action is not LockStepAction a || StateFor(a.TouchType) != (int)E_CharacterState.STATE_MOVE;

    public E_CharacterState GetCurrentCharacterState() => ((CharacterLogicState)CurrentState).State;

    public CharacterStateSnapData GetStateSnapData() => ((CharacterLogicState)CurrentState).GetSnapData();

    public void ApplyStateSnapData(CharacterStateSnapData? data) => ((CharacterLogicState)CurrentState).ApplySnapData(data);

    /// <summary>
    /// Puts the machine back into a saved state: every state takes its record (records[i] for States[i]) and the
    /// saved state becomes the current one, without the activation's side effects (the activations already ran
    /// when the copy was taken).
    /// </summary>
    public void ApplyStateSnapData(E_CharacterState current, IReadOnlyList<CharacterStateSnapData?> records)
    {
        for (int i = 0; i < States.Count && i < records.Count; i++)
        {
            ((CharacterLogicState)States[i]).ApplySnapData(records[i]);
        }
        if ((int)current >= 0 && (int)current < States.Count)
        {
            CurrentState = States[(int)current];
        }
        NextState = null;
    }

    public void Hash(ref StateHasher h)
    {
        var current = (CharacterLogicState)CurrentState;
        h.Add("character.state", (int)current.State);
        current.Hash(ref h);
    }
}
