/*
 * Follows a popup through its states Opening, Opened, Closing and Closed, for scaled, clip-driven
 * and immediate transitions. The tests set up the window id P with a dark mode and an action type,
 * show it as a TestPopup that counts its set-up and show calls, and advance the host by frames.
 * Beside the state they watch the window manager's block count, which is one during a transition
 * and must return to zero, since a leftover block would outlast the popup. The last tests cover
 * delayed windows and a popup whose object has been destroyed.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.ui;

public sealed class PopupWindowTests
{
    private const EWindowID P = EWindowID.EWindowPopupSetting;

    [Fact]
    public void A_second_show_while_opening_starts_one_transition_and_holds_one_block()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_WITHBG, EWindowActionType.ECenterScale);
        int opened = 0;
        TestPopup p = w.Show(P);
        p.RegisterOpenCallback(_ => opened++);
        // Two frames leave the scale transition unfinished, so the second show arrives in the
        // middle of it.
        w.Host.RunFrames(2);
        Assert.Equal(EWinPopupState.Opening, p.WinPopupState);
        w.Windows.ShowWindow(P);
        Assert.Equal(1, w.Windows.GetBlockCount(EWindowType.WT_POPUP));
        Assert.Equal(1, Engine.Tweening.Tweens.CountOf(p.Transform));
        Assert.False(p.HideBack());
        w.Host.RunFrames(12);
        Assert.Equal(EWinPopupState.Opened, p.WinPopupState);
        Assert.Equal(1, opened);
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_MAIN));
        // The repeated show starts no new transition but still hands its data over: one call from
        // each show makes two.
        Assert.Equal(2, p.DataCount);
    }

    [Fact]
    public void Hiding_while_opening_releases_the_open_block_first_and_ends_at_zero()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_NONE, EWindowActionType.ECenterScale);
        TestPopup p = w.Show(P);
        Assert.Equal(1, w.Windows.GetBlockCount(EWindowType.WT_GAME));
        p.Hide();
        // Still one, not two: Hide gives back the block of the unfinished opening before the
        // closing takes its own. If the first were kept, the count would end at one after the
        // close.
        Assert.Equal(1, w.Windows.GetBlockCount(EWindowType.WT_GAME));
        Assert.Equal(EWinPopupState.Closing, p.WinPopupState);
        Assert.False(p.HideBack());
        w.Host.RunFrames(20);
        Assert.Equal(EWinPopupState.Closed, p.WinPopupState);
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_GAME));
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void An_ENone_popup_opens_and_closes_within_the_calling_frame_with_its_callbacks()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_WITHBG);
        var calls = new List<string>();
        TestPopup p = w.Show(P);
        // No frame is run in this test, so opening, closing and the callbacks must happen inside
        // the calls themselves.
        Assert.Equal(EWinPopupState.Opened, p.WinPopupState);
        p.RegisterCloseCallback(_ => calls.Add("first"));
        // A second registration replaces the first, which is why "first" is missing from the
        // result. The 7 set below is passed in as x, giving "close 7", and the delay callback
        // follows it.
        p.RegisterCloseCallback(x => calls.Add("close " + x));
        p.SetCloseCallBackParam(7);
        p.RegisterDelayCallBack(() => calls.Add("delay"));
        Assert.True(p.HideBack());
        Assert.Equal(EWinPopupState.Closed, p.WinPopupState);
        Assert.Equal(new[] { "close 7", "delay" }, calls);
        Assert.Null(w.Windows.GetCurrentPopupWindow());
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_POPUP));
    }

    [Fact]
    public void A_resident_popup_stays_registered_and_inactive_and_a_new_show_reuses_it_without_set_up()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_WITHBG, EWindowActionType.ENone, resident: true);
        TestPopup p = w.Show(P);
        p.Hide();
        // Gives a destruction, had Hide asked for one, a frame to take effect before the object is
        // checked.
        w.Host.RunFrames(1);
        Assert.False(p.IsDestroyed);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Same(p, w.Windows.GetWindowByID(P));
        Assert.Same(p, w.Show(P));
        // The second show passes data and shows again, so both counts reach two, while building
        // the UI and adding listeners stay at one. Repeating the latter would make a control
        // answer twice.
        Assert.Equal(2, p.DataCount);
        Assert.Equal(2, p.ShowCount);
        Assert.Equal(1, p.InitUICount);
        Assert.Equal(1, p.ListenerCount);
    }

    [Fact]
    public void An_animated_popup_without_an_animator_opens_at_once_with_the_warning()
    {
        using var w = new UiWorld();
        using var log = new LogCapture();
        w.Popup(P, EWindowDarkMode.WDM_WITHBG, EWindowActionType.EAnimation);
        TestPopup p = w.Show(P);
        // With no animator there is no clip end to wait for, so the popup must go straight to
        // Opened instead of staying in Opening; Hide likewise closes at once.
        Assert.Equal(EWinPopupState.Opened, p.WinPopupState);
        Assert.Contains("window Popup Animator is null", log.Of(LogType.Warning));
        p.Hide();
        Assert.Equal(EWinPopupState.Closed, p.WinPopupState);
    }

    [Fact]
    public void The_message_box_opens_and_closes_through_its_clips_and_the_clip_gets_its_end_event_once()
    {
        using var w = new UiWorld();
        UIMessageBox box = (UIMessageBox)w.Windows.ShowWindow(EWindowID.EWindowMessageBox)!;
        Assert.Equal(EWinPopupState.Opening, box.WinPopupState);
        w.Host.RunFrames(15);
        Assert.Equal(EWinPopupState.Opened, box.WinPopupState);
        box.Hide();
        w.Host.RunFrames(15);
        Assert.True(box.IsDestroyed);
        // Opened a second time because the end event is added to the clip: if each opening added
        // another, the clip would carry two and the end would be reported twice.
        UIMessageBox again = (UIMessageBox)w.Windows.ShowWindow(EWindowID.EWindowMessageBox)!;
        w.Host.RunFrames(15);
        Assert.Equal(EWinPopupState.Opened, again.WinPopupState);
        var clip = (AnimationClip)Utils.GetAnimationClip(again.GetComponent<Animator>()!, again.SHOW_CLIP)!;
        Assert.Single(clip.Events, e => e.FunctionName == "inActionCallFunc");
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_POPUP));
    }

    [Fact]
    public void A_delayed_window_waits_hidden_and_registered_until_the_queue_shows_it()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_WITHBG, EWindowActionType.ECenterScale);
        TestPopup p = (TestPopup)w.Windows.ShowDelayWindow(P)!;
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Same(p, w.Windows.GetWindowByID(P));
        // The action type is set while the window still waits, so the later show knows which
        // transition to run.
        Assert.Equal(EWindowActionType.ECenterScale, p.WindowActionType);
        Assert.Equal(EWindowID.EWindowInvalid, w.Windows.CurrentPopupID);
        Assert.Equal(new[] { P }, w.Windows.DelayedWindows);
        w.Windows.ShowDelayWindowQueue();
        // The queue call does not show the window itself; that happens within the next few frames.
        Assert.False(p.GameObject.ActiveSelf);
        w.Host.RunFrames(5);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(P, w.Windows.CurrentPopupID);
        Assert.Empty(w.Windows.DelayedWindows);
    }

    [Fact]
    public void Hide_on_a_popup_whose_object_is_gone_does_nothing()
    {
        using var w = new UiWorld();
        w.Popup(P, EWindowDarkMode.WDM_NONE, EWindowActionType.ECenterScale);
        TestPopup p = w.Show(P);
        // Lets the opening finish and release its block, so the zero below speaks for Hide alone.
        w.Host.RunFrames(12);
        GameObject.Destroy(p.GameObject);
        w.Host.RunFrames(1);
        p.Hide();
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_MAIN));
        Assert.Null(w.Windows.GetWindowByID(P));
    }
}
