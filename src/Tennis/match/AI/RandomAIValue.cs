using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>
/// Draws the shot decision for the opponent's shot from the free stream: volley or not, angled left or right,
/// and the two nearness distances. Fails while a decision is still unused.
/// </summary>
public sealed class RandomAIValue : AIActionTask
{
    public float volley_rate;

    public override void OnLoad() => volley_rate = Player.volleyRate;

    protected override NodeStatus OnExecute()
    {
        AIMgr.AIPlayer p = Player;
        if (p.isHitDecisionMade)
        {
            return NodeStatus.Failure;
        }
        p.isHitDecisionMade = true;
        RandomMgr random = Mgr.Rand;
        p.isPlayingVolley = random.NextFree(1, 101) < volley_rate;
        p.isHitLeftBevelAngle = random.NextFree(1, 101) < p.bevelAngle_left_rate;
        p.isHitRightBevelAngle = random.NextFree(1, 101) < p.bevelAngle_right_rate;
        p.ball_near = p.GetRandomBallNear();
        p.near_placement = p.GetRandomNearPlacement();
        return NodeStatus.Success;
    }
}
