using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The contact form (window 12): a text sent to the game server as a complaint; an empty text is not sent.</summary>
public class UIPopupContactUs : UIPopupWindow
{
    public InputField? inputFieldMsg;
    public Button? btnSend;
    public Button? btnClose;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        inputFieldMsg = UiParts.Get<InputField>(Transform, "Panel/Input");
        btnSend = UiParts.Get<Button>(Transform, "Panel/btnSend");
        btnClose = UiParts.Get<Button>(Transform, "Panel/btnClose");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnSend?.OnClick.AddListener(onClickSend);
        btnClose?.OnClick.AddListener(onClickClose);
    }

    public override void OnRemoveListener()
    {
        btnSend?.OnClick.RemoveListener(onClickSend);
        btnClose?.OnClick.RemoveListener(onClickClose);
        base.OnRemoveListener();
    }

    /// <summary>Sends a non-empty text and closes, whether or not anything was sent; no answer is awaited.</summary>
    public void onClickSend()
    {
        string text = inputFieldMsg?.Text ?? "";
        // The text is the player's own: only its length goes to the log.
        Log.Info("msg: " + text.Length + " characters");
        if (!string.IsNullOrEmpty(text))
        {
            App.TcpMgr?.SendComplainMessage(text);
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }

    public void onClickClose() => HideBack();

    public override bool HideBack() => base.HideBack() && CloseWithBackSound();
}
