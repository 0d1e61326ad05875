/*
 * Marks the AI as serving and queues the serve command; IsTimeEnough counts from the turn stamped
 * here until ServeThrowBall stamps a later one.
 */
using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Starts the AI's serve and stamps the turn.</summary>
public sealed class ServeBall : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        AIMgr.AIPlayer p = Player;
        p.isServing = true;
        p.serveState = E_ServeState.SS_NONE;
        p.lastServeTurnId = Mgr.Clock.LockStepTurnID;
        Queue(InputCommand.E_TYPE.E_SERVE);
        return NodeStatus.Success;
    }
}
