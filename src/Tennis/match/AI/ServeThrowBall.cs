using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Tosses the ball (the serve's first touch) and stamps the turn.</summary>
public sealed class ServeThrowBall : AIActionTask
{
    protected override NodeStatus OnExecute()
    {
        AIMgr.AIPlayer p = Player;
        p.serveState = E_ServeState.SS_TOUCH;
        p.lastServeTurnId = Mgr.Clock.LockStepTurnID;
        Queue(InputCommand.E_TYPE.E_TOUCH);
        return NodeStatus.Success;
    }
}
