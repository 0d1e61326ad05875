/*
 * Fills the detail block for one equipment item. InitUI binds the parts and loads the item card
 * into the Card slot; UpdateUIData then updates the card, chooses between the level-limit message,
 * the missing-cards message and the upgrade button, and adds attribute rows through
 * UpdataItemProperty. Rows are loaded under transFormPropContent, and the Rows method reads them
 * back from its children, as no separate list is kept.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The detail block of the equipment popups: the item's card, the level-up offer (or the cards still missing, or
/// "MAX LEVEL") and one attribute row per attribute the item gives.
/// </summary>
public class UIEquipInfo : UIBaseWindow
{
    public const string CollectText = "Collect {0} more to upgrade";
    public const string UpgradeText = "Upgrade {0}";
    public const string MaxLevelText = "MAX LEVEL";

    /// <summary>An upgrade the player cannot pay for.</summary>
    public static readonly Vector4 ShortColor = new(246f / 255f, 62f / 255f, 93f / 255f, 1f);

    /// <summary>
    /// Rows are built in this order; an attribute not listed here gets no row from UpdateUIData.
    /// </summary>
    private static readonly EItemProperty[] Shown =
    {
        EItemProperty.Power, EItemProperty.Precision, EItemProperty.Spin, EItemProperty.Serve, EItemProperty.Stamina, EItemProperty.Speed,
    };

    public UIEquipItem? uiEquipItem;
    public UiText? textMsg;
    public UiText? textUpgrade;
    public Button? btnUpgrade;
    public Transform? transFormPropContent;

    public override void InitUI()
    {
        base.InitUI();
        textMsg = UiParts.Get<UiText>(Transform, "textMsg");
        btnUpgrade = UiParts.Get<Button>(Transform, "btnUpgrade");
        textUpgrade = UiParts.Get<UiText>(Transform, "btnUpgrade/Text");
        transFormPropContent = Transform.Find("transFormPropContent");
        Transform? slot = Transform.Find("Card");
        if (slot != null && App.ResMgr?.LoadSceneObject(UIResourceConst.UIGameEquipItem, slot, "", true)?.GetComponent<UIEquipItem>() is { } card)
        {
            card.Create();
            uiEquipItem = card;
        }
    }

    /// <summary>
    /// Reads the id from the card, so it is 0 if the card was not loaded.
    /// </summary>
    public uint GetItemId() => uiEquipItem?.ItemID ?? 0;

    /// <summary>The rows under the block, in order.</summary>
    public UIEquipItemProperty[] Rows()
    {
        var rows = new System.Collections.Generic.List<UIEquipItemProperty>();
        if (transFormPropContent != null)
        {
            for (int i = 0; i < transFormPropContent.ChildCount; i++)
            {
                // Children without a UIEquipItemProperty are passed over, so an index in the
                // result may differ from the child index.
                if (transFormPropContent.GetChild(i).GameObject.GetComponent<UIEquipItemProperty>() is { } row)
                {
                    rows.Add(row);
                }
            }
        }
        return rows.ToArray();
    }

    public void UpdateUIData(EquipItem item)
    {
        Create();
        // Both are hidden first, so a block filled again for another item keeps neither the old
        // message nor the old button.
        UiParts.SetActive(btnUpgrade, false);
        UiParts.SetActive(textMsg, false);
        uiEquipItem?.UpdateUIData(item, false);
        // The level limit is tested first, so an item at the limit shows its message whatever its
        // card count.
        if (item.IsLimitLv())
        {
            ShowMessage(MaxLevelText);
        }
        else if (item.ItemInfo.Amount < item.GetCostCardNum())
        {
            // With a cost of 20 cards and 15 held, the text is "Collect 5 more to upgrade"; with
            // 20 held this branch is not taken and the upgrade is offered.
            ShowMessage(string.Format(CultureInfo.InvariantCulture, CollectText, item.GetCostCardNum() - item.ItemInfo.Amount));
        }
        else
        {
            int cost = item.GetLevelCostGoldNum();
            UiParts.SetActive(btnUpgrade, true);
            UiParts.SetText(textUpgrade, string.Format(CultureInfo.InvariantCulture, UpgradeText, cost));
            if (textUpgrade != null)
            {
                // Without player info the gold counts as short. The button stays shown either way;
                // only the text's colour changes.
                bool enough = App.PlayerMgr?.PlayerInfo != null && App.PlayerMgr.IsProductEnough(EProductType.GOLD, cost);
                textUpgrade.Color = enough ? Rgba.White : ShortColor;
            }
        }
        foreach (EItemProperty prop in Shown)
        {
            UpdataItemProperty(item, prop);
        }
    }

    /// <summary>A row for an attribute the item gives (a positive value), built from the row template.</summary>
    public void UpdataItemProperty(EquipItem item, EItemProperty prop)
    {
        int value = item.GetItemPropertyTotal(prop);
        Log.Info("propNum:" + value.ToString(CultureInfo.InvariantCulture) + " propType:" + prop);
        if (value <= 0 || transFormPropContent == null)
        {
            return;
        }
        if (App.ResMgr?.LoadSceneObject(UIResourceConst.UIGameEquipProInfo, transFormPropContent, "", true)?.GetComponent<UIEquipItemProperty>() is { } row)
        {
            row.Create();
            row.UpdateItemUiData(item, prop);
        }
    }

    private void ShowMessage(string text)
    {
        UiParts.SetActive(textMsg, true);
        UiParts.SetText(textMsg, text);
    }
}
