using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>An equipment card of the chest reveal: the item's card, its quality name in its colour, the cards received and whether it can now level up.</summary>
public class UIBoxOpenGetItemEquip : UIBoxOpenGetItemBase
{
    public UiText? textItemNumber;
    public UiText? textItemQualityName;
    public Transform? transformUpgradeMsg;
    public UIEquipItem? uiItem;
    public Transform? transformNewTag;

    public override void InitUI()
    {
        base.InitUI();
        textItemNumber = Utils.GetComponentOfParentFromName<UiText>(Transform, "textItemNumber");
        textItemQualityName = Utils.GetComponentOfParentFromName<UiText>(Transform, "textItemQualityName");
        transformUpgradeMsg = Utils.GetSceneObjectFormParent(Transform, "transformUpgradeMsg");
        transformNewTag = Utils.GetSceneObjectFormParent(Transform, "transformNewTag");
        uiItem = Utils.GetComponentOfParentFromName<UIEquipItem>(Transform, "uiItem");
        uiItem?.Create();
    }

    /// <summary>The quality's name and opaque colour; null for a quality that has none.</summary>
    public static (string Name, Vector4 Colour)? QualityLook(EEquipQuality quality) => quality switch
    {
        EEquipQuality.WHITE => ("COMMON", new Vector4(0.7529412f, 0.98039216f, 1f, 1f)),
        EEquipQuality.BLUE => ("RARE", new Vector4(0.33333334f, 0.8627451f, 1f, 1f)),
        EEquipQuality.PURPLE => ("EPIC", new Vector4(1f, 0.4627451f, 0.85490197f, 1f)),
        EEquipQuality.GLOD => ("LEGENDARY", new Vector4(1f, 0.9254902f, 0.07450981f, 1f)),
        _ => null,
    };

    public override void InitReardData(RewardItem? item)
    {
        if (item == null)
        {
            return;
        }
        if (uiItem != null)
        {
            uiItem.UpdateItemEmptyActive(false);
            uiItem.sliderExp?.SetValueWithoutNotify(0f);
            uiItem.transFormProgress?.GameObject.SetActive(false);
        }
        transformUpgradeMsg?.GameObject.SetActive(false);
        uiItem?.UpdateItemSprite(item.ItemInfo);
        if (textItemNumber != null)
        {
            textItemNumber.Text = "+" + item.RewardInfo.Amount.ToString(CultureInfo.InvariantCulture);
        }
        if (item.ItemInfo != null)
        {
            uiItem?.UpdateUIData(item.ItemInfo, false);
            uiItem?.UpdateEquipedUI(false);
            // The card's own progress group stays hidden until the progress step.
            uiItem?.transFormProgress?.GameObject.SetActive(false);
            uiItem?.sliderExp?.SetValueWithoutNotify(0f);
            transformNewTag?.GameObject.SetActive(item.ItemInfo.ItemInfo.IsNew);
            // The reveal marks a new item itself; the card's own small mark would say it twice.
            uiItem?.transFormNewItem?.GameObject.SetActive(false);
            if (QualityLook(item.ItemInfo.EquipQuality) is { } look && textItemQualityName != null)
            {
                textItemQualityName.Text = look.Name;
                textItemQualityName.Color = look.Colour;
            }
        }
    }

    public override void UpdateUIRewardData(RewardItem? item)
    {
        uiItem?.transFormProgress?.GameObject.SetActive(true);
        if (item?.ItemInfo == null)
        {
            return;
        }
        uiItem?.UpdateUIData(item.ItemInfo, true);
        uiItem?.transFormNewItem?.GameObject.SetActive(false);
        transformUpgradeMsg?.GameObject.SetActive(item.ItemInfo.IsIFUpgrade());
        uiItem?.UpdateEquipedUI(false);
    }
}
