using Engine;

namespace Tennis;

/// <summary>The logged-in player's profile under "Main".</summary>
public class PlayerManager : Component
{
    /// <summary>The player's record, absent before login.</summary>
    public Player? PlayerInfo { get; set; }

    public uint PlayerId => PlayerInfo?.Pid ?? 0;

    /// <summary>True when the current match was started from the tutorial's matchmaking flow.</summary>
    public bool FTEMatching { get; set; }

    public int GetProductValueByType(EProductType type) => PlayerInfo == null ? 0 : type switch
    {
        EProductType.GOLD => PlayerInfo.Gold,
        EProductType.DIAMOND => PlayerInfo.Diamond,
        EProductType.TROPHIES => PlayerInfo.Trophies,
        _ => 0,
    };
}
