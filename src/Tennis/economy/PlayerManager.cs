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

    /// <summary>True while the player still needs the tutorial (guide step 0).</summary>
    public bool NeedFTE => PlayerInfo != null && PlayerInfo.GuideStep == 0;

    /// <summary>Keeps the login reply's player record.</summary>
    public void OnLogin(SLogin login)
    {
        if (login.Player != null)
        {
            PlayerInfo = login.Player;
        }
    }

    /// <summary>Changes the coins by the given amount (negative to spend).</summary>
    public void SpendGold(int delta, bool notify)
    {
        if (PlayerInfo == null)
        {
            return;
        }
        PlayerInfo.Gold += delta;
        if (notify)
        {
            App.GateManager.SendNotification(MsgId.MSG_PRODUCT_CHANGED, EProductType.GOLD);
        }
    }

    /// <summary>Applies one granted reward: 0 coins, 1 gems, 4 trophies; items and chests belong to the bag and the rack.</summary>
    public void AddProduct(Reward reward, bool notify)
    {
        if (PlayerInfo == null)
        {
            return;
        }
        EProductType? type = reward.Type switch
        {
            0 => EProductType.GOLD,
            1 => EProductType.DIAMOND,
            4 => EProductType.TROPHIES,
            _ => null,
        };
        switch (reward.Type)
        {
            case 0:
                PlayerInfo.Gold += reward.Amount;
                break;
            case 1:
                PlayerInfo.Diamond += reward.Amount;
                break;
            case 4:
                PlayerInfo.Trophies += reward.Amount;
                break;
        }
        if (notify && type != null)
        {
            App.GateManager.SendNotification(MsgId.MSG_PRODUCT_CHANGED, type.Value);
        }
    }

    /// <summary>The highest tournament, from <paramref name="start"/>, whose trophy threshold the given trophies plus delta reach.</summary>
    public uint GetPlayerTrophies(int trophies, int delta, uint start)
    {
        uint reached = start;
        TournamentGDSData? table = App.GDSMgr?.GetGDSObj<TournamentGDSData>();
        if (table == null)
        {
            return reached;
        }
        foreach (TournamentGDSITtem row in table.items ?? System.Array.Empty<TournamentGDSITtem>())
        {
            if (row.tour_id > reached && trophies + delta >= row.levelup_point)
            {
                reached = row.tour_id;
            }
        }
        return reached;
    }

    public int GetProductValueByType(EProductType type) => PlayerInfo == null ? 0 : type switch
    {
        EProductType.GOLD => PlayerInfo.Gold,
        EProductType.DIAMOND => PlayerInfo.Diamond,
        EProductType.TROPHIES => PlayerInfo.Trophies,
        _ => 0,
    };
}
