/*
 * Checks the prompts PopupMan puts up, from the connection-lost box to the progress indicator and
 * the main window. A test builds a UiWorld, asks PopupMan for a prompt, runs host frames until it
 * has opened, answers it, and reads the outcome from the scenes, the windows or the host. Those
 * waits matter, because a popup refuses HideBack while it is still opening. PopupMan is static,
 * and its Current goes back to null once a box has closed.
 */
using Engine;
using EventKit;

namespace Tennis.Tests.ui;

public sealed class PopupManTests
{
    private static void PressBack(UiWorld w, ScriptedInput input)
    {
        input.PressKey(KeyCode.Escape);
        w.Host.RunFrames(1);
        input.ReleaseKey(KeyCode.Escape);
        w.Host.RunFrames(1);
    }

    /// <summary>Runs the back-key handler of the application core on the current popup.</summary>
    private static bool Back(UiWorld w) => w.Windows.GetCurrentPopupWindow()?.HideBack() ?? false;

    [Fact]
    public void The_back_key_on_the_connection_lost_box_answers_Retry_and_logs_in_again()
    {
        using var w = new UiWorld();
        PopupMan.PopupNetWorkError();
        w.Host.RunFrames(15);
        Assert.Equal("Retry", PopupMan.Current!.OkLabel);
        Assert.False(PopupMan.Current.IsCancelShown);
        Assert.True(Back(w));
        w.Host.RunFrames(15);
        Assert.Null(PopupMan.Current);
        // The re-login: through the login scene kind to the lobby, the loading window waiting for the login's conditions.
        Assert.Equal(ESceneType.SCENE_LOBBY, w.Scenes.CurrentSceneType);
        Assert.Equal(ESceneType.SCENE_LOGIN, w.Scenes.LastSceneType);
        // 59 is 32 + 16 + 8 + 2 + 1, the conditions still open; 32 is CHECK_FORCE_UPDATE_MASK.
        Assert.Equal(59u, w.Scenes.ProgressMask);
        Assert.NotNull(w.Scenes.CurrentWindow);
    }

    [Fact]
    public void The_back_key_on_the_quit_box_answers_Cancel_and_nothing_happens()
    {
        using var w = new UiWorld();
        PopupMan.PopupQuitGame();
        w.Host.RunFrames(15);
        Assert.Equal(new[] { "OK", "CANCEL" }, new[] { PopupMan.Current!.OkLabel, PopupMan.Current.CancelLabel });
        // Held in a local because Current is dropped with the close, while Result is read after it
        // has begun.
        UIMessageBox box = PopupMan.Current;
        Assert.True(Back(w));
        Assert.Equal(EDialogResult.Cancel, box.Result);
        w.Host.RunFrames(15);
        Assert.False(w.Host.QuitRequested);
        Assert.Null(PopupMan.Current);
    }

    [Fact]
    public void The_back_key_never_forfeits_a_match_and_FORFEIT_does()
    {
        using var w = new UiWorld();
        int forfeits = 0;
        PopupMan.PopupForfeitMatch(() => forfeits++);
        w.Host.RunFrames(15);
        Assert.Equal(PopupMan.ForfeitTitle, PopupMan.Current!.Title);
        // Forfeiting sits on the Cancel button, so a back key that answered Cancel, as it does on
        // the quit box, would give up the match.
        Assert.Equal("FORFEIT", PopupMan.Current.CancelLabel);
        Assert.True(Back(w));
        w.Host.RunFrames(15);
        Assert.Equal(0, forfeits);
        PopupMan.PopupForfeitMatch(() => forfeits++);
        w.Host.RunFrames(15);
        PopupMan.Current!.OnClickCancel();
        w.Host.RunFrames(15);
        Assert.Equal(1, forfeits);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void The_back_key_on_the_update_prompt(bool forced, bool quits, bool lobbyOpens)
    {
        using var w = new UiWorld();
        // The switch from login to lobby sets the update bit among the conditions. Without it the
        // bit would be clear from the start, and the last check would prove nothing for the
        // optional prompt.
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOGIN;
        w.Scenes.SwitchScene(ESceneType.SCENE_LOBBY);
        PopupMan.PopupUpdateVersion(forced);
        w.Host.RunFrames(15);
        Assert.Equal(forced ? "Ok" : "OK", PopupMan.Current!.OkLabel);
        Assert.True(Back(w));
        w.Host.RunFrames(15);
        Assert.Equal(quits, w.Host.QuitRequested);
        Assert.Equal(lobbyOpens, (w.Scenes.ProgressMask & (uint)ESceneMask.CHECK_FORCE_UPDATE_MASK) == 0);
    }

    [Fact]
    public void A_second_prompt_while_a_box_is_open_changes_nothing()
    {
        using var w = new UiWorld();
        PopupMan.PopupNetWorkError();
        // No frames have run yet, so the guard has to hold while the first box is still opening.
        UIMessageBox first = PopupMan.Current!;
        PopupMan.PopupNetWorkError();
        PopupMan.PopupQuitGame();
        Assert.Same(first, PopupMan.Current);
        Assert.Equal(PopupMan.NetworkErrorText, first.Message);
    }

    [Fact]
    public void A_delayed_match_error_box_waits_for_the_lobby_and_blocks_other_prompts_meanwhile()
    {
        using var w = new UiWorld();
        PopupMan.PopupMatchErrorTips(true);
        // The waiting error is not Current yet but already holds the place: the quit prompt asked
        // for next is dropped, and the queue later shows the error text.
        Assert.Null(PopupMan.Current);
        PopupMan.PopupQuitGame();
        w.Windows.ShowDelayWindowQueue();
        w.Host.RunFrames(20);
        Assert.Equal(PopupMan.MatchErrorText, PopupMan.Current!.Message);
    }

    [Fact]
    public void A_delayed_indicator_close_leaves_a_newer_indicator_open()
    {
        using var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        PopupMan.PopupIndicator();
        UIBaseWindow first = w.Windows.GetWindowByID(EWindowID.EWindowLoadingProgressIndicator)!;
        // This close is still pending when the direct one below takes the first window away, and
        // it must not hit the second window when its time comes. The end of the test shows that 30
        // frames are enough for the delay to run out.
        PopupMan.CloseIndicator(true);
        w.Host.RunFrames(3);
        PopupMan.CloseIndicator(false);
        PopupMan.PopupIndicator();
        UIBaseWindow second = w.Windows.GetWindowByID(EWindowID.EWindowLoadingProgressIndicator)!;
        Assert.NotSame(first, second);
        w.Host.RunFrames(30);
        Assert.True(w.Windows.IsShown(EWindowID.EWindowLoadingProgressIndicator));
        Assert.Equal(EWindowID.EWindowLoadingProgressIndicator, w.Windows.CurrentPopupID);
        PopupMan.CloseIndicator(true);
        w.Host.RunFrames(30);
        Assert.False(w.Windows.IsShown(EWindowID.EWindowLoadingProgressIndicator));
    }

    [Fact]
    public void The_indicator_closes_itself_when_the_connection_is_lost_and_is_gone_a_second_after()
    {
        using var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        PopupMan.PopupIndicator();
        UIBaseWindow indicator = w.Windows.GetWindowByID(EWindowID.EWindowLoadingProgressIndicator)!;
        Assert.Equal(150, w.Windows.GetMaskAlpha(EWindowID.EWindowLoadingProgressIndicator));
        App.EventMgr!.Post(EventId.TCPDisconnected);
        Assert.Null(w.Windows.GetCurrentPopupWindow());
        Assert.Equal(-1, w.Windows.GetMaskAlpha(EWindowID.EWindowLoadingProgressIndicator));
        // The mask and the current popup go at once, the object later: at 30 frames a second, 20
        // frames are 0.67 s and 35 are 1.17 s, on either side of one second.
        w.Host.RunFrames(20);
        Assert.False(indicator.IsDestroyed);
        w.Host.RunFrames(15);
        Assert.True(indicator.IsDestroyed);
        // A lost connection with no indicator up is harmless.
        App.EventMgr.Post(EventId.TCPDisconnected);
    }

    [Fact]
    public void PopupMain_shows_the_main_window_once_and_fills_it_again()
    {
        using var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        PopupMan.PopupMain();
        var main = (UIMainWindow)w.Windows.GetWindowByID(EWindowID.EWindowMain)!;
        // Serves as a marker: the second call must keep the same object and yet set this back to
        // false, which shows a refill.
        main.IsPlayGame = true;
        PopupMan.PopupMain();
        Assert.Same(main, w.Windows.GetWindowByID(EWindowID.EWindowMain));
        Assert.False(main.IsPlayGame);
    }
}
