/*
 * Fills one tournament card from its table row and switches it between an unlocked face, with the
 * entry fee, and a locked one, with the lock and the trophies still missing. InitUI looks the
 * child parts up by path, so it has to run before UpdataUIData writes the texts. UpdataUIData ends
 * by passing the lock state to UpdateLockUI and setting the picture. CupIndex keeps the row's id,
 * which the mediator reads back when the card is tapped.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>One card of the cup picker: the tournament's prize, its trophy stakes, the player's progress and the entry fee or the trophies still missing.</summary>
public class UIGameCupSelectItem : UIBaseWindow
{
    public const string PrizeText = "PRIZE: ";
    public const string WinText = "WIN: ";
    public const string LoseText = "LOSE: ";
    public const string EntryFeeText = "ENTRY FEE : ";
    public const string NeedFormat = " WIN  {0} MORE ";
    public const string LockTrigger = "lock";

    public UiText? textCuptitle;
    public UiText? textReward;
    public UiText? textWin;
    public UiText? textLose;
    public UiText? textEnter;
    public UiText? textCurCup;
    public UiText? textNeed;
    public Transform? transformNeed;
    public Transform? transformEnter;
    public Image? imageBg;
    public Transform? transFormLock;
    public Transform? transFormTitle;
    public Animator? animatorItem;

    /// <summary>The tournament id of the card's row.</summary>
    public uint CupIndex { get; set; }

    /// <summary>True while the card shows its lock.</summary>
    public bool IsLocked { get; private set; }

    public override void InitUI()
    {
        base.InitUI();
        textCuptitle = UiParts.Get<UiText>(Transform, "Title");
        textReward = UiParts.Get<UiText>(Transform, "Reward");
        textWin = UiParts.Get<UiText>(Transform, "Stakes/Win");
        textLose = UiParts.Get<UiText>(Transform, "Stakes/Lose");
        textCurCup = UiParts.Get<UiText>(Transform, "Progress/Value");
        transformEnter = Transform.Find("Enter");
        textEnter = UiParts.Get<UiText>(Transform, "Enter/Text");
        transformNeed = Transform.Find("Need");
        textNeed = UiParts.Get<UiText>(Transform, "Need/Text");
        imageBg = UiParts.Get<Image>(Transform, "Picture");
        transFormLock = Transform.Find("Lock");
        transFormTitle = Transform.Find("TitleGroup");
        animatorItem = GetComponent<Animator>();
        transFormTitle?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The prize is twice the entry fee: a coins_cost of 100 gives "PRIZE: 200" and "ENTRY FEE :
    /// 100". With levelup_point 500 and curCup 320 the progress reads "320/500", and a locked card
    /// asks for 180 more.
    /// </summary>
    public void UpdataUIData(TournamentGDSITtem gdsItem, int curCup, bool isUnlock)
    {
        CupIndex = gdsItem.tour_id;
        UiParts.SetText(textReward, PrizeText + Number(2 * gdsItem.coins_cost));
        UiParts.SetText(textWin, WinText + Number(gdsItem.win_point));
        UiParts.SetText(textLose, LoseText + Number(gdsItem.lose_point));
        UiParts.SetText(textCuptitle, gdsItem.title);
        UiParts.SetText(textCurCup, Number(curCup) + "/" + Number(gdsItem.levelup_point));
        if (isUnlock)
        {
            UiParts.SetText(textEnter, EntryFeeText + Number(gdsItem.coins_cost));
        }
        else
        {
            // Not clamped: a player above the mark of a locked cup reads a negative number, as the table says.
            UiParts.SetText(textNeed, string.Format(CultureInfo.InvariantCulture, NeedFormat, gdsItem.levelup_point - curCup));
        }
        // Just one of the fee and need texts was written above; this call hides the panel of the
        // other, so text left from an earlier fill does not show.
        UpdateLockUI(!isUnlock);
        // With no resource manager or no sprite of that name, the card keeps the picture it has.
        if (imageBg != null && App.ResMgr?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MATCH, gdsItem.tour_pic) is { } pic)
        {
            imageBg.Sprite = pic;
        }
    }

    /// <summary>
    /// The lock and the need panel go together and the entry panel is their opposite, so change all
    /// three here to keep IsLocked true to what shows.
    /// </summary>
    public void UpdateLockUI(bool isLock)
    {
        IsLocked = isLock;
        transFormLock?.GameObject.SetActive(isLock);
        transformNeed?.GameObject.SetActive(isLock);
        transformEnter?.GameObject.SetActive(!isLock);
    }

    /// <summary>
    /// Plays feedback only; IsLocked and the panels stay as they are. A card without an Animator
    /// does nothing.
    /// </summary>
    public void ShowLockAnim() => animatorItem?.SetTrigger(LockTrigger);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
