using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Base of the computer opponent's actions: queue commands through the manager; they always succeed unless noted.</summary>
public abstract class AIActionTask : ActionTask
{
    private AIMgr? _mgr;

    // The agent is fixed when the tree is built; the cast was paid at every read.
    protected AIMgr Mgr => _mgr ??= (AIMgr)Tree.Agent!;

    protected AIMgr.AIPlayer Player => Mgr.GetAIInfo()!;

    protected IAIMatchView View => Mgr.View!;

    protected FixedVector3 Position => View.LogicPosition(Player.playerId);

    protected int Sign => View.Sign(Player.playerId);

    /// <summary>Queues a full-deflection joystick command toward the target, in the AI's own stick frame.</summary>
    protected void SteerTo(FixedVector3 target)
    {
        FixedVector3 d = target - Position;
        d.y = FixedPoint.Zero;
        FixedVector3 n = d.Normalized;
        int sign = Sign;
        InputCommand cmd = Mgr.CreateCommand(InputCommand.E_TYPE.E_JOYSTICK);
        cmd.JoystickX = (float)n.x * sign;
        cmd.JoystickY = (float)n.z * sign;
    }

    protected void Queue(InputCommand.E_TYPE type) => Mgr.CreateCommand(type);
}
