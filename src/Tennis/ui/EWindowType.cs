/// <summary>A window's kind and, for 0 to 2, the index of its canvas.</summary>
public enum EWindowType
{
    WT_ALL = -1,
    WT_MAIN = 0,
    WT_GAME = 1,
    WT_POPUP = 2,
    WT_MAX = 3,
}
