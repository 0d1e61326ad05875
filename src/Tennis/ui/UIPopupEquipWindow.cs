using System;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// What the equipment screen's three detail popups share: the popup camera while they are up, the UI camera again
/// when they have gone, and closing by the close button or the back key.
/// </summary>
public abstract class UIPopupEquipWindow : UIPopupWindow
{
    public Button? btntClose;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btntClose = UiParts.Get<Button>(Transform, "Panel/btnClose");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btntClose?.OnClick.AddListener(OnClickClose);
    }

    public override void OnRemoveListener()
    {
        btntClose?.OnClick.RemoveListener(OnClickClose);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        App.GateManager.SendNotification(MsgId.MSG_PLAYER_UPDATE_CAMEAR, EWindowType.WT_POPUP);
    }

    public override void removeSelfCallFunc()
    {
        App.GateManager.SendNotification(MsgId.MSG_PLAYER_UPDATE_CAMEAR, EWindowType.WT_MAIN);
        base.removeSelfCallFunc();
    }

    public void OnClickClose() => HideBack();

    public override bool HideBack() => base.HideBack() && CloseWithBackSound();

    /// <summary>An upgrade button: the popup closes, then the equipment screen levels the item up or opens the shop.</summary>
    protected void UpgradeAfterClosing(Func<uint> itemId)
    {
        uint id = itemId();
        RegisterCloseCallback(_ => (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_GAME_EQUIP) as UIEquipMediator)?.OnClickUpgradeItem(id));
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
    }

    protected UIEquipInfo? Block(string path)
    {
        UIEquipInfo? block = UiParts.Get<UIEquipInfo>(Transform, path);
        block?.Create();
        return block;
    }
}
