/*
 * Extends the shared settings popup with the lobby's own buttons and labels: InitUI finds them,
 * InitUIData fills the labels, and the two listener methods connect and disconnect the click
 * handlers. HideBack and onClickTuorial both start the close through Hide, and removeSelfCallFunc
 * runs when that close finishes. The camera notification goes out with WT_POPUP when the data is
 * set, and with WT_MAIN at the end of closing if the equip window is showing.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The lobby's settings (window 11): the switches, the version and player id, the tutorial again, the contact form
/// and, in development builds, the developer console once it has closed.
/// </summary>
public class UIPopupSettingWindow : UIPopupBaseSettingWindow
{
    public Button? btnTuorial;
    public Button? btnContactUs;
    public Button? btnFaceBook;
    public UiText? textPlayerId;
    public UiText? textVersion;

    /// <summary>
    /// The paths must match the window's child objects exactly, including the spelling
    /// "btnTuorial".
    /// </summary>
    public override void InitUI()
    {
        base.InitUI();
        btnTuorial = UiParts.Get<Button>(Transform, "Panel/btnTuorial");
        btnContactUs = UiParts.Get<Button>(Transform, "Panel/btnContactUs");
        btnFaceBook = UiParts.Get<Button>(Transform, "Panel/btnFaceBook");
        textPlayerId = UiParts.Get<UiText>(Transform, "Panel/PlayerId");
        textVersion = UiParts.Get<UiText>(Transform, "Panel/Version");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnTuorial?.OnClick.AddListener(onClickTuorial);
        btnContactUs?.OnClick.AddListener(onClickContactUs);
        btnFaceBook?.OnClick.AddListener(onClickConnectFacebook);
    }

    public override void OnRemoveListener()
    {
        btnTuorial?.OnClick.RemoveListener(onClickTuorial);
        btnContactUs?.OnClick.RemoveListener(onClickContactUs);
        btnFaceBook?.OnClick.RemoveListener(onClickConnectFacebook);
        base.OnRemoveListener();
    }

    /// <summary>"Debug: " or "Version: " and the version, e.g. "Version: V3".</summary>
    public static string VersionText(bool isDebug, string version) => (isDebug ? "Debug: " : "Version: ") + version;

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        UiParts.SetText(textVersion, VersionText(AppEnv.IsDebug, AppEnv.GetAppVersion()));
        // Without a player manager or player info the id falls back to 0 and the label reads
        // "UserID:0".
        uint pid = App.PlayerMgr?.PlayerInfo?.Pid ?? 0;
        UiParts.SetText(textPlayerId, "UserID:" + pid.ToString(CultureInfo.InvariantCulture));
        App.GateManager.SendNotification(MsgId.MSG_PLAYER_UPDATE_CAMEAR, EWindowType.WT_POPUP);
    }

    public void onClickTuorial()
    {
        Log.Info("onClickTuorial");
        App.UIWindowManager?.HideAllPopupWindow();
        // The tutorial again on the practice court; it starts once the court has been built.
        App.FteMgr?.Init(true);
        App.GameMgr?.InitFTEInfo();
        if (App.FteMgr != null)
        {
            // Set after Init and InitFTEInfo, so the flag ends up true whatever those calls wrote
            // to it.
            App.FteMgr.IsSettingFte = true;
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }

    public void onClickContactUs()
    {
        Log.Info("onClickContactUs");
        App.AudioMgr?.PlaySound("s_menubutton_go");
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupContactUs);
    }

    public void onClickConnectFacebook() => Log.Info("onClickConnectFacebook");

    public override bool HideBack()
    {
        // A refusal by the base leaves before the sound and the callback, so a refused press has
        // no effect here.
        if (!base.HideBack())
        {
            return false;
        }
        Log.Info("onClickClose");
        App.AudioMgr?.PlaySound("s_menubutton_back");
        if (AppEnv.IsDebug)
        {
            // The developer console (window 0) opens once this popup has gone.
            RegisterCloseCallback(_ => App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupDebug));
        }
        // Must follow the registration: when there is no transition to play, for instance because
        // the animator or clip is missing, the close finishes inside Hide and runs its callbacks
        // there.
        Hide();
        return true;
    }

    public override void removeSelfCallFunc()
    {
        // An equip window that is open but not shown does not count. The check comes before the
        // base call, which runs the close callbacks and then deactivates or destroys this window.
        if (App.UIWindowManager is { } wm && wm.IsOpenPopup(EWindowID.EWindowGameEquip, out UIPopupWindow? equip) && equip is { IsShown: true })
        {
            App.GateManager.SendNotification(MsgId.MSG_PLAYER_UPDATE_CAMEAR, EWindowType.WT_MAIN);
        }
        base.removeSelfCallFunc();
    }
}
