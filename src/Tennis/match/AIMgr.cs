using Engine;

namespace Tennis;

/// <summary>The computer opponents' manager under "Main".</summary>
public class AIMgr : Component
{
    public void ClearAI()
    {
    }
}
