/*
 * Checks the lobby's windows one rule at a time: the chest guide, the top bar, the back key's
 * lock, the chest panel and its popups. Most tests build a LobbyRig with chosen chests and guide
 * step, change the player's data if needed, call Open, and then call the windows' methods directly
 * instead of clicking. Results are read from the windows' texts and states and from the messages
 * the rig recorded as sent. Popups move only as the host runs frames, so a test waits for a state
 * before it acts on it. Pure rules, such as which popup a slot opens, are tested as plain
 * functions without a rig.
 */
using Engine;
using Engine.UI;
using Tennis.Tests.economy;

namespace Tennis.Tests.ui;

/// <summary>The lobby's menu, top bar, chest panel, chest popups and chest guide over the UI bundle's templates.</summary>
public class LobbyWindowsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_chest_guide_points_at_the_slot_holding_the_guide_chest_and_the_daily_bonus_waits_for_its_popup(int slot)
    {
        // The parameter is also the number of ordinary chests put in front: with 2 the rack holds
        // chests 10, 11 and 7, so the guide chest sits at index 2.
        var boxes = new List<Box>();
        for (uint i = 0; i < slot; i++)
        {
            boxes.Add(LobbyRig.Chest(10 + i, 2));
        }
        // The guide chest is known by its kind, the second argument, which matches guideBox; 7 is
        // its own id, which the unlock popup must report below.
        boxes.Add(LobbyRig.Chest(7, 1));
        using var rig = new LobbyRig(guideStep: 1, guideBox: 1, boxes.ToArray());
        // A bonus has to be due before the lobby opens; without one, its popup staying away during
        // the guide would prove nothing.
        rig.Eco.Player.DailyBonusReward = new List<Reward> { new() { Type = 0, Amount = 50 } };
        UIMainWindow main = rig.Open();
        var mask = Assert.IsType<UIGuideRectMaskWindow>(rig.W.Windows.GetWindowByID(EWindowID.EWindowGuideRectMask));
        Assert.True(rig.W.Windows.IsShown(EWindowID.EWindowFTEBoxTips));
        RectTransform target = main.uiBoxpanelMain!.boxItems[slot].GameObject.GetComponent<RectTransform>()!;
        Assert.Same(target, mask.TargetRectTransform);
        Assert.False(rig.W.Windows.IsShown(EWindowID.EWindowPopupDailyBonus));

        // Stands in for the tap in the mask's hole and runs the action the guide left there.
        mask.TriggerTargeAction!();
        Assert.Equal(2u, rig.Eco.Player.PlayerInfo!.GuideStep);
        Assert.Contains(rig.SentMessages, m => m.MessageType == MessageType.CUpdateGuideStatus && m.CUpdateGuideStatus.GuideStep == 2);
        Assert.True(rig.W.Host.RunUntil(() => rig.W.Windows.GetCurrentPopupWindow() is UIPopupBoxCheckUnlockWindow, 120), "no unlock popup");
        var unlock = (UIPopupBoxCheckUnlockWindow)rig.W.Windows.GetCurrentPopupWindow()!;
        Assert.Equal(7u, unlock.BoxId);
        Assert.False(rig.W.Windows.IsShown(EWindowID.EWindowGuideRectMask));
        // Going back is tried only on a fully opened popup, since its opening transition could
        // swallow the request.
        Assert.True(rig.W.Host.RunUntil(() => unlock.WinPopupState == EWinPopupState.Opened, 60));
        unlock.HideBack();
        Assert.True(rig.W.Host.RunUntil(() => unlock.IsDestroyed, 60));
        Assert.True(rig.W.Host.RunUntil(() => rig.W.Windows.IsShown(EWindowID.EWindowPopupDailyBonus), 30), "no daily bonus after the chest's popup");
    }

    [Fact]
    public void A_new_player_without_the_guide_chest_goes_to_guide_step_2_at_once()
    {
        // The only chest is of kind 2 while the guide wants kind 1, so there is nothing to point
        // at and the step is skipped and reported to the server.
        using var rig = new LobbyRig(guideStep: 1, guideBox: 1, LobbyRig.Chest(10, 2));
        rig.Open();
        Assert.Equal(2u, rig.Eco.Player.PlayerInfo!.GuideStep);
        Assert.Contains(rig.SentMessages, m => m.MessageType == MessageType.CUpdateGuideStatus && m.CUpdateGuideStatus.GuideStep == 2);
        Assert.False(rig.W.Windows.IsShown(EWindowID.EWindowGuideRectMask));
    }

    [Fact]
    public void A_player_past_the_guide_sees_no_guide_and_keeps_the_step()
    {
        // The guide chest is present, so only the step of 2 can keep the guide away.
        using var rig = new LobbyRig(guideStep: 2, guideBox: 1, LobbyRig.Chest(7, 1));
        rig.Open();
        Assert.False(rig.W.Windows.IsShown(EWindowID.EWindowGuideRectMask));
        Assert.DoesNotContain(MessageType.CUpdateGuideStatus, rig.Sent);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    public void The_top_bar_shows_stocks_with_group_commas(int coins, string shown)
    {
        using var rig = new LobbyRig();
        // Set before the lobby opens, so this checks the first text shown and not a counter
        // rolling towards it.
        rig.Eco.Player.PlayerInfo!.Gold = coins;
        rig.Open();
        var title = (UICommonTitle)rig.W.Windows.GetWindowByID(EWindowID.EWindowCommonTitle)!;
        Assert.Equal(shown, title.textCoin!.Text);
    }

    [Fact]
    public void A_product_change_without_a_body_rolls_every_counter_to_the_current_values()
    {
        using var rig = new LobbyRig();
        rig.Open();
        var title = (UICommonTitle)rig.W.Windows.GetWindowByID(EWindowID.EWindowCommonTitle)!;
        rig.Eco.Player.PlayerInfo!.Gold = 2500;
        rig.Eco.Player.PlayerInfo.Diamond = 75;
        rig.Eco.Player.PlayerInfo.Trophies = 12;
        // The fields above were written directly, so this notification is what tells the bar to
        // read them. The counters roll over several frames, and the wait wants all three right in
        // the same frame.
        App.GateManager.SendNotification(MsgId.MSG_PRODUCT_CHANGED);
        Assert.True(rig.W.Host.RunUntil(() => title.textCoin!.Text == "2,500" && title.textDiamond!.Text == "75" && title.textCup!.Text == "12", 300));
    }

    [Fact]
    public void The_top_bar_moves_to_the_popup_canvas_and_back()
    {
        using var rig = new LobbyRig();
        rig.Open();
        var title = (UICommonTitle)rig.W.Windows.GetWindowByID(EWindowID.EWindowCommonTitle)!;
        App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_POPUP);
        Assert.Same(rig.W.Windows.GetWindowCanvas(EWindowType.WT_POPUP), title.Transform.Parent);
        App.GateManager.SendNotification(MsgId.MSG_COMMON_TITLE_MAIN);
        Assert.Same(rig.W.Windows.GetWindowCanvas(EWindowType.WT_MAIN), title.Transform.Parent);
    }

    [Fact]
    public void The_back_key_is_ignored_from_play_until_the_disappear_action_ends()
    {
        using var rig = new LobbyRig();
        UIMainWindow main = rig.Open();
        main.OnClickPlayGame();
        // The back key asks the flag (BackKeyTests): it stays down through the disappear animation.
        Assert.False(main.IsDisAppearActionEnd);
        // Four frames are fewer than the disappear clip needs, so the flag must still be down.
        rig.W.Host.RunFrames(4);
        Assert.False(main.IsDisAppearActionEnd);
        Assert.True(rig.W.Host.RunUntil(() => main.IsDisAppearActionEnd, 60), "the disappear clip's end never came");
        Assert.True(main.IsPlayGame);
    }

    [Fact]
    public void A_disappear_whose_end_event_never_comes_ends_on_the_time_limit()
    {
        using var rig = new LobbyRig();
        UIMainWindow main = rig.Open();
        // A stopped animator never reaches the clip's end event, which leaves the time limit as
        // the only way for the flag to rise.
        main.animatorAction!.Speed = 0f;
        main.OnClickChangerRoom();
        rig.W.Host.RunFrames(30);
        Assert.False(main.IsDisAppearActionEnd);
        // The limit is in seconds; it is turned into frames at 30 a second, with 10 to spare.
        Assert.True(rig.W.Host.RunUntil(() => main.IsDisAppearActionEnd, (int)(UIMainWindow.DisappearTimeLimit * 30) + 10));
    }

    /// <summary>
    /// The bool says whether another chest is already unlocking. It splits the UNLOCK state in two:
    /// a free rack offers the unlock, a busy one offers to finish the chest. Null means that the
    /// tap opens no popup.
    /// </summary>
    public static TheoryData<EBoxShowState, bool, EWindowID?> PopupCases => new()
    {
        { EBoxShowState.EMPTY, false, null },
        { EBoxShowState.OPEN, false, null },
        { EBoxShowState.PROGRESS, false, EWindowID.EWindowPopupBoxSpeed },
        { EBoxShowState.UNLOCK, false, EWindowID.EWindowPopupBoxUnlock },
        { EBoxShowState.UNLOCK, true, EWindowID.EWindowPopupBoxFinish },
    };

    [Theory]
    [MemberData(nameof(PopupCases))]
    public void A_tap_on_a_slot_opens_the_popup_of_its_state(EBoxShowState state, bool anotherUnlocking, EWindowID? popup) =>
        Assert.Equal(popup, UIBoxPanelMainMediator.PopupFor(state, anotherUnlocking));

    [Fact]
    public void Taps_on_the_panel_follow_the_table_and_a_ready_chest_is_opened_at_once()
    {
        // The last two arguments mark a chest as started and give the seconds left: 600 still
        // counts down, 0 is ready. The fourth slot gets no chest.
        using var rig = new LobbyRig(2, 1, LobbyRig.Chest(1, 1), LobbyRig.Chest(2, 2, 1, 600), LobbyRig.Chest(3, 2, 1, 0));
        UIMainWindow main = rig.Open();
        UIBoxPanelMain panel = main.uiBoxpanelMain!;
        Assert.Equal(new[] { EBoxShowState.UNLOCK, EBoxShowState.PROGRESS, EBoxShowState.OPEN, EBoxShowState.EMPTY }, panel.boxItems.Select(b => b.BoxShowState));
        panel.onClickBoxItem(2);
        Assert.Contains(rig.SentMessages, m => m.MessageType == MessageType.COpenBox && m.COpenBox.BoxId == 3);
        // The empty slot is tapped before the running one, as the speed-up popup must not be there
        // yet.
        panel.onClickBoxItem(3);
        Assert.Null(rig.W.Windows.GetPopupWindowByID(EWindowID.EWindowPopupBoxSpeed));
        panel.onClickBoxItem(1);
        Assert.IsType<UIPopupBoxCheckSpeedWindow>(rig.W.Windows.GetCurrentPopupWindow());
    }

    /// <summary>
    /// Hours do not wrap into days: 30 * 3600 s shows as 30:00:00. 3661 s is one hour, one minute
    /// and one second, which checks the padding of each part.
    /// </summary>
    [Theory]
    [InlineData(8 * 3600, "08:00:00")]
    [InlineData(30 * 3600, "30:00:00")]
    [InlineData(3661, "01:01:01")]
    public void The_unlock_popup_shows_the_full_unlock_time(int seconds, string shown)
    {
        using var rig = new LobbyRig(2, 1, LobbyRig.Chest(1, 1));
        UIMainWindow main = rig.Open();
        main.uiBoxpanelMain!.onClickBoxItem(0);
        var unlock = Assert.IsType<UIPopupBoxCheckUnlockWindow>(rig.W.Windows.GetCurrentPopupWindow());
        // Feeds the popup its data directly, so the time shown does not depend on the chest table.
        unlock.UpdateUIData(new BoxItem { BoxServer = LobbyRig.Chest(1, 1), itemGDS = new ChestItemGDS { chest_id = 1, chest_open_time = seconds }, ShowState = EBoxShowState.UNLOCK });
        Assert.Equal(shown, unlock.textUnlockTime!.Text);
    }

    [Fact]
    public void The_speed_up_price_falls_with_the_countdown_never_below_1_and_the_popup_closes_when_the_unlock_ends()
    {
        using var rig = new LobbyRig(2, 1, LobbyRig.Chest(4, 4, 1, 28800));
        UIMainWindow main = rig.Open();
        main.uiBoxpanelMain!.onClickBoxItem(0);
        var speed = Assert.IsType<UIPopupBoxCheckSpeedWindow>(rig.W.Windows.GetCurrentPopupWindow());
        rig.W.Host.RunFrames(2);
        int full = int.Parse(speed.textMoney!.Text);
        // 28800 s for 120 gems is 240 s a gem. With 5 s left that rate gives about 0.02, which the
        // popup lifts to 1.
        Assert.Equal(120, full);
        // The profile is not on a scene object here: its per-frame countdown is stepped by hand.
        rig.Eco.Now = rig.Eco.Now.AddSeconds(28800 - 5);
        rig.Eco.Player.Update();
        Assert.Equal("1", speed.textMoney.Text);
        Assert.Equal("00:00:05", speed.textProgressTime!.Text);
        // 28795 s have passed already, so ten more go 5 s beyond the end of the unlock.
        rig.Eco.Now = rig.Eco.Now.AddSeconds(10);
        rig.Eco.Player.Update();
        Assert.True(rig.W.Host.RunUntil(() => speed.IsDestroyed, 60), "the speed-up popup stayed open");
        Assert.Equal(EBoxShowState.OPEN, main.uiBoxpanelMain.boxItems[0].BoxShowState);
    }

    [Fact]
    public void Finishing_with_too_few_gems_sends_nothing()
    {
        using var rig = new LobbyRig(2, 1, LobbyRig.Chest(4, 4, 1, 28800));
        // Far below the 120 gems that a full 28800 s costs.
        rig.Eco.Player.PlayerInfo!.Diamond = 5;
        UIMainWindow main = rig.Open();
        main.uiBoxpanelMain!.onClickBoxItem(0);
        var speed = Assert.IsType<UIPopupBoxCheckSpeedWindow>(rig.W.Windows.GetCurrentPopupWindow());
        Assert.True(rig.W.Host.RunUntil(() => speed.WinPopupState == EWinPopupState.Opened, 60));
        speed.OnClickBuy();
        // The popup closes even though the purchase is refused. Looking at the sent messages only
        // after that also catches a request sent on closing.
        Assert.True(rig.W.Host.RunUntil(() => speed.IsDestroyed, 60));
        Assert.DoesNotContain(MessageType.CFinishBox, rig.Sent);
        // Exactly the price is enough. This half also shows that the rig does record CFinishBox,
        // so its absence above means something.
        rig.Eco.Player.PlayerInfo.Diamond = 120;
        (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_BOX_PANEL) as UIBoxPanelMainMediator)!.FinishBox(4);
        Assert.Contains(MessageType.CFinishBox, rig.Sent);
    }

    /// <summary>
    /// Gold in the chest calls for all three rows whatever the purple count; purple without gold
    /// gives two, and neither gives one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ECardLayout.CARD_ONE)]
    [InlineData(0, 2, ECardLayout.CARD_ONE_TWO)]
    [InlineData(1, 0, ECardLayout.CARD_ONE_TWO_THREE)]
    public void A_chests_contents_show_the_rows_it_needs(int gold, int purple, ECardLayout layout) =>
        Assert.Equal(layout, UIPopupBoxCheckBaseWindow.LayoutFor(new ChestItemGDS { gold_min = gold, purple_min = purple }));
}
