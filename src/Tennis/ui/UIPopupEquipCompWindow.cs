/*
 * Fills two item blocks side by side and routes their buttons to the equipment screen's mediator.
 * InitUI must create the blocks before OnAddListener, because the upgrade buttons belong to the
 * blocks and not to the window. Upgrades wait until the popup has closed, while wearing the
 * selected item is passed on at once.
 */
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The compare popup (window 25): the worn item of a type beside another owned one, each with its level-up offer, and the wear button.</summary>
public class UIPopupEquipCompWindow : UIPopupEquipWindow
{
    public UIEquipInfo? uiSelfEquipItem;
    public UIEquipInfo? uiSelectEquipItem;
    public Button? btnSelect;

    public override void InitUI()
    {
        base.InitUI();
        uiSelfEquipItem = Block("Panel/Self");
        uiSelectEquipItem = Block("Panel/Select");
        btnSelect = UiParts.Get<Button>(Transform, "Panel/btnSelect");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        // A block or button missing from the layout is skipped, so the rest of the popup still
        // works.
        uiSelfEquipItem?.btnUpgrade?.OnClick.AddListener(OnClickUpgradeSelf);
        uiSelectEquipItem?.btnUpgrade?.OnClick.AddListener(OnClickUpgradeSelect);
        btnSelect?.OnClick.AddListener(OnClickSelect);
    }

    public override void OnRemoveListener()
    {
        uiSelfEquipItem?.btnUpgrade?.OnClick.RemoveListener(OnClickUpgradeSelf);
        uiSelectEquipItem?.btnUpgrade?.OnClick.RemoveListener(OnClickUpgradeSelect);
        btnSelect?.OnClick.RemoveListener(OnClickSelect);
        base.OnRemoveListener();
    }

    /// <summary>
    /// The worn item goes to the Self block and the candidate to the Select block; swapping the
    /// arguments would make btnSelect wear the item already worn.
    /// </summary>
    public void UpdateUIData(EquipItem equipedItem, EquipItem selectItem)
    {
        uiSelfEquipItem?.UpdateUIData(equipedItem);
        uiSelectEquipItem?.UpdateUIData(selectItem);
    }

    /// <summary>
    /// UpgradeAfterClosing calls this function straight away, before hiding, so the id is the one
    /// shown at the click. A missing block gives 0.
    /// </summary>
    public void OnClickUpgradeSelf() => UpgradeAfterClosing(() => uiSelfEquipItem?.GetItemId() ?? 0);

    public void OnClickUpgradeSelect() => UpgradeAfterClosing(() => uiSelectEquipItem?.GetItemId() ?? 0);

    /// <summary>Wears the right-hand (selected) item and closes.</summary>
    public void OnClickSelect()
    {
        // The mediator is called before Hide, not from a close callback as the upgrades are.
        // Without that mediator the popup just closes.
        App.AudioMgr?.PlaySound("s_menubutton_go");
        (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_GAME_EQUIP) as UIEquipMediator)?.OnClickUseEquipItem(uiSelectEquipItem?.GetItemId() ?? 0);
        Hide();
    }
}
