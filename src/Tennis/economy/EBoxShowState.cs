namespace Tennis;

/// <summary>What a chest slot shows.</summary>
public enum EBoxShowState
{
    EMPTY = -1,
    OPEN = 0,
    PROGRESS = 1,
    UNLOCK = 2,
}
