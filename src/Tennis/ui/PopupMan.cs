using Engine;

namespace Tennis;

/// <summary>The shared message boxes, one at a time.</summary>
public static class PopupMan
{
    public const string NetworkErrorText = "Connection lost.Please check your network and retry.";
    public const string QuitText = "Do you want to quit the game?";
    public const string MatchErrorText = "You lost your last match due to a disconnect";

    /// <summary>The message box on screen, or null.</summary>
    public static UIMessageBox? Current => App.UIWindowManager?.IsShown(EWindowID.EWindowMessageBox) == true
        ? App.UIWindowManager.GetWindowByID(EWindowID.EWindowMessageBox) as UIMessageBox
        : null;

    public static void PopupNetWorkError()
    {
        Show(NetworkErrorText, "Retry", () =>
        {
            App.UIWindowManager?.HideAllWindows();
            App.SceneMgr?.SwitchScene(ESceneType.SCENE_LOGIN);
            App.SceneMgr?.SwitchScene(ESceneType.SCENE_LOBBY);
            App.ReconnectGameServer();
        });
    }

    /// <summary>Opens the main window.</summary>
    public static void PopupMain() => App.UIWindowManager?.ShowWindow(EWindowID.EWindowMain);

    /// <summary>Tells the player that the last match was lost through a disconnect.</summary>
    public static void PopupMatchErrorTips() => Show(MatchErrorText, "OK", null);

    /// <summary>Closes the busy indicator at once; nothing while no indicator window exists.</summary>
    public static void CloseIndicator()
    {
    }

    public static void PopupQuitGame()
    {
        Show(QuitText, "OK", () =>
        {
            if (App.GameMgr != null)
            {
                App.GameMgr.ExitApp();
            }
            else
            {
                EngineHost.Current?.RequestQuit();
            }
        }, "CANCEL", null);
    }

    /// <summary>Shows a message box unless one is already open; false when it was not shown.</summary>
    public static bool Show(string text, string ok, System.Action? onOk, string? cancel = null, System.Action? onCancel = null)
    {
        UIBaseWindowManager? wm = App.UIWindowManager;
        if (wm == null || wm.IsShown(EWindowID.EWindowMessageBox))
        {
            return false;
        }
        if (wm.ShowWindow(EWindowID.EWindowMessageBox) is not UIMessageBox box)
        {
            Log.Warning("No message box window is available: " + text);
            return false;
        }
        box.Setup(text, ok, onOk, cancel, onCancel);
        return true;
    }
}
