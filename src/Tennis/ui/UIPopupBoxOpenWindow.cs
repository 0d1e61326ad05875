/*
 * Plays the opening of a chest and counts down the rewards left in it. OnAddListener registers the
 * mediator that owns the reward queue, so it must run before UpdateUIData, which passes the
 * rewards on, and before any tap. A tap goes to the mediator's ShowReward, which calls back into
 * UpdateCardNumber to set the animator trigger and the counter. The popup's animation calls
 * ActionChangeSpriteCallBack to swap in the open picture. The avatar is switched off while the
 * window is up and on again in Hide, unless the shop popup is there.
 */
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The chest-opening popup (window 8): the chest, a counter of the rewards still inside, and one reward card at a
/// time, each tap showing the next once the card's reveal has ended; a tap after the last card closes it.
/// </summary>
public class UIPopupBoxOpenWindow : UIPopupWindow
{
    public const string OpenClip = "UIBoxOpen_appear";
    public const string CloseClip = "UIBoxOpen_disappear";

    public Button? btnOpen;
    public Transform? transformGenerate;
    public UiText? textOpen;
    public UiText? textCardNumber;
    public Image? imageBgIcon;
    public Animator? animator;
    /// <summary>
    /// Kept from UpdateUIData because the open picture is looked up later, when the animation calls
    /// back.
    /// </summary>
    public int QualityId;
    public string SHOW_ONE_TRIGGER = "";
    public string SHOW_NEXT_ONE_TRIGGER = "";
    public string COIN_TRIGGER = "";
    public string DIAMOND_TRIGGER = "";

    /// <summary>The trigger each step set last, for whoever watches the reveal.</summary>
    public string? LastTrigger { get; private set; }

    public override void InitUI()
    {
        base.InitUI();
        m_WindwoActionType = EWindowActionType.EAnimation;
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        // These clips replace the show and hide clip names for this window.
        SHOW_CLIP = OpenClip;
        HIDE_CLIP = CloseClip;
        btnOpen = Utils.GetComponentOfParentFromName<Button>(Transform, "btnOpen");
        transformGenerate = Utils.GetSceneObjectFormParent(Transform, "transformGenerate");
        textOpen = Utils.GetComponentOfParentFromName<UiText>(Transform, "textOpen");
        textCardNumber = Utils.GetComponentOfParentFromName<UiText>(Transform, "textCardNumber");
        imageBgIcon = Utils.GetComponentOfParentFromName<Image>(Transform, "imageBgIcon");
        animator = GameObject.GetComponent<Animator>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnOpen?.OnClick.AddListener(onClickOpen);
        App.GateManager.registerMediator(new UIPopupBoxOpenMediator(this));
    }

    public override void OnRemoveListener()
    {
        btnOpen?.OnClick.RemoveListener(onClickOpen);
        // Once removed, the Mediator property gives null, so later taps and fills do nothing with
        // the queue.
        App.GateManager.removeMediator(MediatorId.MEDIATOR_OPEN_BOX);
        base.OnRemoveListener();
    }

    /// <summary>
    /// Looked up on each use and not stored, so it follows what is registered at that moment.
    /// </summary>
    private UIPopupBoxOpenMediator? Mediator => App.GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX) as UIPopupBoxOpenMediator;

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        App.AudioMgr?.PlaySound("s_chest_choose");
        // Switches the avatar off; Hide posts the matching true.
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, false);
    }

    public void UpdateUIData(ChestItemGDS? itemGDS, Queue<RewardItem> rewardItems)
    {
        // Without a registered mediator the rewards are dropped here, though the counter below
        // would still show their number.
        Mediator?.SetRewardQueue(rewardItems);
        // A chest without a table row uses quality 0 for its picture.
        QualityId = itemGDS?.quality_id ?? 0;
        if (imageBgIcon != null && App.ResMgr?.GetBoxSpriteIcon(QualityId) is { } icon)
        {
            imageBgIcon.Sprite = icon;
        }
        // A source count of -1 means nothing has been shown yet: the counter is set and no trigger
        // fires.
        UpdateCardNumber((EReward)(-1), -1, rewardItems.Count);
    }

    /// <summary>The trigger for a step that has shown d rewards of that kind; null when none plays.</summary>
    public static string? TriggerFor(EReward rewardType, int shown) => shown <= 0 ? null : rewardType switch
    {
        EReward.GOLD => "CoinShow",
        EReward.DIAMOND => "DiamondShow",
        _ => shown == 1 ? "ShowOne" : "NextOne",
    };

    /// <summary>
    /// The difference between the counts is the number of rewards shown so far, of whatever kind.
    /// With 3 rewards, the first tap gives 3 - 2 = 1 and an equip card sets "ShowOne"; the second
    /// gives 3 - 1 = 2 and sets "NextOne". Coins and diamonds use their own trigger at any
    /// position.
    /// </summary>
    public void UpdateCardNumber(EReward rewardType, int sourceCount, int targetCount)
    {
        if (sourceCount != -1 && TriggerFor(rewardType, sourceCount - targetCount) is { } trigger)
        {
            LastTrigger = trigger;
            animator?.SetTrigger(trigger);
        }
        if (textCardNumber != null)
        {
            textCardNumber.Text = targetCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void onClickOpen()
    {
        // Hides the open text from the first tap on, even if the mediator then rejects the tap.
        textOpen?.GameObject.SetActive(false);
        Mediator?.ShowReward();
    }

    /// <summary>The chest opens (the popup's animation): its open picture, and the flow sound of a coin or gem card.</summary>
    public void ActionChangeSpriteCallBack()
    {
        Log.Info("ActionChangeSpriteCallBack");
        if (imageBgIcon != null && App.ResMgr?.GetBoxOpenSpriteIcon(QualityId) is { } open)
        {
            imageBgIcon.Sprite = open;
        }
        // The sound follows the card now on screen; with no card, or one that holds no reward yet,
        // there is none.
        if (Mediator?.curItem is { rewardItem: { } reward })
        {
            switch ((EReward)reward.RewardInfo.Type)
            {
                case EReward.GOLD:
                    App.AudioMgr?.PlaySound("s_coinsflow");
                    break;
                case EReward.DIAMOND:
                    App.AudioMgr?.PlaySound("s_jellyflow");
                    break;
            }
        }
    }

    public override void Hide()
    {
        // While the shop popup exists the avatar is not switched back on, so it does not reappear
        // behind the shop.
        if (App.UIWindowManager?.GetPopupWindowByID(EWindowID.EWindowPopupShop) == null)
        {
            App.EventMgr?.Post(EventKit.EventId.AvatarActive, true);
        }
        base.Hide();
    }
}
