/*
 * Decides how a player's chests, items, coins and gems change in answer to a request. Answer takes
 * the player's lock and picks a handler by message type; the handler finds the chest or item and
 * its table row through Chest or Owned, checks state and price, and only then changes the record,
 * saves it and fills the reply. A refusal writes an errno and leaves before any change. AddBox and
 * Grant neither lock nor save, so outside callers such as GameMasterService do both themselves.
 * Times are Unix seconds from the options' clock.
 */
using Engine;
using Engine.Json;
using Tennis;

namespace GameServer;

/// <summary>
/// The local server's economy: the chest rack (unlock on the clock, finish for gems, open with rewards drawn from the
/// chest tables), wearing, levelling and the new-item mark. Every request is checked against the player's own file:
/// a chest that is not theirs, a step out of turn or a price they cannot pay is refused with an errno and changes nothing.
/// </summary>
public sealed class EconomyService
{
    /// <summary>errno: the chest or item is not the player's.</summary>
    public const uint ErrNotYours = 10;

    /// <summary>errno: the player cannot pay the price.</summary>
    public const uint ErrCannotAfford = 11;

    /// <summary>errno: the chest or item is not in the state the request needs.</summary>
    public const uint ErrWrongState = 12;

    /// <summary>errno: the game data lacks a row the request needs.</summary>
    public const uint ErrNoData = 13;

    /// <summary>
    /// Also supplies the clock and the table folder, not just settings for construction.
    /// </summary>
    private readonly GameServerOptions _options;
    private readonly PlayerStore _store;
    private readonly ChestItemsGDSData _chests;
    private readonly EquipmentGDSData _equipment;
    private readonly EquipLevelUpGDSData _levelUp;
    private readonly EquipPropertyGDSData _property;
    private readonly Random _random;

    public EconomyService(GameServerOptions options, PlayerStore store)
    {
        _options = options;
        _store = store;
        // A table that cannot be read becomes an empty object, so construction goes on and the
        // handlers need no null checks on these fields.
        _chests = Load<ChestItemsGDSData, ChestItemGDS>("chest_items") ?? new ChestItemsGDSData();
        _equipment = Load<EquipmentGDSData, EquipmentGDSItem>("equipment") ?? new EquipmentGDSData();
        _levelUp = Load<EquipLevelUpGDSData, EquipLevelUpItemGDSData>("equip_levelup") ?? new EquipLevelUpGDSData();
        _property = LoadObj<EquipPropertyGDSData>("equipproperty") ?? new EquipPropertyGDSData();
        // A given seed makes the card draws repeatable for the same sequence of requests.
        _random = options.Seed is int seed ? new Random(seed) : new Random();
    }

    /// <summary>Answers one economy request into its reply envelope; false when the type is not an economy request.</summary>
    public bool Answer(PlayerRecord player, Message request, Message reply)
    {
        // One player's requests may come over two connections at once; each check and its change go together.
        lock (player)
        {
            // True means the type was handled here, even when the handler refused it; the outcome
            // is in the reply. A request that lacks its body is looked up as id 0.
            switch (request.MessageType)
            {
                case MessageType.CGetBoxInfo:
                    reply.SGetBoxInfo = BoxInfo(player);
                    return true;
                case MessageType.CUnlockBox:
                    Unlock(player, request.CUnlockBox?.BoxId ?? 0, reply);
                    return true;
                case MessageType.CFinishBox:
                    Finish(player, request.CFinishBox?.BoxId ?? 0, reply);
                    return true;
                case MessageType.COpenBox:
                    Open(player, request.COpenBox?.BoxId ?? 0, reply);
                    return true;
                case MessageType.CUseItem:
                    Use(player, request.CUseItem?.ItemId ?? 0, reply);
                    return true;
                case MessageType.CLevelUpItem:
                    LevelUp(player, request.CLevelUpItem?.ItemId ?? 0, reply);
                    return true;
                case MessageType.CClearNewTag:
                    ClearNewTag(player, request.CClearNewTag?.ItemId ?? 0, reply);
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>The rack as the protocol carries it: an unlocking chest with its seconds left, a ready one with 0.</summary>
    public SGetBoxInfo BoxInfo(PlayerRecord player)
    {
        // Walks the live rack, so a caller other than Answer should hold the player's lock: a
        // chest added or removed meanwhile would break the enumeration.
        var info = new SGetBoxInfo();
        long now = Now();
        foreach (BoxRecord b in player.boxes)
        {
            // The reply's OpenEndTime is a remaining time, while the record's openEndTime is a
            // point in time. A record ending at 1000 read at 940 is sent as 60. Status stays 1
            // when the countdown runs out, so a ready chest is status 1 with 0 left.
            info.Boxes.Add(new Box { Bid = b.bid, ConfigId = b.configId, Status = b.status, OpenEndTime = SecondsLeft(b, now) });
        }
        return info;
    }

    /// <summary>A chest for a new player or a reward: the next box id, locked, on the rack when a slot is free.</summary>
    public static BoxRecord? AddBox(PlayerRecord player, uint configId)
    {
        // Null tells the caller that the rack is full; the game-master command uses it to stop
        // adding.
        if (player.boxes.Count >= BoxManager.SlotCount)
        {
            return null;
        }
        // The counter lives in the player's record and moves on before use, so a chest gets a new
        // id even after earlier ones were opened and removed.
        var box = new BoxRecord { bid = ++player.lastBoxId, configId = configId, status = 0 };
        player.boxes.Add(box);
        return box;
    }

    /// <summary>
    /// Starts the countdown of a locked chest, provided no other chest is still counting down.
    /// </summary>
    private void Unlock(PlayerRecord player, uint boxId, Message reply)
    {
        if (!Chest(player, boxId, reply, out BoxRecord box, out ChestItemGDS row))
        {
            return;
        }
        long now = Now();
        if (box.status != 0)
        {
            Refuse(reply, ErrWrongState, "chest is not locked");
            return;
        }
        // A chest whose time has run out keeps status 1 but does not block: with an end of 1000
        // and a clock at 1000 it has 0 seconds left, and the next one may start.
        if (player.boxes.Any(b => b.status == 1 && SecondsLeft(b, now) > 0))
        {
            Refuse(reply, ErrWrongState, "another chest is unlocking");
            return;
        }
        box.status = 1;
        // The record keeps the end as a point in time, so the countdown goes on while the player
        // is away or the server is down. With an open time of 3600 at clock 50000 it stores 53600,
        // and the reply below carries 3600.
        box.openEndTime = (uint)(now + row.chest_open_time);
        _store.Save(player);
        reply.SUnlockBox = new SUnlockBox { BoxId = boxId, EndTime = (uint)row.chest_open_time };
    }

    /// <summary>
    /// Makes a chest ready at once for gems, whether it is still locked or already counting down.
    /// The chest stays on the rack and its contents are drawn later by Open.
    /// </summary>
    private void Finish(PlayerRecord player, uint boxId, Message reply)
    {
        if (!Chest(player, boxId, reply, out BoxRecord box, out ChestItemGDS row))
        {
            return;
        }
        long now = Now();
        // This is 0 for a locked chest as well as a ready one, so status must be tested beside it.
        // For the price a locked chest is passed as a countdown of -1, which keeps it apart from
        // one with no time left.
        uint left = SecondsLeft(box, now);
        if (box.status == 1 && left == 0)
        {
            Refuse(reply, ErrWrongState, "chest is ready already");
            return;
        }
        // The client's own price rule, so the price on the button is the price charged.
        int price = new BoxItem { itemGDS = row, CountDown = box.status == 1 ? (int)left : -1 }.OpenNowGem();
        if (player.diamond < price)
        {
            Refuse(reply, ErrCannotAfford, "not enough gems");
            return;
        }
        player.diamond -= price;
        // Status 1 with an end in the past is what SecondsLeft reads as ready, so Open accepts the
        // chest straight away.
        box.status = 1;
        box.openEndTime = 0;
        _store.Save(player);
        // The charge travels as a negative reward: a price of 12 is sent as -12. The gems were
        // already taken above, so this reward must not go through Grant as well.
        reply.SFinishBox = new SFinishBox { BoxId = boxId, Reward = new Reward { Type = (uint)EReward.DIAMOND, Amount = -price } };
    }

    /// <summary>
    /// Empties a ready chest into the player's record and frees its slot.
    /// </summary>
    private void Open(PlayerRecord player, uint boxId, Message reply)
    {
        if (!Chest(player, boxId, reply, out BoxRecord box, out ChestItemGDS row))
        {
            return;
        }
        // Both tests are needed, because a locked chest also has 0 seconds left.
        if (box.status != 1 || SecondsLeft(box, Now()) != 0)
        {
            Refuse(reply, ErrWrongState, "chest is not ready");
            return;
        }
        // The same list is granted and sent, so the client is told exactly what the record gained.
        // Drawing again for the reply would give other cards.
        List<Reward> rewards = Draw(row);
        foreach (Reward r in rewards)
        {
            Grant(player, r);
        }
        player.boxes.Remove(box);
        // One save after both the grants and the removal, so the file does not keep a chest whose
        // rewards were already paid out.
        _store.Save(player);
        reply.SOpenBox = new SOpenBox { BoxId = boxId };
        reply.SOpenBox.Rewards.AddRange(rewards);
    }

    /// <summary>
    /// Puts on an owned item by writing its id into the slot its table row names. The item worn
    /// before stays in the bag, as only the slot's id is replaced.
    /// </summary>
    private void Use(PlayerRecord player, uint itemId, Message reply)
    {
        if (!Owned(player, itemId, reply, out _, out EquipmentGDSItem row))
        {
            return;
        }
        switch ((EEquipType)row.equipment_type)
        {
            case EEquipType.RACKET:
                player.racket = itemId;
                break;
            case EEquipType.SHOES:
                player.shoes = itemId;
                break;
            case EEquipType.CLOTHES:
                player.cloth = itemId;
                break;
            default:
                // Leaves before the save, as no slot was changed.
                Refuse(reply, ErrNoData, "item cannot be worn");
                return;
        }
        _store.Save(player);
        reply.SUseItem = new SUseItem { ItemId = itemId };
    }

    /// <summary>
    /// Raises an owned item by one level, paid in cards of that item and in coins.
    /// </summary>
    private void LevelUp(PlayerRecord player, uint itemId, Message reply)
    {
        if (!Owned(player, itemId, reply, out ItemRecord item, out EquipmentGDSItem row))
        {
            return;
        }
        // The client's item class works out limit and costs from a fresh item filled with the
        // record's numbers. It serves for reading the rules; the record itself is changed by hand
        // further down.
        var rules = new EquipItem(new Tennis.Item { ItemId = itemId, Level = item.level, Amount = item.amount }, row, _levelUp, _property);
        if (rules.IsLimitLv())
        {
            Refuse(reply, ErrWrongState, "item is at its maximum level");
            return;
        }
        // Must come before the cost calls, which need a row for the current level.
        if (rules.GetEquipLevelUpItemGDSData(item.level) == null)
        {
            Refuse(reply, ErrNoData, "no level-up row for level " + item.level);
            return;
        }
        // Both costs belong to the level being left, so they are read before the level goes up.
        // Both are also checked before either is taken, so a player with enough cards but too few
        // coins loses nothing.
        int cards = rules.GetCostCardNum(), coins = rules.GetLevelCostGoldNum();
        if (item.amount < cards)
        {
            Refuse(reply, ErrCannotAfford, "not enough cards");
            return;
        }
        if (player.gold < coins)
        {
            Refuse(reply, ErrCannotAfford, "not enough coins");
            return;
        }
        // Spending the last card leaves the record in the bag: 10 cards at a cost of 10 leave 0,
        // and the item still counts as owned because Owned looks for the id alone.
        item.amount -= cards;
        item.level += 1;
        player.gold -= coins;
        _store.Save(player);
        // Level and card count are the new totals, while the coins are sent as a change, negative
        // like the gems in Finish.
        reply.SLevelUpItem = new SLevelUpItem
        {
            ItemId = itemId,
            Level = item.level,
            Amount = (uint)item.amount,
            Reward = new Reward { Type = (uint)EReward.GOLD, Amount = -coins },
        };
    }

    /// <summary>
    /// Repeating the request is harmless: the mark is simply set to false again and the same reply
    /// is sent.
    /// </summary>
    private void ClearNewTag(PlayerRecord player, uint itemId, Message reply)
    {
        if (!Owned(player, itemId, reply, out ItemRecord item, out _))
        {
            return;
        }
        item.isNew = false;
        _store.Save(player);
        reply.SClearNewTag = new SClearNewTag { ItemId = itemId };
    }

    /// <summary>
    /// A chest's contents: its coins and gems, and <c>total</c> cards of which blue, purple and gold counts are drawn
    /// within the row's bounds (the rest white), each card a random item of its rarity, gathered per item.
    /// </summary>
    public List<Reward> Draw(ChestItemGDS row)
    {
        var rewards = new List<Reward>();
        if (row.coins > 0)
        {
            rewards.Add(new Reward { Type = (uint)EReward.GOLD, Amount = row.coins });
        }
        if (row.gems > 0)
        {
            rewards.Add(new Reward { Type = (uint)EReward.DIAMOND, Amount = row.gems });
        }
        // Cards still to be handed out. Each rarity below takes its share from this, and white
        // gets what remains.
        int left = Math.Max(0, row.total);
        var counts = new Dictionary<EEquipQuality, int>();
        // The rarest come first, so a small total cuts the common cards. With total 10 and draws
        // of 1 gold, 2 purple and 4 blue, 3 white remain. With total 2 the same draws give 1 gold,
        // 1 purple and no blue or white, so the total outranks a row's minimum.
        foreach ((EEquipQuality q, int min, int max) in new[]
        {
            (EEquipQuality.GLOD, row.gold_min, row.gold_max),
            (EEquipQuality.PURPLE, row.purple_min, row.purple_max),
            (EEquipQuality.BLUE, row.blue_min, row.blue_max),
        })
        {
            // Keeps the range valid for Next, which throws when its lower bound exceeds the upper.
            // A minimum of 3 with a maximum of 0 becomes exactly 3.
            int lo = Math.Max(0, min), hi = Math.Max(lo, max);
            // Next leaves out its upper bound, hence the + 1: bounds 0 and 1 call Next(0, 2) and
            // give 0 or 1.
            int n = Math.Min(left, _random.Next(lo, hi + 1));
            counts[q] = n;
            left -= n;
        }
        counts[EEquipQuality.WHITE] = left;
        var cards = new Dictionary<uint, int>();
        // Remembers the order in which items were first drawn, so the reward list does not depend
        // on how the dictionary enumerates.
        var order = new List<uint>();
        foreach ((EEquipQuality quality, int n) in counts)
        {
            // A rarity without items in the table gives an empty pool. Its cards are then dropped,
            // not moved to another rarity, and the chest holds fewer than its total.
            EquipmentGDSItem[] pool = (_equipment.items ?? Array.Empty<EquipmentGDSItem>()).Where(e => e.rarity == (int)quality).ToArray();
            for (int i = 0; i < n && pool.Length > 0; i++)
            {
                // Drawn with replacement, so the same item can come up several times.
                uint id = pool[_random.Next(pool.Length)].equipment_id;
                if (!cards.ContainsKey(id))
                {
                    order.Add(id);
                    cards[id] = 0;
                }
                cards[id]++;
            }
        }
        foreach (uint id in order)
        {
            // One reward per item with its count: draws of 7, 9, 7 become item 7 with 2 cards and
            // item 9 with 1.
            rewards.Add(new Reward { Type = (uint)EReward.EQUIP, ItemId = id, Amount = cards[id] });
        }
        return rewards;
    }

    /// <summary>Applies one reward to the file's record as the client applies it to its own.</summary>
    public static void Grant(PlayerRecord player, Reward r)
    {
        // Reward types without a case here, such as trophies or chests, change nothing.
        switch ((EReward)r.Type)
        {
            case EReward.GOLD:
                // Adding as long keeps a large sum from wrapping round before it is clamped. With
                // 50 coins, -80 leaves 0, so the real change can be smaller than the amount;
                // ChangeMoney compares before and after for that reason.
                player.gold = (int)Math.Clamp((long)player.gold + r.Amount, 0, int.MaxValue);
                break;
            case EReward.DIAMOND:
                player.diamond = (int)Math.Clamp((long)player.diamond + r.Amount, 0, int.MaxValue);
                break;
            case EReward.EQUIP:
                ItemRecord? item = player.items.FirstOrDefault(i => i.itemId == r.ItemId);
                if (item == null)
                {
                    // A first card creates the item at level 1 with the new mark; later cards
                    // raise the count and leave level and mark alone. The record is created even
                    // for an amount of 0, which the AddItem command relies on when it sets the
                    // level afterwards.
                    item = new ItemRecord { itemId = r.ItemId, level = 1, isNew = true };
                    player.items.Add(item);
                }
                item.amount += r.Amount;
                break;
        }
    }

    /// <summary>
    /// Finds a chest on the player's rack and its table row. On false the refusal is already in the
    /// reply and an out value may be null despite its type, so the caller must return at once.
    /// </summary>
    private bool Chest(PlayerRecord player, uint boxId, Message reply, out BoxRecord box, out ChestItemGDS row)
    {
        box = player.boxes.FirstOrDefault(b => b.bid == boxId)!;
        row = null!;
        if (box == null)
        {
            Refuse(reply, ErrNotYours, "no such chest on the rack");
            return false;
        }
        // The row is found by the configuration id; the box id merely tells the chests of one
        // player apart.
        row = _chests.GetData(box.configId)!;
        if (row == null)
        {
            Refuse(reply, ErrNoData, "no chest row " + box.configId);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The counterpart of Chest for items, with the same contract on false. Here one id serves both
    /// lookups, as the item id is also the key of the equipment row.
    /// </summary>
    private bool Owned(PlayerRecord player, uint itemId, Message reply, out ItemRecord item, out EquipmentGDSItem row)
    {
        item = player.items.FirstOrDefault(i => i.itemId == itemId)!;
        row = null!;
        if (item == null)
        {
            Refuse(reply, ErrNotYours, "item not owned");
            return false;
        }
        row = _equipment.GetData(itemId)!;
        if (row == null)
        {
            Refuse(reply, ErrNoData, "no equipment row " + itemId);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Only marks the reply; it does not stop the handler, so each call is followed by a return.
    /// </summary>
    private static void Refuse(Message reply, uint errno, string text)
    {
        reply.Errno = errno;
        reply.Errmsg = text;
    }

    /// <summary>
    /// Uses the options' clock, so every time check follows whatever clock the server was given.
    /// </summary>
    private long Now() => _options.Now().ToUnixTimeSeconds();

    /// <summary>
    /// Testing the end against now first keeps the subtraction from going negative, which as uint
    /// would be a huge wait. An end of 1000 gives 1 at 999 and 0 from 1000 on.
    /// </summary>
    private static uint SecondsLeft(BoxRecord b, long now) =>
        b.status == 1 && b.openEndTime > now ? (uint)(b.openEndTime - now) : 0;

    /// <summary>The chest row of a chest id, or null.</summary>
    public ChestItemGDS? Chest(uint chestId) => _chests.GetData(chestId);

    private T? Load<T, TRow>(string name) where T : class => LoadTable<T, TRow>(_options, name);

    /// <summary>A game-data table of the server's table folder; null (with a warning) when it cannot be read.</summary>
    internal static T? LoadTable<T, TRow>(GameServerOptions options, string name) where T : class
    {
        string path = Path.Combine(options.TableFolder, name + ".json");
        try
        {
            // The builder gets the table type and the row type separately and returns a plain
            // object, hence the cast. TargetInvocationException is caught below because reflection
            // wraps errors thrown by the code it calls.
            return (T)GDSKit.GDSMgr.BuildArrayTable(typeof(T), typeof(TRow), File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or JsonRecordException or GDSLoadException or System.Reflection.TargetInvocationException)
        {
            Log.Warning("GameServer: table " + path + " unreadable, its requests are refused: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// For a table whose JSON is a single object instead of a list of rows, so no row type is
    /// passed. Failures end the same way as in LoadTable, with a warning and null.
    /// </summary>
    private T? LoadObj<T>(string name) where T : class
    {
        string path = Path.Combine(_options.TableFolder, name + ".json");
        try
        {
            return (T)GDSKit.GDSMgr.BuildObjTable(typeof(T), File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or JsonRecordException or GDSLoadException)
        {
            Log.Warning("GameServer: table " + path + " unreadable: " + ex.Message);
            return null;
        }
    }
}
