namespace Tennis;

/// <summary>The last steps of each scene switch, run when its conditions are met.</summary>
public static class SceneSender
{
    public static void OnSceneLoginToLobby(object? param)
    {
        Player? player = App.PlayerMgr?.PlayerInfo;
        if (player == null || player.GuideStep != 0)
        {
            PopupMan.PopupMain();
        }
        else
        {
            // A new player is taught on the practice court first.
            App.GameMgr?.InitFTEInfo();
        }
        App.GateManager.SendNotification(MsgId.MSG_UPDATE_BOX_DATA, App.PlayerMgr?.BoxMan?.BoxList);
    }

    public static void OnSceneLobbyToGame(object? param)
    {
        UIWindowManager? wm = App.UIWindowManager;
        if (wm == null)
        {
            return;
        }
        wm.CloseWindow(EWindowID.EWindowMain);
        if (wm.GetPopupWindowByID(EWindowID.EWindowMessageBox) != null)
        {
            wm.CloseWindow(EWindowID.EWindowMessageBox);
        }
        wm.SetWindowCanvasVisible(EWindowType.WT_MAIN, false, true);
    }

    public static void OnSceneGameToLobby(object? param)
    {
    }
}
