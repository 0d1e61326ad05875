/*
 * Follows one chest through its whole life in a single scenario: guide, unlock, countdown, gem
 * speed-up, reveal, empty slot. Each stage starts from the state the one before it left behind, so
 * the steps cannot be reordered or run alone. DrawnLobby supplies clicks, screenshots and the
 * clock, and its Until waits on a condition after each click because popups open and close over
 * several frames. The slot and the window manager are fetched once at the start and read again at
 * every stage, while each popup is fetched anew once it has opened.
 */
using Engine.UI;

namespace Tennis.Tests.ui;

/// <summary>
/// The lobby in a real window against the local server, driven by clicks through the window's input layer: a
/// player at guide step 1 gets the chest guide, taps the chest, unlocks it, speeds it up and opens it, taps
/// through the reveal, and is left in the lobby with the dressed avatar and the top bar.
/// </summary>
public class LobbyShowsTests
{
    [DisplayFact]
    public void The_chest_guide_leads_to_an_unlock_a_speed_up_and_the_reveal_and_the_lobby_shows_the_dressed_avatar()
    {
        // The countdown is checked to the second further down, so the start time is given here and
        // moved by hand through Now.
        using var lobby = new DrawnLobby("lobby shows", guideStep: 1, now: new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // The wait's condition fills both variables on each try. The mask goes back to null while
        // its window is not shown, so a passed wait leaves both usable.
        UIWindowManager wm = null!;
        UIGuideRectMaskWindow? mask = null;
        Assert.True(lobby.Until(() => (wm = App.UIWindowManager!) != null
            && (mask = wm.IsShown(EWindowID.EWindowGuideRectMask) ? wm.GetWindowByID(EWindowID.EWindowGuideRectMask) as UIGuideRectMaskWindow : null) != null
            && mask.fingerRectFrom != null && App.AvatarMgr!.IsShown), "no chest guide");
        lobby.Window.Host.RunFrames(20);
        var main = (UIMainWindow)wm.GetWindowByID(EWindowID.EWindowMain)!;
        UIBoxPanelItem slot = main.uiBoxpanelMain!.boxItems[0];
        Assert.Equal(EBoxShowState.UNLOCK, slot.BoxShowState);
        lobby.Shot("lobby-chest-guide.png");

        // The tap in the guide's hole: tips and mask close, the chest's unlock popup opens.
        lobby.Click(slot.GameObject.GetComponent<RectTransform>()!);
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() is UIPopupBoxCheckUnlockWindow { WinPopupState: EWinPopupState.Opened }), "no unlock popup");
        Assert.Equal(2u, App.PlayerMgr!.PlayerInfo!.GuideStep);
        Assert.False(wm.IsShown(EWindowID.EWindowGuideRectMask));
        var unlock = (UIPopupBoxCheckUnlockWindow)wm.GetCurrentPopupWindow()!;
        Assert.Equal("00:15:00", unlock.textUnlockTime!.Text);
        lobby.Shot("lobby-chest-unlock-popup.png");

        lobby.Click(unlock.btnOk!.GameObject.GetComponent<RectTransform>()!);
        // With the chest's popup closed the guide's chain offers the day's bonus.
        Assert.True(lobby.Until(() => slot.BoxShowState == EBoxShowState.PROGRESS
            && wm.GetCurrentPopupWindow() is UIPopupDailyBonusWindow { WinPopupState: EWinPopupState.Opened }), "the chest did not start unlocking, or no daily bonus followed");
        var bonus = (UIPopupDailyBonusWindow)wm.GetCurrentPopupWindow()!;
        // Read before the click, as the claim is proved only by the rise in gold.
        int coins = App.PlayerMgr.PlayerInfo.Gold;
        lobby.Click(bonus.btnClaim!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() == null && App.PlayerMgr.PlayerInfo.Gold > coins), "the bonus was not claimed");
        // The chest takes 15:00, and 330 s is 5:30, which leaves 09:30.
        lobby.Now = lobby.Now.AddSeconds(330);
        Assert.True(lobby.Until(() => slot.textProgressTime!.Text == "00:09:30"));
        lobby.Window.Host.RunFrames(10);
        lobby.Shot("lobby-chest-unlocking.png");

        lobby.Click(slot.GameObject.GetComponent<RectTransform>()!);
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() is UIPopupBoxCheckSpeedWindow { WinPopupState: EWinPopupState.Opened }), "no speed-up popup");
        var speed = (UIPopupBoxCheckSpeedWindow)wm.GetCurrentPopupWindow()!;
        int price = int.Parse(speed.textMoney!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Only a range is checked, because the price depends on the time left; zero would mean a
        // free finish.
        Assert.InRange(price, 1, 6);
        lobby.Shot("lobby-chest-speed-up.png");
        int gems = App.PlayerMgr.PlayerInfo.Diamond;

        lobby.Click(speed.btnOk!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(lobby.Until(() => slot.BoxShowState == EBoxShowState.OPEN && wm.GetCurrentPopupWindow() == null), "the chest was not finished");
        Assert.True(App.PlayerMgr.PlayerInfo.Diamond < gems);
        lobby.Window.Host.RunFrames(20);
        lobby.Shot("lobby-chest-ready.png");

        lobby.Click(slot.GameObject.GetComponent<RectTransform>()!);
        Assert.True(lobby.Until(() => wm.GetCurrentPopupWindow() is UIPopupBoxOpenWindow { WinPopupState: EWinPopupState.Opened }), "no reveal");
        var box = (UIPopupBoxOpenWindow)wm.GetCurrentPopupWindow()!;
        var mediator = (UIPopupBoxOpenMediator)App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX)!;
        // Taken before the first tap, since it sets how many cards the loop has to turn.
        int cards = mediator.rewarCount;
        Assert.True(cards >= 2, "a chest of " + cards + " rewards");
        lobby.Shot("lobby-reveal-0.png");
        RectTransform tapArea = box.btnOpen!.GameObject.GetComponent<RectTransform>()!;
        // Each pass turns one card: the first tap brings it up, a second tap three frames later
        // must leave the same card in place, and only after IsActionEnd may the next pass tap
        // again.
        for (int i = 1; i <= cards; i++)
        {
            lobby.Click(tapArea);
            UIBoxOpenGetItemBase? card = mediator.curItem;
            Assert.NotNull(card);
            // A tap during the card's reveal is ignored.
            lobby.Window.Host.RunFrames(3);
            lobby.Click(tapArea);
            Assert.Same(card, mediator.curItem);
            Assert.True(lobby.Until(() => card!.IsActionEnd), "card " + i + " never ended");
            lobby.Shot("lobby-reveal-" + i + ".png");
        }
        Assert.Equal("0", box.textCardNumber!.Text);
        // With the counter at 0 the same tap area closes the box instead of turning a card, and
        // the slot is freed.
        lobby.Click(tapArea);
        Assert.True(lobby.Until(() => box.IsDestroyed && slot.BoxShowState == EBoxShowState.EMPTY), "the reveal did not close");
        Assert.True(lobby.Until(() => App.AvatarMgr!.IsShown));
        lobby.Window.Host.RunFrames(40);
        lobby.Shot("lobby-avatar.png");
        // Checked at the very end, so it proves that the sound was played at some point, not when.
        Assert.Contains("s_chest_open", App.AudioMgr!.PlayedSounds);
    }
}
