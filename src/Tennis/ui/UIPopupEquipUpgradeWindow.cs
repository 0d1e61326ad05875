namespace Tennis;

/// <summary>The upgrade popup (window 26): a finished level-up, its bars filling to the new values; no button but close.</summary>
public class UIPopupEquipUpgradeWindow : UIPopupEquipWindow
{
    public UIEquipInfo? uiSelfEquipItem;

    public override void InitUI()
    {
        base.InitUI();
        SHOW_CLIP = "UIGameEquipUpgrade_appear";
        HIDE_CLIP = "UIGameEquipUpgrade_disappear";
        uiSelfEquipItem = Block("Panel/Info");
    }

    public void UpdateUIData(EquipItem item)
    {
        if (uiSelfEquipItem == null)
        {
            return;
        }
        uiSelfEquipItem.UpdateUIData(item);
        UiParts.SetActive(uiSelfEquipItem.btnUpgrade, false);
        UiParts.SetActive(uiSelfEquipItem.textMsg, false);
        foreach (UIEquipItemProperty row in uiSelfEquipItem.Rows())
        {
            row.UpgradeAction();
        }
    }
}
