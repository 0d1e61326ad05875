using Engine;
using Engine.Tweening;

namespace Tennis;

/// <summary>
/// A reward card of the chest reveal. Its reveal animation calls, at its key frames, the card turning face up,
/// the figures updating and the end of the reveal; the next tap waits for that end.
/// </summary>
public abstract class UIBoxOpenGetItemBase : UIBaseWindow
{
    /// <summary>Coins and gems keep counting this long after their card's animation has ended.</summary>
    public const float MoneyEndDelay = 1.6f;

    /// <summary>How long a reveal may wait for its animation's end before it ends without it.</summary>
    public const float ActionTimeLimit = 3f;

    public Transform? transFormItem;
    public Transform? transFormMsg;
    public RewardItem? rewardItem;

    public bool IsActionEnd { get; protected set; }

    private bool _progressed;
    private bool _endReported;
    private Tween? _limit;
    private Tween? _endDelay;

    public override void InitUI()
    {
        base.InitUI();
        transFormItem = Utils.GetSceneObjectFormParent(Transform, "transFormItem");
        transFormMsg = Utils.GetSceneObjectFormParent(Transform, "transFormMsg");
        IsActionEnd = false;
    }

    public virtual void InitReardData(RewardItem? item)
    {
    }

    public abstract void UpdateUIRewardData(RewardItem? item);

    public void InActionItem(RewardItem item)
    {
        rewardItem = item;
        InitReardData(item);
        transFormMsg?.GameObject.SetActive(false);
        // An animation that never reports its end would hold the reveal on this card for good.
        _limit = Tweens.DelayedCall(ActionTimeLimit, () =>
        {
            if (IsDestroyed || _endReported)
            {
                return;
            }
            Log.Warning("reward card ended without its animation's end");
            if (!_progressed)
            {
                ActionProgressCallBack();
            }
            ActionEndCallBack();
        }, true);
    }

    /// <summary>The card turns face up: an equipment card sounds its quality.</summary>
    public void ActinShowReardCallBack()
    {
        if (rewardItem is not { ItemInfo: { } item } || rewardItem.RewardInfo.Type != (uint)EReward.EQUIP)
        {
            return;
        }
        string? sound = item.EquipQuality switch
        {
            EEquipQuality.WHITE or EEquipQuality.BLUE => "s_cardshow1",
            EEquipQuality.PURPLE => "s_cardshow2",
            EEquipQuality.GLOD => "s_cardshow3",
            _ => null,
        };
        if (sound != null)
        {
            App.AudioMgr?.StopSound();
            App.AudioMgr?.PlaySound(sound);
        }
    }

    public void ActionProgressCallBack()
    {
        _progressed = true;
        UpdateUIRewardData(rewardItem);
    }

    public void ActionEndCallBack()
    {
        if (_endReported)
        {
            return;
        }
        _endReported = true;
        _limit?.Kill();
        _limit = null;
        if (rewardItem != null && rewardItem.RewardInfo.Type < (uint)EReward.EQUIP)
        {
            _endDelay = Tweens.DelayedCall(MoneyEndDelay, () => IsActionEnd = true, true);
        }
        else
        {
            IsActionEnd = true;
        }
    }

    public override void OnRelease()
    {
        _limit?.Kill();
        _endDelay?.Kill();
        base.OnRelease();
    }
}
