/*
 * Checks what the back key does for each kind of window on top: show the quit box, close the popup
 * or do nothing. The test starts the app, replaces the window factories with bare windows, brings
 * the chosen popup to the wanted stage of its transition, and then presses Escape through a
 * scripted input. The engine advances only by the frames the test runs, which is what holds a
 * popup in its opening or closing stage.
 */
using Engine;
using Tennis;

namespace Tennis.Tests.core;

public sealed class BackKeyTests
{
    private const EWindowID OtherPopup = (EWindowID)12;

    public enum Top
    {
        NoPopup,
        OpponentOffline,
        PopupOpening,
        PopupClosing,
        PopupOpened,
    }

    /// <summary>A popup that closes on the back key, as the game's popups do.</summary>
    private sealed class ClosingPopup : UIPopupWindow
    {
        /// <summary>
        /// The base class decides whether the back key may act now; on false the popup stays as it
        /// is.
        /// </summary>
        public override bool HideBack()
        {
            if (!base.HideBack())
            {
                return false;
            }
            Hide();
            return true;
        }
    }

    /// <summary>
    /// A null in the second column means that the main window is not shown. The quit box needs a
    /// main window whose disappear flag is true and no ordinary popup on top; the opponent-offline
    /// popup does not block it. An ordinary popup reacts only once it is fully open.
    /// </summary>
    [Theory]
    [InlineData(Top.NoPopup, null, false, false)]
    [InlineData(Top.NoPopup, false, false, false)]
    [InlineData(Top.NoPopup, true, true, false)]
    [InlineData(Top.OpponentOffline, true, true, false)]
    [InlineData(Top.OpponentOffline, false, false, false)]
    [InlineData(Top.PopupOpening, true, false, false)]
    [InlineData(Top.PopupClosing, true, false, false)]
    [InlineData(Top.PopupOpened, true, false, true)]
    public void Back_key_decisions(Top top, bool? mainDisappearEnded, bool quitBoxShown, bool popupStartsClosing)
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        App.Start();
        UIWindowManager wm = App.UIWindowManager!;
        // The start's loading window is a popup too: the login would close it.
        wm.CloseWindow(EWindowID.EWindowLoading);
        wm.Factories[EWindowID.EWindowMain] = () => new GameObject("main").AddComponent<UIMainWindow>();
        wm.Factories[EWindowID.EWindowOpponentOffline] = () => new GameObject("offline").AddComponent<ClosingPopup>();
        wm.Factories[OtherPopup] = () => new GameObject("popup").AddComponent<ClosingPopup>();
        if (mainDisappearEnded is bool ended)
        {
            ((UIMainWindow)wm.ShowWindow(EWindowID.EWindowMain)!).IsDisAppearActionEnd = ended;
            // The menu's appearance tells of the missing connection (no server here); that box is not the question.
            game.Host.RunFrames(2);
            if (PopupMan.Current is { } box)
            {
                box.WindowActionType = EWindowActionType.ENone;
                box.Hide();
            }
        }
        UIPopupWindow? popup = top switch
        {
            Top.OpponentOffline => (UIPopupWindow)wm.ShowWindow(EWindowID.EWindowOpponentOffline)!,
            Top.NoPopup => null,
            _ => (UIPopupWindow)wm.ShowWindow(OtherPopup)!,
        };
        // The centre-scale transition takes 0.3 s: 9 frames here.
        if (top is Top.PopupClosing or Top.PopupOpened or Top.OpponentOffline)
        {
            // At 30 frames a second, 12 frames are 0.4 s, longer than the transition. The opening
            // case skips them, so its popup is still in transition when the key comes.
            game.Host.RunFrames(12);
        }
        if (top == Top.PopupClosing)
        {
            popup!.Hide();
        }
        // Taken just before the key press, so that the rows where the popup must not react can
        // compare against it.
        EWinPopupState before = popup?.WinPopupState ?? EWinPopupState.None;

        input.PressKey(KeyCode.Escape);
        game.Host.RunFrames(1);
        // The key is held for one frame and released for the next, so the game sees a single
        // press.
        input.ReleaseKey(KeyCode.Escape);
        game.Host.RunFrames(1);

        Assert.Equal(quitBoxShown, PopupMan.Current?.Message == PopupMan.QuitText);
        // For the opponent-offline popup only the quit box matters, so its own state is not
        // compared.
        if (popup != null && top != Top.OpponentOffline)
        {
            Assert.Equal(popupStartsClosing ? EWinPopupState.Closing : before, popup.WinPopupState);
        }
    }
}
