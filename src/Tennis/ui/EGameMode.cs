namespace Tennis;

/// <summary>The modes of the mode picker; the index of a mode's button.</summary>
public enum EGameMode
{
    EGAME_PVE = 0,
    EGAME_PVP = 1,
    EGANE_COMING_SOON = 2,
    EGAME_MAX = 3,
}
