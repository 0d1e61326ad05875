using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Taps: a plain shot; the decision stays.</summary>
public sealed class NormalHit : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        Queue(InputCommand.E_TYPE.E_TOUCH);
        return NodeStatus.Success;
    }
}
