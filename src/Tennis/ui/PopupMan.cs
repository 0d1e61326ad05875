using System;
using Engine;
using Engine.Tweening;

namespace Tennis;

/// <summary>
/// The standard prompts in the one message box, the main menu, the busy indicator and the re-login after a
/// lost connection. Whoever asks first checks for window 30 and drops the question when a box is there.
/// </summary>
public static class PopupMan
{
    public const string NetworkErrorText = "Connection lost.Please check your network and retry.";
    public const string QuitText = "Do you want to quit the game?";
    public const string UpdateVersionText = "Update the game to the latest version at the store.";
    public const string MatchErrorText = "You lost your last match due to a disconnect";
    public const string ForfeitTitle = "FORFEIT MATCH?";
    public const string ForfeitText = "MEANS TO LOSE TROPHY AND MONEY FOR THIS MATCH";

    /// <summary>Seconds a delayed indicator close waits, on unscaled time.</summary>
    public const float IndicatorCloseDelay = 0.6f;

    /// <summary>The live message box, or null.</summary>
    public static UIMessageBox? Current => App.UIWindowManager is { } wm && wm.IsShown(EWindowID.EWindowMessageBox)
        ? wm.GetPopupWindowByID(EWindowID.EWindowMessageBox) as UIMessageBox
        : null;

    public static void PopupNetWorkError() =>
        Ask(NetworkErrorText, EMessageBoxButtons.OK, "Retry", "Quit", r =>
        {
            if (r == EDialogResult.OK)
            {
                TryLogin();
            }
        });

    public static void PopupQuitGame() =>
        Ask(QuitText, EMessageBoxButtons.OKCancel, "OK", "CANCEL", r =>
        {
            if (r != EDialogResult.OK)
            {
                return;
            }
            if (App.GameMgr != null)
            {
                App.GameMgr.ExitApp();
            }
            else
            {
                QuitAndClose();
            }
        });

    public static void PopupUpdateVersion(bool isForceUpdate)
    {
        if (isForceUpdate)
        {
            Ask(UpdateVersionText, EMessageBoxButtons.OK, "Ok", "", r =>
            {
                if (r == EDialogResult.OK)
                {
                    Config.OpenAppLink();
                }
                QuitAndClose();
            });
            return;
        }
        Ask(UpdateVersionText, EMessageBoxButtons.OKCancel, "OK", "CANCEL", r =>
        {
            if (r == EDialogResult.OK)
            {
                Config.OpenAppLink();
                QuitAndClose();
            }
            else if (r == EDialogResult.Cancel)
            {
                App.SceneMgr?.CheckProgressMask(ESceneMask.CHECK_FORCE_UPDATE_MASK);
            }
        });
    }

    public static void PopupMatchErrorTips(bool isDelay) =>
        Ask(MatchErrorText, EMessageBoxButtons.OK, "OK", "CANCEL", null, isDelay);

    /// <summary>
    /// The in-match forfeit question: "BACK" keeps playing, "FORFEIT" gives the match up. The back key answers
    /// BACK, so it can never forfeit a match.
    /// </summary>
    public static void PopupForfeitMatch(Action onForfeit)
    {
        UIMessageBox? box = Ask(ForfeitText, EMessageBoxButtons.OKCancel, "BACK", "FORFEIT", r =>
        {
            if (r == EDialogResult.Cancel)
            {
                onForfeit();
            }
        }, title: ForfeitTitle);
        box?.SetBackKeyResult(EDialogResult.OK);
    }

    public static void PopupMain()
    {
        UIWindowManager? wm = App.UIWindowManager;
        if (wm == null)
        {
            return;
        }
        if (wm.IsShown(EWindowID.EWindowMain) && wm.GetWindowByID(EWindowID.EWindowMain) is { } main)
        {
            main.InitUIData(null);
        }
        else
        {
            wm.ShowWindow(EWindowID.EWindowMain, null);
        }
    }

    public static void PopupIndicator() => App.UIWindowManager?.ShowWindow(EWindowID.EWindowLoadingProgressIndicator, null);

    /// <summary>
    /// Closes the busy indicator, now or 0.6 s later. A delayed close belongs to the indicator open when it was
    /// asked for: it leaves alone a newer one opened meanwhile.
    /// </summary>
    public static void CloseIndicator(bool isDelay)
    {
        UIWindowManager? wm = App.UIWindowManager;
        if (wm == null)
        {
            return;
        }
        if (!isDelay)
        {
            wm.CloseWindow(EWindowID.EWindowLoadingProgressIndicator);
            return;
        }
        UIBaseWindow? token = wm.IsShown(EWindowID.EWindowLoadingProgressIndicator) ? wm.GetWindowByID(EWindowID.EWindowLoadingProgressIndicator) : null;
        if (token == null)
        {
            return;
        }
        Tweens.DelayedCall(IndicatorCloseDelay, () =>
        {
            if (App.UIWindowManager is { } now && now.IsShown(EWindowID.EWindowLoadingProgressIndicator)
                && ReferenceEquals(now.GetWindowByID(EWindowID.EWindowLoadingProgressIndicator), token))
            {
                now.CloseWindow(EWindowID.EWindowLoadingProgressIndicator);
            }
        }, true);
    }

    public static void TryLogin()
    {
        App.UIWindowManager?.HideAllWindow();
        if (App.SceneMgr is { } scenes)
        {
            scenes.CurrentSceneType = ESceneType.SCENE_LOGIN;
            scenes.SwitchScene(ESceneType.SCENE_LOBBY, null, null);
            if (App.AvatarMgr is { IsInit: true })
            {
                // The avatar loader reports once per process; it will not clear its bit again.
                scenes.CheckProgressMask(ESceneMask.CHARACTER_LOADER_MASK);
            }
        }
        App.ReconnectGameServer();
    }

    /// <summary>Fills the message box unless one is open; the box, or null when the question was dropped.</summary>
    public static UIMessageBox? Ask(string message, EMessageBoxButtons buttons, string okStr, string cancelStr,
        Action<EDialogResult>? onFinish, bool isDelay = false, string? title = null)
    {
        UIWindowManager? wm = App.UIWindowManager;
        if (wm == null || wm.GetPopupWindowByID(EWindowID.EWindowMessageBox) is UIMessageBox)
        {
            return null;
        }
        UIBaseWindow? w = isDelay ? wm.ShowDelayWindow(EWindowID.EWindowMessageBox, null) : wm.ShowWindow(EWindowID.EWindowMessageBox, null);
        if (w is not UIMessageBox box)
        {
            return null;
        }
        box.SetMessageTitle(message, title, onFinish, buttons, okStr, cancelStr);
        return box;
    }

    private static void QuitAndClose()
    {
        EngineHost.Current?.RequestQuit();
        App.TcpMgr?.Close();
    }
}
