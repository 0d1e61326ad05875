using Engine;

namespace Tennis;

/// <summary>A phase of the match machine.</summary>
public class MatchLogicState : LogicState
{
    public Match Owner;

    public MatchLogicState(Match owner) => Owner = owner;

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        if (Log.Enabled)
        {
            Log.Warning(GetType().Name + ".OnActivate");
        }
        base.OnActivate(actions);
    }

    public override void OnDeactivate()
    {
        if (Log.Enabled)
        {
            Log.Warning(GetType().Name + ".OnDeactivate");
        }
        base.OnDeactivate();
    }

    /// <summary>Keeps the actions while not finished.</summary>
    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => !IsFinished();

    /// <summary>The state's own simulation values.</summary>
    public virtual void Hash(ref StateHasher h)
    {
    }

    /// <summary>The lockstep-turn length in ms, which every match timer advances by.</summary>
    protected static int TurnLength => (int)App.LockStepMgr!.LockStepTurnInterval;

    protected MatchReferee Referee => Owner.MatchReferee!;
}
