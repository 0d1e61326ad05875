/*
 * Holds one state object per phase and moves between them. On each turn DoLockStepAction asks the
 * current state whether it keeps the turn; if not, the next phase is picked from the table and
 * entered. After the opening, play loops from serve to break until the referee says the match is
 * over.
 */
namespace Tennis;

/// <summary>Paces a match through its phases, once per lockstep turn.</summary>
public class MatchLogicFSM : LogicFSM
{
    public Match Owner = null!;
    public E_MatchState currentStateType;

    public E_MatchState CurrentStateType => currentStateType;

    public override void Initialize(object? para)
    {
        States.Clear();
        // The order has to match the values of E_MatchState, because DoLockStepAction indexes this
        // list with the enum value.
        States.Add(new MatchLogicStatePrepare(Owner, para as MatchLogicFSMStartPara));
        States.Add(new MatchLogicStateOpening(Owner));
        States.Add(new MatchLogicStateServePrepare(Owner));
        States.Add(new MatchLogicStateServeBegin(Owner));
        States.Add(new MatchLogicStateServeEnd(Owner));
        States.Add(new MatchLogicStatePlaying(Owner));
        States.Add(new MatchLogicStateBreak(Owner));
        States.Add(new MatchLogicStateEnd(Owner));
        DefaultState = States[0];
        currentStateType = E_MatchState.STATE_PREPARE;
        base.Initialize(para);
    }

    public override void DoLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        // True means the phase goes on, so no change is left pending.
        if (CurrentState.HandleLockStepAction(actions))
        {
            NextState = null;
            return;
        }
        // A failed serve skips the rally and goes straight to the break, and a break leads to
        // another serve unless the match is decided. END keeps every turn, so it is not left.
        E_MatchState next = currentStateType switch
        {
            E_MatchState.STATE_PREPARE => E_MatchState.STATE_OPENING,
            E_MatchState.STATE_OPENING => E_MatchState.STATE_SERVE_PREPARE,
            E_MatchState.STATE_SERVE_PREPARE => E_MatchState.STATE_SERVE_BEGIN,
            E_MatchState.STATE_SERVE_BEGIN => ((MatchLogicStateServeBegin)CurrentState).isServeFail
                ? E_MatchState.STATE_BREAK
                : E_MatchState.STATE_SERVE_END,
            E_MatchState.STATE_SERVE_END => E_MatchState.STATE_PLAYING,
            E_MatchState.STATE_PLAYING => E_MatchState.STATE_BREAK,
            E_MatchState.STATE_BREAK => Owner.MatchReferee!.IsMatchOver() ? E_MatchState.STATE_END : E_MatchState.STATE_SERVE_PREPARE,
            _ => E_MatchState.STATE_END,
        };
        // Set before the change, so code run by it already reads the new phase through
        // CurrentStateType.
        currentStateType = next;
        NextState = States[(int)next];
        ProgressToNextState(actions);
    }

    public void Hash(ref StateHasher h)
    {
        h.Add("fsm.state", (int)currentStateType);
        h.Add("fsm.finished", CurrentState.IsFinished());
        ((MatchLogicState)CurrentState).Hash(ref h);
    }
}
