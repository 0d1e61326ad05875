/*
 * Shows a coin or gem reward as a counter that climbs from the old total to the new one. The base
 * class's InActionItem calls InitReardData, which places the counter at the previous total; the
 * progress step later calls UpdateUIRewardData, which gives it the new total, and OnUpdateUI
 * advances it. A reward without ProductData leaves the card as it was.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>A coin or gem card of the chest reveal: the amount received and the player's total counting up to the new total.</summary>
public class UIBoxOpenGetItemMoney : UIBoxOpenGetItemBase
{
    public const string TotalFormat = "###,####";

    public UiText? textTitle;
    public UiText? textMoneyNumber;
    public UiText? textGetNumber;
    public NumberAnim? textAnim;

    public override void InitUI()
    {
        base.InitUI();
        textTitle = Utils.GetComponentOfParentFromName<UiText>(Transform, "textTitle");
        textMoneyNumber = Utils.GetComponentOfParentFromName<UiText>(Transform, "textMoneyNumber");
        textGetNumber = Utils.GetComponentOfParentFromName<UiText>(Transform, "textGetNumber");
    }

    public override void InitReardData(RewardItem? item)
    {
        if (item?.ProductData is not { } data)
        {
            return;
        }
        textAnim = new NumberAnim(NumberAnim.IncType.VALUE, TotalFormat, 1, 4294967295, data.PrevProductData);
        textAnim.AddUIText(textMoneyNumber);
        if (textGetNumber != null)
        {
            textGetNumber.Text = "+" + item.RewardInfo.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void UpdateUIRewardData(RewardItem? item)
    {
        if (item?.ProductData is not { } data)
        {
            return;
        }
        // The count starts 0.2 seconds after the progress step. The card may be destroyed in that
        // time, so the callback checks IsDestroyed before it touches the counter.
        Tweens.DelayedCall(0.2f, () =>
        {
            if (!IsDestroyed)
            {
                textAnim?.ChangeTo(data.CurrentProductData);
            }
        }, true);
    }

    public override void OnUpdateUI() => textAnim?.Update();
}
