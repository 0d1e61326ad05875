using Engine.BehaviourTrees;

namespace Tennis;

/// <summary>The reaction delay: runs until ReactTime seconds of frame time have passed, counted from its start.</summary>
public sealed class WaitForReactTime : AIActionTask
{
    public float ReactTime;
    public float m_LastTime;

    public override void OnStart() => m_LastTime = Tree.Now;

    protected override NodeStatus OnExecute()
    {
        if (ReactTime <= 0f)
        {
            return NodeStatus.Success;
        }
        float now = Tree.Now;
        ReactTime -= now - m_LastTime;
        m_LastTime = now;
        return NodeStatus.Running;
    }
}
