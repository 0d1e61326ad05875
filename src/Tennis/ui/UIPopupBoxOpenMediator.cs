/*
 * Steps through a chest's rewards one card at a time. The window hands over the queue through
 * SetRewardQueue and then calls ShowReward on each tap, which clears the finished card, takes the
 * next reward, builds its card and updates the window's counter. The card on screen acts as the
 * gate: while its action is still running, taps are dropped.
 */
using System.Collections.Generic;
using Engine;
using MVC.entrance.gate;
using MVC.interfaces;

namespace Tennis;

/// <summary>The chest reveal's mediator: the queue of rewards not yet shown and the card on screen; each accepted tap shows the next.</summary>
public class UIPopupBoxOpenMediator : ViewMediator
{
    public const string CoinCard = "UIBoxOpenItemCoin";
    public const string DiamondCard = "UIBoxOpenItemDiamond";
    public const string EquipCard = "UIBoxOpenItemEquip";

    public Queue<RewardItem> rewardQueue;
    public UIBoxOpenGetItemBase? curItem;
    /// <summary>
    /// The number of rewards at the start; it stays fixed while the queue shrinks, so the
    /// difference is how many have been shown.
    /// </summary>
    public int rewarCount;

    public UIPopupBoxOpenMediator(UIPopupBoxOpenWindow view)
        : base(MediatorId.MEDIATOR_OPEN_BOX, view)
    {
        rewardQueue = new Queue<RewardItem>();
    }

    public override List<uint> ListReferNotification() => new();

    public override void HandleNotification(INotification notification)
    {
    }

    /// <summary>
    /// Keeps the caller's queue itself, so ShowReward empties that same object. Pass a different
    /// queue from the one held, since the held one is cleared first.
    /// </summary>
    public void SetRewardQueue(Queue<RewardItem> rewards)
    {
        rewardQueue.Clear();
        rewardQueue = rewards;
        rewarCount = rewards.Count;
    }

    public void ShowReward()
    {
        Log.Info("ShowReward count:" + rewardQueue.Count);
        if (viewComponent is not UIPopupBoxOpenWindow { IsDestroyed: false } view)
        {
            return;
        }
        // A live card that has not ended rejects the tap; one that has ended is destroyed, and one
        // already destroyed is just forgotten.
        if (curItem != null)
        {
            if (!curItem.IsDestroyed && !curItem.IsActionEnd)
            {
                return;
            }
            if (!curItem.IsDestroyed)
            {
                App.ResMgr?.DestroyResource(curItem.GameObject, true);
            }
            curItem = null;
        }
        // Checked after the old card is cleared, so the last card stays up until one more tap
        // closes the window.
        if (rewardQueue.Count == 0)
        {
            App.AudioMgr?.PlaySound("s_menubutton_back");
            view.Hide();
            return;
        }
        App.AudioMgr?.PlaySound("s_chest_open");
        RewardItem reward = rewardQueue.Dequeue();
        Log.Info("ShowReward reward:" + reward.RewardInfo);
        string? card = (EReward)reward.RewardInfo.Type switch
        {
            EReward.GOLD => CoinCard,
            EReward.DIAMOND => DiamondCard,
            EReward.EQUIP => EquipCard,
            _ => null,
        };
        // A reward of another type, or a card that fails to load, has already left the queue: no
        // card appears, but the counter still moves on.
        if (card != null && App.ResMgr?.LoadSceneObject(card, view.transformGenerate, "", true) is { } obj
            && obj.GetComponent<UIBoxOpenGetItemBase>() is { } item)
        {
            item.Create();
            curItem = item;
        }
        // The current reward is already out of the queue, so it counts as shown: with 3 rewards
        // the first tap passes 3 and 2.
        view.UpdateCardNumber((EReward)reward.RewardInfo.Type, rewarCount, rewardQueue.Count);
        curItem?.InActionItem(reward);
        App.AudioMgr?.PlaySound("s_chest_open");
    }
}
