using System;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The one modal message box (window 30): a title, a message and one or two buttons. Its answer reaches
/// <c>onFinish</c> when the box has closed, while it is still registered as window 30.
/// </summary>
public class UIMessageBox : UIPopupWindow
{
    public const string ButtonSound = "s_menubutton_go";
    private const float OneLineHeight = 20f;

    private EDialogResult result = EDialogResult.None;
    private Action<EDialogResult>? onFinish;
    private UiText? textTitle;
    private UiText? textMsg;
    private Button? btnOk;
    private Button? btnCancel;
    private RectTransform? transFormPanel;
    private EMessageBoxButtons messsageBoxType = EMessageBoxButtons.OK;
    private bool isSetup;
    private EDialogResult? backKeyResult;

    public EDialogResult Result => result;

    public EMessageBoxButtons ButtonsLayout => messsageBoxType;

    /// <summary>The message shown (the resource's text until one is set).</summary>
    public string Message => textMsg?.Text ?? "";

    public string Title => textTitle?.Text ?? "";

    public string OkLabel => Label(btnOk);

    public string CancelLabel => Label(btnCancel);

    public bool IsCancelShown => btnCancel != null && btnCancel.GameObject.ActiveSelf;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        result = EDialogResult.None;
        transFormPanel = Transform.Find("Panel")?.GameObject.GetComponent<RectTransform>();
        textTitle = Transform.Find("Panel/Title")?.GameObject.GetComponent<UiText>();
        textMsg = Transform.Find("Panel/Message")?.GameObject.GetComponent<UiText>();
        btnOk = Transform.Find("Panel/Buttons/ButtonOk")?.GameObject.GetComponent<Button>();
        btnCancel = Transform.Find("Panel/Buttons/ButtonCancel")?.GameObject.GetComponent<Button>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnOk?.OnClick.AddListener(OnClickOk);
        btnCancel?.OnClick.AddListener(OnClickCancel);
    }

    public override void OnRemoveListener()
    {
        btnOk?.OnClick.RemoveListener(OnClickOk);
        btnCancel?.OnClick.RemoveListener(OnClickCancel);
        base.OnRemoveListener();
    }

    public void SetMessage(string? message, Action<EDialogResult>? onFinished, EMessageBoxButtons buttons, string okStr, string cancelStr) =>
        SetMessageTitle(message, null, onFinished, buttons, okStr, cancelStr);

    public void SetMessageTitle(string? message, string? title, Action<EDialogResult>? onFinished, EMessageBoxButtons buttons, string okStr, string cancelStr)
    {
        onFinish = onFinished;
        SetUpButtons(buttons, okStr, cancelStr);
        SetText(message, title);
    }

    public void SetUpButtons(EMessageBoxButtons buttons, string okStr, string cancelStr)
    {
        btnCancel?.GameObject.SetActive(false);
        messsageBoxType = buttons;
        switch (buttons)
        {
            case EMessageBoxButtons.OK:
                SetLabel(btnOk, okStr);
                break;
            case EMessageBoxButtons.OKCancel:
                SetLabel(btnOk, okStr);
                btnCancel?.GameObject.SetActive(true);
                SetLabel(btnCancel, cancelStr);
                break;
        }
    }

    public void SetText(string? message, string? title)
    {
        if (!string.IsNullOrEmpty(title) && textTitle != null)
        {
            textTitle.Text = title;
        }
        if (!string.IsNullOrEmpty(message) && textMsg != null)
        {
            textMsg.Text = message;
        }
    }

    public void SetCancelSprite(Sprite? sprite, Vector4 shadowColor)
    {
        if (btnCancel?.GameObject.GetComponent<Image>() is { } image && sprite != null)
        {
            image.Sprite = sprite;
            // A coloured sprite shows its own colours, not the tint of the button it replaces.
            image.Color = Vector4.One;
            if (shadowColor != Vector4.Zero && btnCancel.Transform.Find("Label")?.GameObject.GetComponent<Shadow>() is { } shadow)
            {
                shadow.EffectColor = shadowColor;
            }
        }
    }

    /// <summary>
    /// What the back key answers. By default Cancel for two buttons and OK for one; a question whose Cancel
    /// button is the destructive answer (the forfeit question) sets the harmless one, so the back key never
    /// takes the destructive path.
    /// </summary>
    public void SetBackKeyResult(EDialogResult answer) => backKeyResult = answer;

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        result = backKeyResult ?? (messsageBoxType == EMessageBoxButtons.OKCancel ? EDialogResult.Cancel : EDialogResult.OK);
        Hide();
        return true;
    }

    public override void removeSelfCallFunc()
    {
        onFinish?.Invoke(result);
        base.removeSelfCallFunc();
    }

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        if (!isSetup)
        {
            isSetup = true;
            FitLayout();
        }
        SleepUntilHidden();
    }

    /// <summary>Presses OK (as a tap on it does).</summary>
    public void OnClickOk() => Answer(EDialogResult.OK);

    /// <summary>Presses Cancel.</summary>
    public void OnClickCancel() => Answer(EDialogResult.Cancel);

    // Once: the message keeps at least its own height, a message under one line sits at the top centre, and the
    // panel takes the height its vertical layout asks for.
    private void FitLayout()
    {
        if (textMsg == null || transFormPanel == null)
        {
            return;
        }
        float preferred = textMsg.PreferredHeight;
        LayoutElement element = textMsg.GameObject.GetComponent<LayoutElement>() ?? textMsg.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = preferred;
        if (preferred < OneLineHeight)
        {
            textMsg.Alignment = TextAnchor.UpperCenter;
        }
        float height = LayoutUtility.GetPreferredHeight(transFormPanel);
        if (height > 0f)
        {
            transFormPanel.SizeDelta = new Vector2(transFormPanel.SizeDelta.X, height);
        }
    }

    private void Answer(EDialogResult answer)
    {
        result = answer;
        App.AudioMgr?.PlaySound(ButtonSound);
        Hide();
    }

    private static void SetLabel(Button? button, string label)
    {
        if (button?.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } text)
        {
            text.Text = label;
        }
    }

    private static string Label(Button? button) => button?.Transform.Find("Label")?.GameObject.GetComponent<UiText>()?.Text ?? "";
}
