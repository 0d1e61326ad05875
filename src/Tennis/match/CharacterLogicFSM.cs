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
            int i = a.TouchType switch
            {
                (uint)InputCommand.E_TYPE.E_JOYSTICK => 0,
                (uint)InputCommand.E_TYPE.E_SERVE => 2,
                _ => 1,
            };
            NextState = States[i];
            ProgressToNextState(actions);
            return;
        }
        if (a.ForceMove && Match.Current is { IsPlayback: true })
        {
            Owner.x += a.ForceMoveX;
            Owner.z += a.ForceMoveZ;
        }
        NextState = null;
    }

    public E_CharacterState GetCurrentCharacterState() => ((CharacterLogicState)CurrentState).State;

    public CharacterStateSnapData GetStateSnapData() => ((CharacterLogicState)CurrentState).GetSnapData();

    public void ApplyStateSnapData(CharacterStateSnapData? data) => ((CharacterLogicState)CurrentState).ApplySnapData(data);

    public void Hash(ref StateHasher h)
    {
        var current = (CharacterLogicState)CurrentState;
        h.Add("character.state", (int)current.State);
        current.Hash(ref h);
    }
}
