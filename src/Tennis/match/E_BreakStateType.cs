namespace Tennis;

/// <summary>What the last decided point ended.</summary>
public enum E_BreakStateType
{
    POINT = 0,
    GAME_END = 1,
    SET_END = 2,
    MATCH_END = 3,
}
