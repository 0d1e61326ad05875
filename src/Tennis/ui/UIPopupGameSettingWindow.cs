using System.Numerics;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The in-match settings (window 39): the music and sound switches and the forfeit button, whose question opens
/// once this popup has closed. The back key only closes the popup: it never forfeits.
/// </summary>
public class UIPopupGameSettingWindow : UIPopupBaseSettingWindow
{
    public const string RedButtonSprite = "common_red_btn";

    /// <summary>The shadow of the red FORFEIT button: red 126, green 38, blue 30 of 255.</summary>
    public static readonly Vector4 RedButtonShadow = new(126f / 255f, 38f / 255f, 30f / 255f, 1f);

    public Button? btnGiveUp;

    public override void InitUI()
    {
        base.InitUI();
        btnGiveUp = UiParts.Get<Button>(Transform, "Panel/btnGiveUp");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnGiveUp?.OnClick.AddListener(OnClickGiveUp);
    }

    public override void OnRemoveListener()
    {
        btnGiveUp?.OnClick.RemoveListener(OnClickGiveUp);
        base.OnRemoveListener();
    }

    /// <summary>Closes the popup; the forfeit question follows its close.</summary>
    public void OnClickGiveUp()
    {
        RegisterCloseCallback(_ => AskForfeit());
        Hide();
    }

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        Hide();
        return true;
    }

    /// <summary>"FORFEIT" gives the match up through the server; "BACK", the back key and a dropped question play on.</summary>
    public static void AskForfeit()
    {
        // One message box at a time: a question already shown wins.
        if (App.UIWindowManager?.GetPopupWindowByID(EWindowID.EWindowMessageBox) is UIMessageBox)
        {
            return;
        }
        PopupMan.PopupForfeitMatch(() =>
        {
            PopupMan.PopupIndicator();
            App.TcpMgr?.GiveUpGame();
        });
        PopupMan.Current?.SetCancelSprite(App.ResMgr?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, RedButtonSprite), RedButtonShadow);
    }
}
