/// <summary>Where the server sees a player: in the lobby, matching, or in a game.</summary>
public enum EPlayerStatus
{
    Lobby = 0,
    Matching = 1,
    Gaming = 2,
}
