using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Queues a centred joystick: the AI stops.</summary>
public sealed class Stand : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        Mgr.CreateCommand(InputCommand.E_TYPE.E_JOYSTICK);
        return NodeStatus.Success;
    }
}
