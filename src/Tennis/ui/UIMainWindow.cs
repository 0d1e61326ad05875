using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The lobby's main window. For now a stand-in of the lobby: the player's name, coins, gems and trophies, the chest
/// rack and the bag as text kept live by its mediator, and a play button that opens the cup picker; the lobby's own
/// work replaces it.
/// </summary>
public class UIMainWindow : UIBaseWindow
{
    public const string PlaySound = "play_game";

    /// <summary>True once the window's disappear animation has ended.</summary>
    public bool IsDisAppearActionEnd = true;

    /// <summary>Set when play is pressed, cleared when the window is set up.</summary>
    public bool IsPlayGame;

    private Button? _play;
    private UiText? _name;
    private UiText? _trophies;
    private UiText? _coins;
    private UiText? _gems;
    private UiText? _bag;
    private readonly UiText?[] _slotNames = new UiText?[BoxManager.SlotCount];
    private readonly UiText?[] _slotStates = new UiText?[BoxManager.SlotCount];
    private readonly Image?[] _slotIcons = new Image?[BoxManager.SlotCount];

    public override void InitUI()
    {
        base.InitUI();
        _coins = Transform.Find("Coins/Value")?.GameObject.GetComponent<UiText>();
        _gems = Transform.Find("Gems/Value")?.GameObject.GetComponent<UiText>();
        _bag = Transform.Find("Bag/Text")?.GameObject.GetComponent<UiText>();
        for (int i = 0; i < BoxManager.SlotCount; i++)
        {
            _slotNames[i] = Transform.Find("Rack/Slot" + i + "/Name")?.GameObject.GetComponent<UiText>();
            _slotStates[i] = Transform.Find("Rack/Slot" + i + "/State")?.GameObject.GetComponent<UiText>();
            _slotIcons[i] = Transform.Find("Rack/Slot" + i + "/Icon")?.GameObject.GetComponent<Image>();
        }
        _play = Transform.Find("Card/PlayButton")?.GameObject.GetComponent<Button>();
        _name = Transform.Find("PlayerCard/Name")?.GameObject.GetComponent<UiText>();
        _trophies = Transform.Find("PlayerCard/Trophies/Value")?.GameObject.GetComponent<UiText>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new MainMediator(this));
        _play?.OnClick.AddListener(OnClickPlay);
    }

    public override void OnRemoveListener()
    {
        _play?.OnClick.RemoveListener(OnClickPlay);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_MAIN);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        IsPlayGame = false;
        App.UIWindowManager?.SetWindowCanvasVisible(EWindowType.WT_MAIN, true, true);
        App.UIWindowManager?.SetCameraCullingMaskMain();
        RefreshProfile();
        App.UIWindowManager?.ShowDelayWindowQueue();
    }

    /// <summary>Shows the player's stocks, rack and bag as they stand.</summary>
    public void RefreshProfile()
    {
        PlayerManager? profile = App.PlayerMgr;
        Player? player = profile?.PlayerInfo;
        SetText(_name, string.IsNullOrEmpty(player?.Name) ? "Player" : player!.Name);
        SetText(_trophies, Number(player?.Trophies ?? 0));
        SetText(_coins, Number(player?.Gold ?? 0));
        SetText(_gems, Number(player?.Diamond ?? 0));
        RefreshRack(profile?.BoxMan);
        SetText(_bag, BagText(profile?.EquipMan));
    }

    /// <summary>One slot of the rack as it stands; the countdown calls it every frame.</summary>
    public void RefreshSlot(int index, BoxItem? slot)
    {
        if (index < 0 || index >= BoxManager.SlotCount)
        {
            return;
        }
        bool empty = slot?.BoxServer == null;
        SetText(_slotNames[index], empty ? "Empty slot" : slot!.itemGDS?.chest_des ?? "Chest");
        if (_slotIcons[index] is { } icon)
        {
            // An empty slot keeps a faint outline of a chest.
            icon.Color = icon.Color with { W = empty ? 0.25f : 1f };
        }
        SetText(_slotStates[index], (slot?.ShowState ?? EBoxShowState.EMPTY) switch
        {
            EBoxShowState.UNLOCK => "Locked",
            EBoxShowState.PROGRESS => Utils.GetTimeString("%hh:%mm:%ss", System.Math.Max(0, slot!.CountDown)),
            EBoxShowState.OPEN => "Ready!",
            _ => "-",
        });
    }

    private void RefreshRack(BoxManager? rack)
    {
        for (int i = 0; i < BoxManager.SlotCount; i++)
        {
            RefreshSlot(i, rack != null && i < rack.BoxList.Count ? rack.BoxList[i] : null);
        }
    }

    private static string BagText(EquipManager? bag)
    {
        if (bag == null)
        {
            return "";
        }
        int cards = 0;
        foreach (EquipItem item in bag.GetItemList())
        {
            cards += System.Math.Max(0, item.ItemInfo.Amount);
        }
        return Number(bag.GetItemList().Count) + " items, " + Number(bag.GetNewItemTag(EEquipType.NONE)) + " new\n"
            + Number(cards) + " cards"
            + Worn("Racket", bag.RacketItem) + Worn("Shoes", bag.ShoesItem) + Worn("Clothes", bag.ClothItem);
    }

    private static string Worn(string slot, EquipItem? item) =>
        item == null ? "" : "\n" + slot + "  Lv " + item.ItemInfo.Level.ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value)
        {
            text.Text = value;
        }
    }

    /// <summary>Opens the cup picker, where the player chooses the tournament of an online match.</summary>
    public void OnClickPlay()
    {
        if (App.UIWindowManager is not { } windows || windows.IsShown(EWindowID.EWindowGameCupSelect))
        {
            return;
        }
        IsPlayGame = true;
        App.AudioMgr?.PlaySound(PlaySound);
        windows.ShowWindow(EWindowID.EWindowGameCupSelect, null);
    }
}
