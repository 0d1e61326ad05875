using System.Collections.Generic;
using System.Globalization;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The logged-in player's profile under "Main": the login reply's player record, changed in place by every grant the
/// client learns of, the chest rack and the equipment bag.
/// </summary>
public class PlayerManager : Component, IEventListener
{
    private bool _registered;

    /// <summary>The game's collaborators; the application's unless a test sets its own before the first use.</summary>
    public EconomyServices Services { get; set; } = EconomyServices.FromApp();

    /// <summary>The player's record, absent before login.</summary>
    public Player? PlayerInfo { get; set; }

    public BoxManager? BoxMan
    {
        get => _boxMan;
        set
        {
            _boxMan = value;
            Wake();
        }
    }

    private BoxManager? _boxMan;

    public EquipManager? EquipMan { get; set; }

    /// <summary>True when the current match was started from the tutorial's matchmaking flow.</summary>
    public bool FTEMatching { get; set; }

    /// <summary>The daily bonus on offer, kept until a successful claim applies it.</summary>
    public List<Reward>? DailyBonusReward { get; set; }

    public uint PlayerId => PlayerInfo!.Pid;

    public uint MaxTournament
    {
        get => PlayerInfo!.MaxTournament;
        set => PlayerInfo!.MaxTournament = value;
    }

    /// <summary>True while the tutorial match is still due (guide step 0).</summary>
    public bool NeedFTE => PlayerInfo != null && PlayerInfo.GuideStep == 0;

    /// <summary>True while the lobby's chest guide is still due (guide step below 2).</summary>
    public bool NeddUIFTE => PlayerInfo != null && PlayerInfo.GuideStep < 2;

    public override void Awake()
    {
        Clear();
        BoxMan = new BoxManager(this);
        EquipMan = new EquipManager(this);
        BoxMan.Clear();
        EquipMan.Clear();
        Services.Register(EventId.PomeloMsg, this);
        _registered = true;
    }

    // The rack's count-down is its only frame work: with no chest unlocking it sleeps until one starts.
    public override void Update()
    {
        if (_boxMan is not { ProgressBoxId: not 0 })
        {
            Sleep();
            return;
        }
        _boxMan.Update();
    }

    public override void OnDestroy()
    {
        Log.Info("PlayerManager Clear");
        if (_registered)
        {
            Services.Unregister(EventId.PomeloMsg, this);
            _registered = false;
        }
        BoxMan?.Release();
        EquipMan?.Release();
        Clear();
    }

    public void Clear()
    {
        BoxMan?.Clear();
        EquipMan?.Clear();
        PlayerInfo = null;
        BoxMan = null;
        EquipMan = null;
    }

    /// <summary>The login reply: keep the record, empty the rack and bag, ask for them and the daily bonus, check the version.</summary>
    public void OnLogin(SLogin? protocol)
    {
        if (protocol == null)
        {
            return;
        }
        PlayerInfo = protocol.Player;
        BoxMan?.Init();
        EquipMan?.Init();
        OnAfterLogin();
        CheckAppVersion(protocol);
        Services.Notify(MsgId.MSG_UPDATE_PLAYERINFO, null);
        if (PlayerInfo != null && PlayerInfo.RoomId != 0 && Services.GameRoomId() == 0)
        {
            Services.PopupMatchErrorTips();
        }
    }

    public void OnAfterLogin()
    {
        Services.GetBoxInfo();
        Services.GetBagInfo();
        Services.GetDailyBonus();
    }

    /// <summary>Prompts for a newer client of this platform; otherwise lets the loading window go on.</summary>
    public void CheckAppVersion(SLogin protocol)
    {
        ClientVersion? v = protocol.ClientVersion;
        if (v != null && v.Channel == (int)Config.GetPlatfromType() && ParseVersion(v.Version) is int version && version > Config.GetAppVersion())
        {
            Services.PopupUpdateVersion(v.MustUpdate);
            return;
        }
        Services.ClearProgressMask(ESceneMask.CHECK_FORCE_UPDATE_MASK);
    }

    /// <summary>A decimal version number; null for text that is not one, which counts as no newer version.</summary>
    public static int? ParseVersion(string? text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version))
        {
            return version;
        }
        Log.Warning("Unreadable server version \"" + text + "\"; no update offered");
        return null;
    }

    public int GetProductValueByType(EProductType type) => PlayerInfo == null ? 0 : type switch
    {
        EProductType.GOLD => PlayerInfo.Gold,
        EProductType.DIAMOND => PlayerInfo.Diamond,
        EProductType.TROPHIES => PlayerInfo.Trophies,
        _ => 0,
    };

    public bool IsProductEnough(EProductType type, int targetNum) => GetProductValueByType(type) >= targetNum;

    public bool IsCupUnlock(uint index) => PlayerInfo!.MaxTournament >= index;

    /// <summary>The chest of a chest group for the highest tournament reached; null for an unknown group.</summary>
    public ChestItemGDS? GetChestItemGDSForChestGroupId(int chestGroupId)
    {
        if (Services.ChestGroups().GetData(chestGroupId) == null)
        {
            return null;
        }
        return BoxMan?.GetChestItemGDS((uint)(chestGroupId + PlayerInfo!.MaxTournament + 1));
    }

    /// <summary>The reward router: coins, gems and trophies change the stock; equipment goes to the bag, chests to the rack.</summary>
    public ProductChangedData? AddProduct(Reward? reward, bool notify)
    {
        if (reward == null)
        {
            return null;
        }
        switch (reward.Type)
        {
            case (uint)EReward.GOLD:
                return AddProduct(EProductType.GOLD, reward.Amount, notify);
            case (uint)EReward.DIAMOND:
                return AddProduct(EProductType.DIAMOND, reward.Amount, notify);
            case (uint)EReward.EQUIP:
                EquipMan?.AddItem(reward);
                return null;
            case (uint)EReward.BOX:
                BoxMan?.AddBox(new Box { Bid = reward.UniqueId, ConfigId = reward.ItemId, Status = 0, OpenEndTime = 0 });
                return null;
            case (uint)EReward.TROPHY:
                return AddProduct(EProductType.TROPHIES, reward.Amount, notify);
            default:
                return null;
        }
    }

    /// <summary>Changes a stock: coins and gems never below 0, trophies by the trophy rule.</summary>
    public ProductChangedData? AddProduct(EProductType type, int delta, bool notify)
    {
        Player p = PlayerInfo!;
        int before;
        int after;
        switch (type)
        {
            case EProductType.GOLD:
                before = p.Gold;
                after = Floored(before, delta);
                p.Gold = after;
                break;
            case EProductType.DIAMOND:
                before = p.Diamond;
                after = Floored(before, delta);
                p.Diamond = after;
                break;
            case EProductType.TROPHIES:
                before = p.Trophies;
                uint max = p.MaxTournament;
                after = GetPlayerTrophies(before, delta, ref max, Services.Tournaments());
                p.Trophies = after;
                p.MaxTournament = max;
                break;
            default:
                return null;
        }
        return Changed(type, before, after, notify);
    }

    /// <summary>
    /// A shop purchase as the server answered it, applied where it arrives: the shop may have been closed meanwhile,
    /// and the shop only shows a purchase. A chest row takes its gems and opens the chest bought (when the player has
    /// a chest of that group); a coin row takes its gems and adds the coins; a gem row adds the gems. Unknown products
    /// change nothing.
    /// </summary>
    public void ApplyShopPurchase(SBuyProduct record)
    {
        if (PlayerInfo == null)
        {
            return;
        }
        int cost = (int)System.Math.Min(record.Cost, int.MaxValue);
        switch (Services.Shop().GetGDSData(record.ProductId))
        {
            case ShopChestItemGDSData chest:
                AddProduct(EProductType.DIAMOND, -cost, true);
                if (GetChestItemGDSForChestGroupId(chest.chest_group_id) is { } gds)
                {
                    BoxMan?.UpdateBoxReward(gds, record.Rewards);
                }
                break;
            case ShopCoinItemGDSData:
                AddProduct(EProductType.DIAMOND, -cost, true);
                AddProduct(EProductType.GOLD, ShopTables.SumRewards(record.Rewards, EReward.GOLD), true);
                break;
            case ShopGemsItemGDSData:
                int gems = ShopTables.SumRewards(record.Rewards, EReward.DIAMOND);
                Log.Warning("rewardNum = " + gems);
                AddProduct(EProductType.DIAMOND, gems, true);
                break;
        }
    }

    /// <summary>Spends coins (negative delta); the balance never shows below 0 (the session refuses a fee the player cannot pay).</summary>
    public ProductChangedData? SpendGold(int delta, bool notify)
    {
        Player p = PlayerInfo!;
        int before = p.Gold;
        if ((long)before + delta < 0)
        {
            Log.Warning("SpendGold: " + (-delta) + " coins asked of a balance of " + before + "; the balance stops at 0");
        }
        p.Gold = Floored(before, delta);
        return Changed(EProductType.GOLD, before, p.Gold, notify);
    }

    /// <summary>The trophies after a change: never below 0 nor below the entry of the highest tournament reached, which only rises.</summary>
    public static int GetPlayerTrophies(int curTrophiesNum, int delta, ref uint maxTournament) =>
        GetPlayerTrophies(curTrophiesNum, delta, ref maxTournament, App.GDSMgr?.GetGDSObj<TournamentGDSData>() ?? new TournamentGDSData());

    public static int GetPlayerTrophies(int curTrophiesNum, int delta, ref uint maxTournament, TournamentGDSData table)
    {
        int n = curTrophiesNum + delta;
        if (n <= 0)
        {
            n = 0;
        }
        foreach (TournamentGDSITtem row in table.items ?? System.Array.Empty<TournamentGDSITtem>())
        {
            if (row != null && row.tour_id > maxTournament && row.levelup_point <= n)
            {
                maxTournament = row.tour_id;
            }
        }
        TournamentGDSITtem? reached = table.GetData(maxTournament);
        if (reached == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "maxTournament:{0} gds not found", maxTournament));
            return n;
        }
        return n < reached.levelup_point ? reached.levelup_point : n;
    }

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId != EventId.PomeloMsg || param is not Message msg)
        {
            return;
        }
        switch (msg.MessageType)
        {
            case MessageType.SGetBagInfo:
                if (msg.Errno == 0 && msg.SGetBagInfo != null)
                {
                    EquipMan?.InitItems(msg.SGetBagInfo.Items);
                    Services.ClearProgressMask(ESceneMask.GET_BAG_MASK);
                }
                break;
            case MessageType.SGetBoxInfo:
                if (msg.Errno == 0 && msg.SGetBoxInfo != null)
                {
                    BoxMan?.UpdateBoxList(msg.SGetBoxInfo.Boxes);
                    Services.ClearProgressMask(ESceneMask.GET_BOX_MASK);
                }
                break;
            case MessageType.SBuyProduct:
                if (msg.Errno == 0 && msg.SBuyProduct != null)
                {
                    ApplyShopPurchase(msg.SBuyProduct);
                    Services.Notify(MsgId.MSG_SHOP_PRODUCT_BUY, msg.SBuyProduct);
                }
                break;
            case MessageType.SClaimDailyBonus:
                Services.CloseIndicator(true);
                if (msg.Errno == 0 && DailyBonusReward is { Count: > 0 } kept)
                {
                    foreach (Reward? r in kept)
                    {
                        if (r != null)
                        {
                            AddProduct(r, true);
                        }
                    }
                    kept.Clear();
                    DailyBonusReward = null;
                }
                break;
            case MessageType.SGetDailyBonus:
                DailyBonusReward = msg.Errno == 0 && msg.SGetDailyBonus != null ? new List<Reward>(msg.SGetDailyBonus.Rewards) : null;
                Services.ClearProgressMask(ESceneMask.DAILY_BONUS_MASK);
                break;
        }
    }

    private static int Floored(int value, int delta) => (int)System.Math.Clamp((long)value + delta, 0, int.MaxValue);

    private ProductChangedData? Changed(EProductType type, int before, int after, bool notify)
    {
        if (before == after)
        {
            return null;
        }
        var change = new ProductChangedData(type, before, after);
        if (notify)
        {
            Services.Notify(MsgId.MSG_PRODUCT_CHANGED, change);
        }
        return change;
    }
}
