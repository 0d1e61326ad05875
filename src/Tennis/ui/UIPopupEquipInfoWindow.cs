/*
 * Shows one item in a single block and, when its upgrade button is clicked, closes before the
 * equipment screen handles the level-up.
 */
namespace Tennis;

/// <summary>The info popup (window 24): a worn item in detail, with its level-up offer.</summary>
public class UIPopupEquipInfoWindow : UIPopupEquipWindow
{
    public UIEquipInfo? uiEquipItem;

    public override void InitUI()
    {
        base.InitUI();
        uiEquipItem = Block("Panel/Info");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        // The button lies inside the block, so InitUI must have created the block first.
        uiEquipItem?.btnUpgrade?.OnClick.AddListener(OnClickUpgrade);
    }

    public override void OnRemoveListener()
    {
        uiEquipItem?.btnUpgrade?.OnClick.RemoveListener(OnClickUpgrade);
        base.OnRemoveListener();
    }

    public void UpdateUIData(EquipItem item) => uiEquipItem?.UpdateUIData(item);

    /// <summary>
    /// The id is read from the block at the click, and is 0 when there is no block.
    /// </summary>
    public void OnClickUpgrade() => UpgradeAfterClosing(() => uiEquipItem?.GetItemId() ?? 0);
}
