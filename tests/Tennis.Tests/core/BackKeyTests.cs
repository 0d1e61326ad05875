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

    [Theory]
    [InlineData(Top.NoPopup, null, false, false)]
    [InlineData(Top.NoPopup, false, false, false)]
    [InlineData(Top.NoPopup, true, true, false)]
    [InlineData(Top.OpponentOffline, true, true, false)]
    [InlineData(Top.OpponentOffline, false, false, false)]
    [InlineData(Top.PopupOpening, true, false, false)]
    [InlineData(Top.PopupClosing, true, false, false)]
    [InlineData(Top.PopupOpened, true, false, true)]
    public void Back_key_decisions(Top top, bool? mainDisappearEnded, bool quitBoxShown, bool popupHidden)
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        App.Start();
        UIWindowManager wm = App.UIWindowManager!;
        wm.Factories[EWindowID.EWindowMain] = () => new GameObject("main").AddComponent<UIMainWindow>();
        wm.Factories[EWindowID.EWindowOpponentOffline] = () => new GameObject("offline").AddComponent<UIPopupWindow>();
        wm.Factories[OtherPopup] = () => new GameObject("popup").AddComponent<UIPopupWindow>();
        if (mainDisappearEnded is bool ended)
        {
            ((UIMainWindow)wm.ShowWindow(EWindowID.EWindowMain)!).IsDisAppearActionEnd = ended;
        }
        UIPopupWindow? popup = top switch
        {
            Top.OpponentOffline => (UIPopupWindow)wm.ShowWindow(EWindowID.EWindowOpponentOffline)!,
            Top.NoPopup => null,
            _ => (UIPopupWindow)wm.ShowWindow(OtherPopup)!,
        };
        if (popup != null && top != Top.OpponentOffline)
        {
            popup.WinPopupState = top switch
            {
                Top.PopupOpening => EWinPopupState.Opening,
                Top.PopupClosing => EWinPopupState.Closing,
                _ => EWinPopupState.Opened,
            };
        }
        game.Host.RunFrames(1);

        input.PressKey(KeyCode.Escape);
        game.Host.RunFrames(1);
        input.ReleaseKey(KeyCode.Escape);
        game.Host.RunFrames(1);

        Assert.Equal(quitBoxShown, PopupMan.Current?.Text == PopupMan.QuitText);
        if (popup != null && top != Top.OpponentOffline)
        {
            Assert.Equal(popupHidden, !popup.IsShown);
        }
    }
}
