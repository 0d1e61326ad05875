using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>Base of the computer opponent's conditions: the manager is the tree's agent.</summary>
public abstract class AIConditionTask : ConditionTask
{
    private AIMgr? _mgr;

    // The agent is fixed when the tree is built; the cast was paid at every read.
    protected AIMgr Mgr => _mgr ??= (AIMgr)Tree.Agent!;

    protected AIMgr.AIPlayer Player => Mgr.GetAIInfo()!;

    protected IAIMatchView View => Mgr.View!;

    /// <summary>The AI character's logic position in metres.</summary>
    protected FixedVector3 Position => View.LogicPosition(Player.playerId);

    protected int Sign => View.Sign(Player.playerId);
}
