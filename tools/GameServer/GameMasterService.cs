using System.Globalization;
using Tennis;

namespace GameServer;

/// <summary>
/// The developer console's game-master commands, carried out on the player's file only by a server in development
/// mode. Stock, card and chest changes are pushed to the player as a reward change, so the client shows them at
/// once; a cleared bag or rack and changed chest times or levels show from the next login.
/// </summary>
public sealed class GameMasterService
{
    /// <summary>The server does not run in development mode.</summary>
    public const uint ErrNotDevelopment = 14;

    /// <summary>The parameter text is not what the command reads.</summary>
    public const uint ErrBadParameter = 15;

    private readonly GameServerOptions _options;
    private readonly PlayerStore _store;

    public GameMasterService(GameServerOptions options, PlayerStore store)
    {
        _options = options;
        _store = store;
    }

    /// <summary>Carries out one command into the reply; the rewards to push to the player are added to changes.</summary>
    public void Answer(PlayerRecord player, CDebug? command, Message reply, List<Reward> changes)
    {
        reply.SDebug = new SDebug();
        if (!_options.DevelopmentMode)
        {
            Refuse(reply, ErrNotDevelopment, "game-master commands need a server in development mode");
            return;
        }
        string[] args = (command?.CommandParam ?? "").Split(',');
        lock (player)
        {
            bool done = (CommandType)(command?.CommandType ?? 0) switch
            {
                CommandType.AddItem => AddItem(player, args, changes),
                CommandType.ChangeMoney => ChangeMoney(player, args, changes),
                CommandType.ClearBag => ClearBag(player),
                CommandType.ClearBox => ClearBox(player),
                CommandType.ChangeBoxLeftTime => ChangeBoxLeftTime(player, args),
                CommandType.OpenAllBox => OpenAllBox(player),
                CommandType.ChangeTrophy => ChangeTrophy(player, args, changes),
                CommandType.AddBox => AddBox(player, args, changes),
                CommandType.ChangeItemLevel => ChangeItemLevel(player, args),
                _ => false,
            };
            if (!done)
            {
                changes.Clear();
                Refuse(reply, ErrBadParameter, "cannot carry out command " + (command?.CommandType ?? 0).ToString(CultureInfo.InvariantCulture)
                    + " with \"" + (command?.CommandParam ?? "") + "\"");
                return;
            }
            _store.Save(player);
        }
    }

    // "item id,level,cards": the item joins the bag (or gains the cards) at that level.
    private static bool AddItem(PlayerRecord player, string[] a, List<Reward> changes)
    {
        if (a.Length != 3 || !UInt(a[0], out uint id) || id == 0 || !UInt(a[1], out uint level) || level == 0 || !Int(a[2], out int cards) || cards < 0)
        {
            return false;
        }
        var reward = new Reward { Type = (uint)EReward.EQUIP, ItemId = id, Amount = cards };
        EconomyService.Grant(player, reward);
        player.items.First(i => i.itemId == id).level = level;
        changes.Add(reward);
        return true;
    }

    // "type,amount": type 0 coins, 1 gems; the amount is added (negative takes away, never below 0).
    private static bool ChangeMoney(PlayerRecord player, string[] a, List<Reward> changes)
    {
        if (a.Length != 2 || !UInt(a[0], out uint type) || type > (uint)EReward.DIAMOND || !Int(a[1], out int amount))
        {
            return false;
        }
        int before = type == (uint)EReward.GOLD ? player.gold : player.diamond;
        EconomyService.Grant(player, new Reward { Type = type, Amount = amount });
        int after = type == (uint)EReward.GOLD ? player.gold : player.diamond;
        changes.Add(new Reward { Type = type, Amount = after - before });
        return true;
    }

    // Every item but the worn ones: the match needs a racket, shoes and clothes.
    private static bool ClearBag(PlayerRecord player)
    {
        player.items.RemoveAll(i => i.itemId != player.racket && i.itemId != player.shoes && i.itemId != player.cloth);
        return true;
    }

    private static bool ClearBox(PlayerRecord player)
    {
        player.boxes.Clear();
        return true;
    }

    // "chest id,seconds": the chest unlocks, done that many seconds from now.
    private bool ChangeBoxLeftTime(PlayerRecord player, string[] a)
    {
        if (a.Length != 2 || !UInt(a[0], out uint bid) || !UInt(a[1], out uint seconds) || player.boxes.FirstOrDefault(b => b.bid == bid) is not { } box)
        {
            return false;
        }
        box.status = 1;
        box.openEndTime = (uint)(Now() + seconds);
        return true;
    }

    // Every chest on the rack becomes ready to open.
    private bool OpenAllBox(PlayerRecord player)
    {
        foreach (BoxRecord box in player.boxes)
        {
            box.status = 1;
            box.openEndTime = (uint)Now();
        }
        return true;
    }

    // "amount": added to the trophies, never below 0.
    private static bool ChangeTrophy(PlayerRecord player, string[] a, List<Reward> changes)
    {
        if (a.Length != 1 || !Int(a[0], out int amount))
        {
            return false;
        }
        int before = player.trophies;
        player.trophies = (int)Math.Clamp((long)before + amount, 0, int.MaxValue);
        changes.Add(new Reward { Type = (uint)EReward.TROPHY, Amount = player.trophies - before });
        return true;
    }

    // "chest configuration id,count": that many locked chests, as far as the rack has room.
    private static bool AddBox(PlayerRecord player, string[] a, List<Reward> changes)
    {
        if (a.Length != 2 || !UInt(a[0], out uint configId) || configId == 0 || !UInt(a[1], out uint count))
        {
            return false;
        }
        for (uint i = 0; i < count && EconomyService.AddBox(player, configId) is { } box; i++)
        {
            changes.Add(new Reward { Type = (uint)EReward.BOX, ItemId = configId, UniqueId = box.bid, Amount = 1 });
        }
        return true;
    }

    // "item id,level": an owned item's level.
    private static bool ChangeItemLevel(PlayerRecord player, string[] a)
    {
        if (a.Length != 2 || !UInt(a[0], out uint id) || !UInt(a[1], out uint level) || level == 0 || player.items.FirstOrDefault(i => i.itemId == id) is not { } item)
        {
            return false;
        }
        item.level = level;
        return true;
    }

    private static bool UInt(string s, out uint v) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private long Now() => _options.Now().ToUnixTimeSeconds();

    private static void Refuse(Message reply, uint errno, string text)
    {
        reply.Errno = errno;
        reply.Errmsg = text;
    }
}
