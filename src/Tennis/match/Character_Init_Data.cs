namespace Tennis;

/// <summary>The creation record of one match character.</summary>
public class Character_Init_Data
{
    /// <summary>1/10000 m.</summary>
    public int x;

    /// <summary>1/10000 m.</summary>
    public int z;

    /// <summary>Degrees about the vertical axis, 0 or 180.</summary>
    public int dir;

    public uint serverID;
    public MatchPlayerInfo? playerInfo;
}
