using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Fixes the serve's power (the second touch) and ends the AI's serving.</summary>
public sealed class ServeHitBall : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        AIMgr.AIPlayer p = Player;
        p.isServing = false;
        p.serveState = E_ServeState.SS_NONE;
        Queue(InputCommand.E_TYPE.E_TOUCH);
        return NodeStatus.Success;
    }
}
