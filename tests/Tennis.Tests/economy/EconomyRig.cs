/*
 * Builds a PlayerManager whose outside services are replaced by delegates that write to lists or
 * return fixed tables. A test creates the rig, calls LoginWithBag, feeds server messages through
 * Deliver and then inspects Calls, Notes, Opened and the managers. Time moves when the test
 * changes Now and takes effect when the manager next reads the clock. Static state is touched
 * along the way, so the rig has to be disposed.
 */
using EventKit;

namespace Tennis.Tests.economy;

/// <summary>
/// A player manager with its bag and rack, wired to services that record every call as a line and every notification
/// with its body; tables are small hand-made ones, the UTC clock is the rig's.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    /// <summary>
    /// Tests compare these lines as text, so changing a wording in the constructor breaks them; a
    /// bool is written as True or False.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Holds the body object itself, so a test can check that a notification carries the very slot
    /// it is about.
    /// </summary>
    public readonly List<(uint Id, object? Body)> Notes = new();
    /// <summary>
    /// Filled by Register and reduced by Unregister; Deliver sends to whatever is in it at that
    /// time.
    /// </summary>
    public readonly List<IEventListener> Listeners = new();
    public readonly List<(ChestItemGDS? Row, List<RewardItem> Rewards)> Opened = new();
    public readonly PlayerManager Player = new();
    /// <summary>
    /// Bits gather by OR over the rig's life and are not reset by LoginWithBag.
    /// </summary>
    public uint MaskCleared;
    public uint GameRoomId;
    /// <summary>
    /// A fixed start makes countdowns exact. The services read the field through a closure, so an
    /// assignment counts from the next read.
    /// </summary>
    public DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// This table and those below are static and shared by all rigs, so a test that changed a row
    /// would affect later ones.
    /// </summary>
    public static readonly TournamentGDSData Tournaments = new([
        new TournamentGDSITtem { tour_id = 0, levelup_point = 0 },
        new TournamentGDSITtem { tour_id = 1, levelup_point = 100 },
        new TournamentGDSITtem { tour_id = 2, levelup_point = 300 },
    ]);

    /// <summary>
    /// There is no chest 3, so the ids are not row positions and a lookup has to go by chest_id. At
    /// 6, 18 and 120 gems the prices differ, which shows which row was used.
    /// </summary>
    public static readonly ChestItemsGDSData Chests = new([
        new ChestItemGDS { chest_id = 1, chest_open_time = 900, opennow_gemcost = 6 },
        new ChestItemGDS { chest_id = 2, chest_open_time = 3600, opennow_gemcost = 18 },
        new ChestItemGDS { chest_id = 4, chest_open_time = 28800, opennow_gemcost = 120 },
    ]);

    /// <summary>
    /// Types 1, 2 and 3 match the racket, shoes and cloth that Login puts on the player. 1005 and
    /// 3003 are rarer items of a type the player already wears.
    /// </summary>
    public static readonly EquipmentGDSData Equipment = new([
        new EquipmentGDSItem { equipment_id = 1001, equipment_type = 1, rarity = 1, power = 7, spin = 4 },
        new EquipmentGDSItem { equipment_id = 1005, equipment_type = 1, rarity = 3, power = 20, spin = 9 },
        new EquipmentGDSItem { equipment_id = 2001, equipment_type = 2, rarity = 1, speed = 6, precision = 0 },
        new EquipmentGDSItem { equipment_id = 3001, equipment_type = 3, rarity = 1, stamina = 5, serve = 2 },
        new EquipmentGDSItem { equipment_id = 3003, equipment_type = 3, rarity = 2, stamina = 9, serve = 3 },
    ]);

    /// <summary>
    /// Rows exist for levels 1 and 2, and columns not set are 0; level 2, for example, has no
    /// blue_serve and no blue coin cost.
    /// </summary>
    public static readonly EquipLevelUpGDSData LevelUp = new([
        new EquipLevelUpItemGDSData { level = 1, white_main = 2, white_spin = 1, white_precision = 5, white_serve = 1, blue_main = 4, blue_serve = 2, card_cost = 2, coins_cost_white = 20, coins_cost_blue = 40, coins_cost_purple = 80 },
        new EquipLevelUpItemGDSData { level = 2, white_main = 4, white_spin = 2, white_precision = 5, blue_main = 8, card_cost = 8, coins_cost_white = 80 },
    ]);

    /// <summary>
    /// The maxima differ from one another within each group, so reading the wrong property gives a
    /// visibly wrong number.
    /// </summary>
    public static readonly EquipPropertyGDSData Property = new()
    {
        white_max_level = 3, blue_max_level = 5, purple_max_level = 8, gold_max_level = 0,
        strength_max = 200f, precision_max = 190f, serve_max = 180f, stamina_max = 170f, speed_property_max = 160f,
        equip_strength_max = 60, equip_precision_max = 50, equip_spin_max = 40, equip_serve_max = 30, equip_stamina_max = 20, equip_speed_max = 10,
    };

    public static readonly DefaultGDSData Defaults = new([
        new DefaultItemGDSData { power = 40, precision = 41, spin = 42, serve = 43, stamina = 44, speed = 45 },
    ]);

    public EconomyRig()
    {
        // Utils.UtcNow is static, so the rig built last supplies the time for the whole process.
        Utils.UtcNow = () => Now;
        // Services must be in place before Awake, which registers the message listener through
        // them.
        Player.Services = new EconomyServices
        {
            Notify = (id, body) => Notes.Add((id, body)),
            Register = (id, l) =>
            {
                Calls.Add("register " + id);
                Listeners.Add(l);
            },
            Unregister = (id, l) => Listeners.Remove(l),
            GetBoxInfo = () => Calls.Add("request boxes"),
            GetBagInfo = () => Calls.Add("request bag"),
            GetDailyBonus = () => Calls.Add("request daily bonus"),
            GameRoomId = () => GameRoomId,
            Tournaments = () => Tournaments,
            ChestItems = () => Chests,
            ChestGroups = () => new ChestGroupGDSData([new ChestGroupItemGDSData { chest_group_id = 1 }]),
            Equipment = () => Equipment,
            LevelUp = () => LevelUp,
            EquipProperty = () => Property,
            Defaults = () => Defaults,
            ClearProgressMask = bit =>
            {
                // The bit is written as its number, not as an enum name.
                Calls.Add("clear mask " + (uint)bit);
                MaskCleared |= (uint)bit;
            },
            CloseIndicator = delay => Calls.Add("close indicator " + delay),
            PopupUpdateVersion = must => Calls.Add("update prompt " + must),
            PopupMatchErrorTips = () => Calls.Add("lost last match box"),
            UpdateAvatarEquip = (r, s, c) => Calls.Add("avatar " + Id(r) + " " + Id(s) + " " + Id(c)),
            ShowBoxOpen = (row, queue) => Opened.Add((row, queue.ToList())),
        };
        Player.Awake();
        // Awake may register for server messages and do nothing else; a request sent this early
        // would fail every test that uses the rig. The line is then cleared so that tests do not
        // see it.
        Assert.Equal(new[] { "register PomeloMsg" }, Calls);
        Calls.Clear();
    }

    public BoxManager Boxes => Player.BoxMan!;

    public EquipManager Bag => Player.EquipMan!;

    /// <summary>Notification ids in posting order.</summary>
    public List<uint> NoteIds => Notes.Select(n => n.Id).ToList();

    /// <summary>Delivers a server message to every registered listener, as the bus does.</summary>
    public void Deliver(Message msg)
    {
        // Goes through a snapshot, because a listener may register or unregister while it handles
        // the message and changing the list would break the loop. The calls are direct, so all
        // effects are visible when Deliver returns.
        foreach (IEventListener l in Listeners.ToArray())
        {
            l.OnEvent(EventId.PomeloMsg, msg);
        }
    }

    /// <summary>A login reply for a player wearing the three starter items.</summary>
    public static SLogin Login(int gold = 500, int gems = 20, int trophies = 0, uint maxTournament = 0, uint roomId = 0) => new()
    {
        Player = new Player
        {
            Pid = 100001, Gold = gold, Diamond = gems, Trophies = trophies, MaxTournament = maxTournament, RoomId = roomId, GuideStep = 2,
            Racket = new Item { ItemId = 1001, Level = 1 }, Shoes = new Item { ItemId = 2001, Level = 1 }, Cloth = new Item { ItemId = 3001, Level = 1 },
        },
    };

    /// <summary>Logs in and fills the bag with the starter items (and any others given).</summary>
    public void LoginWithBag(params Item[] extra)
    {
        // The login is handed straight to the manager, and the bag then arrives as a message. The
        // bag holds the same three ids the player wears, at level 1 and with no amount set.
        Player.OnLogin(Login());
        var bag = new SGetBagInfo();
        bag.Items.Add(new Item { ItemId = 1001, Level = 1 });
        bag.Items.Add(new Item { ItemId = 2001, Level = 1 });
        bag.Items.Add(new Item { ItemId = 3001, Level = 1 });
        bag.Items.AddRange(extra);
        Deliver(new Message { MessageType = MessageType.SGetBagInfo, SGetBagInfo = bag });
        // Drops what the login and the bag recorded, so a test's expected lists hold just its own
        // actions.
        Notes.Clear();
        Calls.Clear();
    }

    /// <summary>
    /// Puts the given Box objects into the reply. OpenEndTime is given in seconds left, as in the
    /// server's reply, and no arguments make an empty list.
    /// </summary>
    public static Message BoxList(params Box[] boxes)
    {
        var list = new SGetBoxInfo();
        list.Boxes.AddRange(boxes);
        return new Message { MessageType = MessageType.SGetBoxInfo, SGetBoxInfo = list };
    }

    /// <summary>
    /// A missing item becomes "-", so an avatar line keeps three fields, as in "avatar 1001 -
    /// 3001".
    /// </summary>
    private static string Id(EquipItem? item) => item?.ItemInfo.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-";

    /// <summary>
    /// Tests hold the rig in a using declaration, so the process-wide state is reset even when an
    /// assertion fails.
    /// </summary>
    public void Dispose() => ProcessState.ResetForTests();
}
