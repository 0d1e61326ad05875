/*
 * Fills a chest window with made-up rewards and taps through them by calling onClickOpen. Coins
 * and Card build the rewards, and Open puts them into a window over a fresh UiWorld. An accepted
 * tap takes the next reward, replaces the mediator's curItem and lowers the number in
 * textCardNumber. The next tap counts only once that item reports IsActionEnd, so the tests run
 * frames up to that point between taps.
 */
using Engine;
using Tennis.Tests.economy;

namespace Tennis.Tests.ui;

/// <summary>The chest reveal over the UI bundle's templates: one card per tap, taps ignored during a card's reveal.</summary>
public class BoxOpenRevealTests
{
    /// <summary>
    /// A currency reward carries the balance before and after instead of an item: Coins(1000, 40)
    /// goes from 1000 to 1040.
    /// </summary>
    private static RewardItem Coins(int before, int amount) =>
        new(new Reward { Type = (uint)EReward.GOLD, Amount = amount }, new ProductChangedData(EProductType.GOLD, before, before + amount), null);

    /// <summary>
    /// An equipment reward has no balance change but an item. The amount won goes into the reward
    /// and held into the item's own Amount, so the two can differ.
    /// </summary>
    private static RewardItem Card(uint id, int rarity, int amount, uint level = 1, int held = 0) =>
        new(new Reward { Type = (uint)EReward.EQUIP, ItemId = id, Amount = amount },
            null,
            new EquipItem(new Item { ItemId = id, Level = level, Amount = held, IsNew = true },
                new EquipmentGDSItem { equipment_id = id, equipment_type = 1, rarity = rarity, equip_pic = 2 }, EconomyRig.LevelUp, EconomyRig.Property));

    /// <summary>
    /// The bundle has to be loaded before the window is shown, and the rewards are queued before
    /// the wait for Opened. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (UiWorld W, UIPopupBoxOpenWindow Box, UIPopupBoxOpenMediator Mediator) Open(params RewardItem[] rewards)
    {
        var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        var box = (UIPopupBoxOpenWindow)w.Windows.ShowWindow(EWindowID.EWindowPopupBoxOpen)!;
        box.UpdateUIData(new ChestItemGDS { chest_id = 1, quality_id = 2 }, new Queue<RewardItem>(rewards));
        Assert.True(w.Host.RunUntil(() => box.WinPopupState == EWinPopupState.Opened, 60));
        return (w, box, (UIPopupBoxOpenMediator)App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX)!);
    }

    [Fact]
    public void Each_accepted_tap_shows_the_next_card_taps_during_a_reveal_are_ignored_and_a_tap_after_the_last_closes()
    {
        (UiWorld w, UIPopupBoxOpenWindow box, UIPopupBoxOpenMediator mediator) = Open(Coins(1000, 40), Card(1002, 2, 3, held: 3), Card(1003, 3, 1, held: 1));
        using (w)
        {
            // The number counts the rewards still in the chest, so three rewards give 3, 2, 1 and
            // 0 over the accepted taps.
            Assert.Equal("3", box.textCardNumber!.Text);
            box.onClickOpen();
            Assert.Equal(("CoinShow", "2"), (box.LastTrigger, box.textCardNumber.Text));
            UIBoxOpenGetItemBase first = mediator.curItem!;
            Assert.IsType<UIBoxOpenGetItemMoney>(first);
            Assert.Equal("chest02", box.imageBgIcon!.Sprite!.Name);
            Assert.True(w.Host.RunUntil(() => box.imageBgIcon.Sprite!.Name == "chest02open", 30), "the chest never opened");
            // The coin card is still in its reveal, so this tap must change neither the current
            // item nor the count.
            box.onClickOpen();
            Assert.Same(first, mediator.curItem);
            Assert.Equal("2", box.textCardNumber.Text);

            // The coin card's reveal ends 1.6 s after its animation's end, and the total has counted up.
            Assert.True(w.Host.RunUntil(() => first.IsActionEnd, 150));
            Assert.Equal("1,040", ((UIBoxOpenGetItemMoney)first).textMoneyNumber!.Text);
            box.onClickOpen();
            // The accepted tap destroys the old card at once, without waiting for a frame.
            Assert.True(first.IsDestroyed);
            var equip = Assert.IsType<UIBoxOpenGetItemEquip>(mediator.curItem);
            Assert.Equal(("NextOne", "1"), (box.LastTrigger, box.textCardNumber.Text));
            Assert.True(w.Host.RunUntil(() => equip.IsActionEnd, 120));
            Assert.Equal(("RARE", "+3"), (equip.textItemQualityName!.Text, equip.textItemNumber!.Text));
            // The comparison is exact: the channels are 85, 220 and 255 divided by 255.
            Assert.Equal(new System.Numerics.Vector4(0.33333334f, 0.8627451f, 1f, 1f), equip.textItemQualityName.Color);
            Assert.True(equip.transformUpgradeMsg!.GameObject.ActiveSelf);

            box.onClickOpen();
            // Zero left does not close the window; the last card still plays its reveal, and only
            // the tap after it closes.
            Assert.Equal("0", box.textCardNumber.Text);
            Assert.True(w.Host.RunUntil(() => mediator.curItem!.IsActionEnd, 120));
            box.onClickOpen();
            Assert.Equal("s_menubutton_back", App.AudioMgr!.PlayedSounds[^1]);
            Assert.True(w.Host.RunUntil(() => box.IsDestroyed, 60));
        }
    }

    [Fact]
    public void A_card_whose_animation_never_reports_its_end_ends_on_the_time_limit()
    {
        (UiWorld w, UIPopupBoxOpenWindow box, UIPopupBoxOpenMediator mediator) = Open(Card(1002, 1, 1), Card(1003, 1, 1));
        using (w)
        {
            box.onClickOpen();
            UIBoxOpenGetItemBase card = mediator.curItem!;
            // A stopped animator never reaches the end of its clip, which leaves the time limit as
            // the only way for the card to end.
            card.GameObject.GetComponent<Animator>()!.Speed = 0f;
            w.Host.RunFrames(60);
            Assert.False(card.IsActionEnd);
            // Turns the limit from seconds into frames at 30 a second, with 10 to spare; the 60
            // frames already run widen the margin.
            Assert.True(w.Host.RunUntil(() => card.IsActionEnd, (int)(UIBoxOpenGetItemBase.ActionTimeLimit * 30) + 10));
            // The progress step ran as well: the card's bar shows.
            Assert.True(((UIBoxOpenGetItemEquip)card).uiItem!.transFormProgress!.GameObject.ActiveSelf);
            box.onClickOpen();
            Assert.NotSame(card, mediator.curItem);
        }
    }

    /// <summary>
    /// The second value is the place of the reward in the chest, counted from 1 over all kinds.
    /// Equipment uses ShowOne only in first place, so a card after coins gets NextOne; coins and
    /// gems ignore the place here, and equipment at place 0 gets no trigger.
    /// </summary>
    [Theory]
    [InlineData(EReward.GOLD, 1, "CoinShow")]
    [InlineData(EReward.DIAMOND, 2, "DiamondShow")]
    [InlineData(EReward.EQUIP, 1, "ShowOne")]
    [InlineData(EReward.EQUIP, 2, "NextOne")]
    [InlineData(EReward.EQUIP, 0, null)]
    public void A_step_sets_the_trigger_of_its_reward_and_place(EReward type, int shown, string? trigger) =>
        Assert.Equal(trigger, UIPopupBoxOpenWindow.TriggerFor(type, shown));
}
