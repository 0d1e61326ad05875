/*
 * Moves the practice match through its three states, asking the current one on every turn it is
 * given whether it wants to stay. Initialize has to run first, with Owner already set, because the
 * states receive Owner in their constructors.
 */
namespace Tennis;

/// <summary>PREPARE until the court is loaded, one turn of PLAYING, then END for good; launches do not depend on it.</summary>
public class PracticeMatchLogicFSM : LogicFSM
{
    public PracticeMatch Owner = null!;
    public E_PracticeState currentStateType;

    public E_PracticeState CurrentStateType => currentStateType;

    public override void Initialize(object? startPara)
    {
        States.Clear();
        // The order must follow the numeric values of E_PracticeState, which later index this
        // list.
        States.Add(new PracticeLogicStatePrepare(Owner));
        States.Add(new PracticeLogicStatePlaying(Owner));
        States.Add(new PracticeLogicStateEnd(Owner));
        DefaultState = States[0];
        currentStateType = E_PracticeState.STATE_PREPARE;
        base.Initialize(startPara);
    }

    public override void DoLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        if (CurrentState.HandleLockStepAction(actions))
        {
            NextState = null;
            return;
        }
        // END maps to itself, so no later turn leads back.
        currentStateType = currentStateType switch
        {
            E_PracticeState.STATE_PREPARE => E_PracticeState.STATE_PLAYING,
            _ => E_PracticeState.STATE_END,
        };
        NextState = States[(int)currentStateType];
        ProgressToNextState(actions);
    }
}
