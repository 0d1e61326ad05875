/*
 * Builds the lookup that lets behaviour tree assets refer to the AI's conditions and actions by
 * name. AIMgr calls CreateRegistry when it prepares its first tree template and keeps the result
 * for later ones. A new task class must be registered here before a tree asset can use it.
 */
using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>The registry of the computer opponent's task types, by the names the tree assets use.</summary>
public static class AITasks
{
    /// <summary>A registry with the runtime's composites and every AI task.</summary>
    public static TaskRegistry CreateRegistry()
    {
        var r = new TaskRegistry();
        r.Register<IsAIServePlayer>();
        r.Register<IsAtCourtCenter>();
        r.Register<IsBallHitByOpponent>();
        r.Register<IsBallNear>();
        r.Register<IsGamePlaying>();
        r.Register<IsHitDecisionMade>();
        r.Register<IsHitLeftBevelAngle>();
        r.Register<IsHitRightBevelAngle>();
        r.Register<IsNearNet>();
        r.Register<IsNearPlacement>();
        r.Register<IsOpponentAtLeftSide>();
        r.Register<IsPlayerAtLeftSide>();
        r.Register<IsPlayingVolley>();
        r.Register<IsReturnToCenter>();
        r.Register<IsServing>();
        r.Register<IsTimeEnough>();
        r.Register<IsWaitForServe>();
        r.Register<CompareServeStatus>();
        r.Register<OpponentDistanceToNet>();
        // The types above derive from AIConditionTask and only answer a check; those from here on
        // derive from AIActionTask and queue commands, change the AI's state or wait.
        r.Register<ChaseBall>();
        r.Register<HitAction>();
        r.Register<MoveToNet>();
        r.Register<MoveToPlacement>();
        r.Register<NormalHit>();
        r.Register<RandomAIValue>();
        r.Register<RunToCenter>();
        r.Register<ServeBall>();
        r.Register<ServeHitBall>();
        r.Register<ServeThrowBall>();
        r.Register<Stand>();
        r.Register<WaitForReactTime>();
        return r;
    }
}
