namespace Tennis;

/// <summary>Names the server of a point from the games and points played.</summary>
public class ServiceRuleBase
{
    public int GameCount;
    public int PointCount;

    /// <summary>The two players; the own id first.</summary>
    public uint SelfId;
    public uint OpponentId;

    /// <summary>The shared random source that settles an unknown first server.</summary>
    public RandomMgr? Random;

    public void SetParam(int gameCount, int pointCount)
    {
        GameCount = gameCount;
        PointCount = pointCount;
    }

    public virtual int GetServeId(ref int firstServeId) => throw new NotImplementedException();

    /// <summary>Draws the first server when it is not known yet; online the room has always set it before.</summary>
    protected void SettleFirstServer(ref int firstServeId)
    {
        if (GameCount == 0 && firstServeId == -1)
        {
            int draw = (Random ?? App.LockStepRandom)!.Next(1, 3, false);
            uint low = Math.Min(SelfId, OpponentId);
            uint high = Math.Max(SelfId, OpponentId);
            firstServeId = (int)(draw == 1 ? low : high);
        }
    }

    /// <summary>The opponent of the first server.</summary>
    protected int Other(int firstServeId) => (uint)firstServeId == SelfId ? (int)OpponentId : (int)SelfId;
}
