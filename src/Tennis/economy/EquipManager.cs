/*
 * Keeps the player's items as one list, with three slots pointing into that list and a cached set
 * of attribute totals. PlayerManager drives it: Init at login empties the bag and binds the
 * tables, and InitItems then fills it from the bag reply, so the two must run in that order. Later
 * server replies arrive through OnEvent and end in a level-up, a cleared new-item mark or a change
 * of worn item. Changes to slots or levels finish in UpdatePlayerProperty, which sums the player's
 * own values and the worn items' values and notifies the screens.
 */
using System.Collections.Generic;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>The equipment bag: every owned item in arrival order, the three worn items and the player's attribute totals.</summary>
public class EquipManager : IEventListener
{
    private readonly PlayerManager _player;
    private readonly List<EquipItem> _items = new();
    private EquipmentGDSData? _equipment;
    private EquipLevelUpGDSData? _levelUp;
    private EquipPropertyGDSData? _property;
    /// <summary>
    /// Init runs at each login, so this flag keeps a second login from registering the same
    /// listener twice.
    /// </summary>
    private bool _registered;

    public EquipManager(PlayerManager player)
    {
        _player = player;
    }

    /// <summary>
    /// Read through the player at each use, so services replaced on the player take effect here
    /// too.
    /// </summary>
    private EconomyServices S => _player.Services;

    /// <summary>
    /// Null from Clear until Init or UpdatePlayerProperty creates a new one, so readers must allow
    /// for null.
    /// </summary>
    public PlayerItemProperty? PlayerItemProp { get; private set; }

    public EquipItem? ClothItem { get; private set; }

    public EquipItem? RacketItem { get; private set; }

    public EquipItem? ShoesItem { get; private set; }

    /// <summary>At every login: an empty bag, zero totals, the tables bound.</summary>
    public void Init()
    {
        Clear();
        if (!_registered)
        {
            S.Register(EventId.PomeloMsg, this);
            _registered = true;
        }
        PlayerItemProp = new PlayerItemProperty();
        PlayerItemProp.Clear();
        // Items wrapped later keep the level tables bound here, so a table loaded after this point
        // is not seen until the next Init.
        _equipment = S.Equipment();
        _levelUp = S.LevelUp();
        _property = S.EquipProperty();
    }

    public void Clear()
    {
        // Zeroed before the reference is dropped, so a holder of the old object reads 0 and not
        // the previous player's totals.
        PlayerItemProp?.Clear();
        _items.Clear();
        PlayerItemProp = null;
        ClothItem = null;
        RacketItem = null;
        ShoesItem = null;
    }

    /// <summary>Stops listening; the player manager calls it when it goes away.</summary>
    public void Release()
    {
        if (_registered)
        {
            S.Unregister(EventId.PomeloMsg, this);
            _registered = false;
        }
    }

    /// <summary>The bag reply: wraps each received record, then marks the three the player record names as worn.</summary>
    public void InitItems(IList<Item> infos)
    {
        // Records are appended without a check for an id already in the bag, so the list must be
        // empty beforehand, as Init leaves it.
        foreach (Item? info in infos)
        {
            if (info == null || info.ItemId == 0)
            {
                continue;
            }
            _items.Add(NewItem(info));
        }
        // Must follow the loop, because the worn items are looked up in the filled list. It also
        // runs for an empty reply, so the screens still get their totals.
        UpdateEquipedItem(0);
    }

    /// <summary>An equipment reward: its cards go to the bag; null for any other reward type.</summary>
    public EquipItem? AddItem(Reward reward)
    {
        if (reward.Type != (uint)EReward.EQUIP)
        {
            return null;
        }
        EquipItem item = AddItem(reward.ItemId, reward.Amount);
        S.Notify(MsgId.MSG_UPDATE_NEW_ITEM_TAG, null);
        return item;
    }

    /// <summary>Adds cards to the owned item of that id, made new (level 1, new-item mark) when not owned.</summary>
    public EquipItem AddItem(uint itemId, int count)
    {
        EquipItem? item = GetItemForId(itemId);
        if (item == null)
        {
            item = new EquipItem(itemId, GetEquipmentGDSItem(itemId), _levelUp, _property);
            _items.Add(item);
        }
        // A new item starts at 0 cards, so counts of 5 and then 3 leave 8. The totals are not
        // recomputed, since attributes depend on level and not on cards.
        item.ItemInfo.Amount += count;
        return item;
    }

    public EquipItem? GetItemForId(uint itemId)
    {
        foreach (EquipItem item in _items)
        {
            if (item.ItemInfo.ItemId == itemId)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// This is the live list, not a copy: a caller that changes it changes the bag.
    /// </summary>
    public List<EquipItem> GetItemList() => _items;

    public EquipmentGDSItem? GetEquipmentGDSItem(uint equipId) => _equipment?.GetData(equipId);

    public EquipLevelUpItemGDSData? GetEquipLevelUpItemGDS(uint level) => _levelUp?.GetData(level);

    /// <summary>0 after the bag reply: the worn items of the player record; an id (wear reply): that item takes its slot.</summary>
    public void UpdateEquipedItem(uint itemId)
    {
        Player? record = _player.PlayerInfo;
        if (itemId == 0)
        {
            // A record that names an item missing from the bag leaves that slot null. This branch
            // sets worn marks but clears none, so it relies on freshly wrapped items.
            ShoesItem = Wear(record?.Shoes);
            ClothItem = Wear(record?.Cloth);
            RacketItem = Wear(record?.Racket);
        }
        else
        {
            EquipItem? item = GetItemForId(itemId);
            if (item != null)
            {
                switch (item.EquipType)
                {
                    case EEquipType.RACKET:
                        RacketItem = Swap(RacketItem, item);
                        if (record != null)
                        {
                            // The record now shares the bag item's Item object, so a later
                            // level-up shows in both.
                            record.Racket = item.ItemInfo;
                        }
                        break;
                    case EEquipType.SHOES:
                        ShoesItem = Swap(ShoesItem, item);
                        if (record != null)
                        {
                            record.Shoes = item.ItemInfo;
                        }
                        break;
                    case EEquipType.CLOTHES:
                        ClothItem = Swap(ClothItem, item);
                        if (record != null)
                        {
                            record.Cloth = item.ItemInfo;
                        }
                        break;
                }
            }
            // An id not in the bag changes no slot; the message then carries null, and the refresh
            // below still runs.
            S.Notify(MsgId.MSG_USE_EQUIP, item);
        }
        S.UpdateAvatarEquip(RacketItem, ShoesItem, ClothItem);
        S.Notify(MsgId.MSG_UPDATE_EQUIP, _items);
        // Totals come last, so MSG_UPDATE_PLAYER_PROP, not MSG_UPDATE_EQUIP, tells a screen that
        // PlayerItemProp is current.
        UpdatePlayerProperty();
    }

    /// <summary>
    /// An empty slot compares as null and matches no id, not even 0.
    /// </summary>
    public bool IsEquiped(uint itemId) =>
        ClothItem?.ItemInfo.ItemId == itemId || ShoesItem?.ItemInfo.ItemId == itemId || RacketItem?.ItemInfo.ItemId == itemId;

    public EquipItem? GetEquipItemForType(EEquipType type)
    {
        foreach (EquipItem? worn in new[] { ClothItem, ShoesItem, RacketItem })
        {
            if (worn != null && worn.EquipType == type)
            {
                return worn;
            }
        }
        return null;
    }

    /// <summary>Owned items with the new-item mark: of every type for NONE, of one type for 1..3, none otherwise.</summary>
    public int GetNewItemTag(EEquipType type)
    {
        if (type < EEquipType.NONE || type > EEquipType.CLOTHES)
        {
            return 0;
        }
        int n = 0;
        foreach (EquipItem item in _items)
        {
            // An item without a table row has type 0, so it is counted for NONE but for none of
            // the types 1..3.
            if (item.ItemInfo.IsNew && (type == EEquipType.NONE || item.EquipType == type))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>The player's own value of a property plus the three items' values; an item that is missing counts 0.</summary>
    public int GetPlayerPropertyTotalNum(EquipItem? clothes, EquipItem? racket, EquipItem? shoes, EItemProperty prop, bool isMax)
    {
        // For example, an own Power of 10, a racket giving 26, shoes giving 0 and no clothes make
        // 36. With isMax, each item is valued at its own rarity's maximum level.
        int total = OwnValue(prop);
        foreach (EquipItem? item in new[] { clothes, racket, shoes })
        {
            if (item != null)
            {
                total += isMax ? item.GetItemPropertyMax(prop) : item.GetItemPropertyTotal(prop);
            }
        }
        return total;
    }

    public int GetPlayerCurrentPropNum(EItemProperty prop) => GetPlayerPropertyTotalNum(ClothItem, RacketItem, ShoesItem, prop, false);

    public int GetPlayerMaxPropNum(EItemProperty prop) => GetPlayerPropertyTotalNum(ClothItem, RacketItem, ShoesItem, prop, true);

    /// <summary>The player's total if the item replaced the worn item of its type.</summary>
    public int GetEquipPlayerPropNum(EquipItem item, EItemProperty prop, bool isMax) => item.EquipType switch
    {
        EEquipType.RACKET => GetPlayerPropertyTotalNum(ClothItem, item, ShoesItem, prop, isMax),
        EEquipType.SHOES => GetPlayerPropertyTotalNum(ClothItem, RacketItem, item, prop, isMax),
        EEquipType.CLOTHES => GetPlayerPropertyTotalNum(item, RacketItem, ShoesItem, prop, isMax),
        _ => 0,
    };

    public void OnEvent(EventId eventId, object? param)
    {
        // Failed replies are dropped here, so the bag changes only after the server has accepted a
        // request.
        if (eventId != EventId.PomeloMsg || param is not Message msg || msg.Errno != 0)
        {
            return;
        }
        switch (msg.MessageType)
        {
            case MessageType.SLevelUpItem when msg.SLevelUpItem != null:
                UpgradeItem(msg.SLevelUpItem);
                break;
            case MessageType.SClearNewTag when msg.SClearNewTag != null:
                UpdateItemNewTag(msg.SClearNewTag);
                break;
            case MessageType.SUseItem when msg.SUseItem != null:
                UpdateEquipedItem(msg.SUseItem.ItemId);
                break;
        }
    }

    /// <summary>The server's level-up: new level and cards, the coin charge, fresh totals.</summary>
    public void UpgradeItem(SLevelUpItem reply)
    {
        EquipItem? item = GetItemForId(reply.ItemId);
        if (item == null)
        {
            return;
        }
        // The reply's card count replaces the old one: 12 cards and a reply of 2 leave 2, not 14.
        item.UpdateLevelItem(GetEquipmentGDSItem(reply.ItemId), reply.Level, (int)reply.Amount);
        // The amount is added as sent, so a charge must arrive negative: 500 coins and -200 leave
        // 300. A null reward changes nothing.
        _player.AddProduct(reply.Reward, true);
        // Runs before the notification below, so its listeners find the new totals.
        UpdatePlayerProperty();
        S.Notify(MsgId.MSG_UPGRADE_ITEM_PROP, item);
    }

    public void UpdateItemNewTag(SClearNewTag reply)
    {
        EquipItem? item = GetItemForId(reply.ItemId);
        if (item == null)
        {
            return;
        }
        item.ItemInfo.IsNew = false;
        // The body is the item id here but null when AddItem sends this message, so listeners must
        // accept both.
        S.Notify(MsgId.MSG_UPDATE_NEW_ITEM_TAG, reply.ItemId);
    }

    /// <summary>Recomputes the worn items' totals and tells the screens.</summary>
    public void UpdatePlayerProperty()
    {
        PlayerItemProp ??= new PlayerItemProperty();
        PlayerItemProp.Clear();
        // Relies on Power to Speed being consecutive enum values, the same range
        // PlayerItemProperty.Clear resets. StaminaCost lies outside it and gets no total.
        for (EItemProperty p = EItemProperty.Power; p <= EItemProperty.Speed; p++)
        {
            int cur = GetPlayerCurrentPropNum(p), max = GetPlayerMaxPropNum(p);
            Log.Info("UpdatePlayerProperty properyType:" + p + ",curNum:" + cur + ",maxNum:" + max);
            PlayerItemProp.UpdatePlayerProp(p, cur, max);
        }
        S.Notify(MsgId.MSG_UPDATE_PLAYER_PROP, null);
    }

    private EquipItem NewItem(Item info) => new(info, GetEquipmentGDSItem(info.ItemId), _levelUp, _property);

    private EquipItem? Wear(Item? named)
    {
        if (named == null)
        {
            return null;
        }
        // Returns the bag's own item rather than wrapping the record again, so the slot and the
        // list share one object.
        EquipItem? item = GetItemForId(named.ItemId);
        if (item != null)
        {
            item.IsEquiped = true;
        }
        return item;
    }

    private static EquipItem Swap(EquipItem? previous, EquipItem next)
    {
        if (previous != null)
        {
            // The old mark is cleared before the new one is set, so wearing the item already worn
            // leaves it marked.
            previous.IsEquiped = false;
        }
        next.IsEquiped = true;
        return next;
    }

    private int OwnValue(EItemProperty prop)
    {
        // Looked up at each call, unlike the tables bound in Init; without a default row the
        // player's own share is 0.
        DefaultItemGDSData? own = _player.Services.Defaults().GetData();
        if (own == null)
        {
            return 0;
        }
        return prop switch
        {
            EItemProperty.Power => own.power,
            EItemProperty.Precision => own.precision,
            EItemProperty.Spin => own.spin,
            EItemProperty.Serve => own.serve,
            EItemProperty.Stamina => own.stamina,
            EItemProperty.Speed => own.speed,
            _ => 0,
        };
    }
}
