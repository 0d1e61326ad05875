namespace Tennis;

/// <summary>Ids of the model's animation states that close-up records name.</summary>
public static class CharacterAnimIds
{
    public const int ServePrepare = 1;
    public const int CloseupHappy = 2;
    public const int CloseupSad = 3;
    public const int CloseupWin = 4;
    public const int Stand = 5;
}
