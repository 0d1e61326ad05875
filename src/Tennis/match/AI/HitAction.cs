using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Plays the decided shot with touchType and uses up the decision.</summary>
public sealed class HitAction : AIActionTask
{
    public InputCommand.E_TYPE touchType;

    protected override NodeStatus OnExecute()
    {
        Queue(touchType);
        Player.isHitDecisionMade = false;
        return NodeStatus.Success;
    }
}
