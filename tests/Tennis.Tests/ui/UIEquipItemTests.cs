/*
 * Draws the equipment card from its real template and checks what it shows for different items.
 * Card reads the template file and builds the component, Item makes the data from the EconomyRig
 * tables, and the tests join the two through UpdateUIData before reading labels, sprites and
 * active flags. Each test creates a UiWorld first, because its constructor registers the game's
 * component types and its host runs the frames that the bar animation needs.
 */
using Engine;
using Engine.Resources;
using Engine.UI;
using Tennis.Tests.economy;

namespace Tennis.Tests.ui;

/// <summary>The equipment card drawn from its template: level, cards, bar, marks and button row per item state.</summary>
public class UIEquipItemTests
{
    /// <summary>
    /// Returns a card on which Create has already run, so callers can go straight to UpdateUIData.
    /// Another template name can be given as long as its file lies in the same folder.
    /// </summary>
    internal static UIEquipItem Card(string template = "UIGameEquipItem")
    {
        string path = Path.Combine(EngineEnv.StreamingAssetsPath, "Android", "ui", "uiprefabs", template + ".tpl.json");
        GameObject obj = ObjectTemplate.Parse(template, File.ReadAllText(path)).Instantiate()!;
        UIEquipItem card = obj.GetComponentInChildren<UIEquipItem>()!;
        card.Create();
        return card;
    }

    /// <summary>
    /// The id is looked up in the EconomyRig equipment table, so pass one that the table holds.
    /// Amount is the number of cards owned towards the next level.
    /// </summary>
    internal static EquipItem Item(uint id, uint level, int amount, bool worn = false, bool isNew = false) =>
        new(new Item { ItemId = id, Level = level, Amount = amount, IsNew = isNew }, EconomyRig.Equipment.GetData(id), EconomyRig.LevelUp, EconomyRig.Property)
        {
            IsEquiped = worn,
        };

    /// <summary>
    /// The bar is cards owned over cards needed: 1 of 2 gives 0.5 and 0 of 8 gives 0. Reaching the
    /// needed number switches on the upgrade mark, the button text and the bar sprite together. At
    /// the top level the bar is full whatever the count, and the item cannot be upgraded even with
    /// 5 cards.
    /// </summary>
    public static TheoryData<string, uint, uint, int, string, float, bool, string, string> Cases => new()
    {
        // name, item, level, cards, cards text, bar, upgrade mark, info text, bar sprite
        { "short of cards", 1001, 1, 1, "1/2", 0.5f, false, "info", UIEquipItem.BarNormal },
        { "enough cards to level up", 1001, 1, 2, "2/2", 1f, true, "upgrade", UIEquipItem.BarUpgrade },
        { "no cards", 3003, 2, 0, "0/8", 0f, false, "info", UIEquipItem.BarNormal },
        { "at the rarity's top level", 1001, 3, 5, UIEquipItem.MaxLevelText, 1f, false, "info", UIEquipItem.BarNormal },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_card_shows_level_cards_bar_and_marks_of_its_item(string name, uint id, uint level, int amount, string cards, float bar, bool upgrade, string info, string fill)
    {
        using var w = new UiWorld();
        UIEquipItem card = Card();
        card.UpdateUIData(Item(id, level, amount), false);
        // Passes the case name as the message, so a failure tells which state broke.
        Assert.True(id == card.ItemID, name);
        Assert.Equal(level.ToString(), card.textLv!.Text);
        Assert.Equal(cards, card.textExp!.Text);
        Assert.Equal(bar, card.sliderExp!.Value, 3);
        Assert.Equal(upgrade, card.transFormUpgrade!.GameObject.ActiveSelf);
        Assert.Equal(info, Utils.GetComponentOfParentFromName<UiText>(card.btnInfo!.Transform, "Text")!.Text);
        Assert.Equal(fill, card.imageFillBg!.Sprite!.Name);
        Assert.True(card.transFormItem!.GameObject.ActiveSelf && !card.transFormEmpty!.GameObject.ActiveSelf);
        // UpdateUIData leaves the button row hidden; SetBottomBtnActive is what brings it up.
        Assert.False(card.transFormBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Picture_and_rarity_background_come_from_the_item_and_worn_and_new_marks_follow_it()
    {
        using var w = new UiWorld();
        UIEquipItem card = Card();
        // Built by hand to fix the values the pictures depend on: rarity 3 gives the purple
        // background, and type 1 with picture 5 gives rackets_5.
        var epic = new EquipmentGDSItem { equipment_id = 1005, equipment_type = 1, rarity = 3, equip_pic = 5 };
        card.UpdateUIData(new EquipItem(new Item { ItemId = 1005, Level = 1, IsNew = true }, epic, EconomyRig.LevelUp, EconomyRig.Property) { IsEquiped = true }, false);
        Assert.Equal("equip_item_purple_bg", card.imageItemBg!.Sprite!.Name);
        Assert.Equal("rackets_5", card.imageItemIcon!.Sprite!.Name);
        Assert.True(card.transFormEquiped!.GameObject.ActiveSelf && card.imageChoosed!.GameObject.ActiveSelf);
        Assert.True(card.transFormNewItem!.GameObject.ActiveSelf);

        // The same card is reused, so the marks of the worn, new item have to be switched off and
        // not merely left unset.
        card.UpdateUIData(Item(3003, 1, 0), false);
        Assert.Equal("equip_item_blue_bg", card.imageItemBg.Sprite!.Name);
        Assert.False(card.transFormEquiped.GameObject.ActiveSelf || card.transFormNewItem.GameObject.ActiveSelf);

        // Emptying the card also resets its id to 0, so it no longer answers for the item it
        // showed before.
        card.UpdateItemEmptyActive(true);
        Assert.Equal(0u, card.ItemID);
        Assert.True(card.transFormEmpty!.GameObject.ActiveSelf && !card.transFormItem!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_animated_bar_fills_from_zero_to_its_value_in_half_a_second()
    {
        using var w = new UiWorld();
        UIEquipItem card = Card();
        // With animation the bar starts at 0, although the value for 1 of 2 cards is 0.5.
        card.UpdateUIData(Item(1001, 1, 1), true);
        Assert.Equal(0f, card.sliderExp!.Value);
        // After 6 frames the bar must be on its way, neither at 0 nor at its end; after 18 frames
        // in all it must have arrived.
        w.Host.RunFrames(6);
        Assert.InRange(card.sliderExp.Value, 0.01f, 0.49f);
        w.Host.RunFrames(12);
        Assert.Equal(0.5f, card.sliderExp.Value, 3);
    }

    [Fact]
    public void The_button_row_shows_the_wear_button_only_for_an_unworn_item()
    {
        using var w = new UiWorld();
        UIEquipItem card = Card();
        card.UpdateUIData(Item(1001, 1, 1), false);
        // The first argument shows the row, the second says whether the item is worn. A worn item
        // keeps the row but loses the wear button.
        card.SetBottomBtnActive(true, true);
        Assert.True(card.transFormBtn!.GameObject.ActiveSelf && card.transFormSelect!.GameObject.ActiveSelf);
        Assert.False(card.btnUse!.GameObject.ActiveSelf);
        card.SetBottomBtnActive(true, false);
        Assert.True(card.btnUse.GameObject.ActiveSelf);
        card.SetBottomBtnActive(false, false);
        Assert.False(card.transFormBtn.GameObject.ActiveSelf || card.transFormSelect.GameObject.ActiveSelf);
    }
}
