/*
 * Draws one chest slot from a BoxItem and remembers what it drew. InitUI binds the child objects
 * by name, and UpdateBoxStateData then redraws the slot on each call: it hides the state groups,
 * picks the sprites and shows the group for the current state. The stored BoxShowState and BoxId
 * are what the panel and its mediator read later to find a slot, choose its animation and answer a
 * tap.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>One slot of the lobby's chest panel: empty, a ready chest, a chest unlocking with its countdown and price, or a locked chest.</summary>
public class UIBoxPanelItem : UIBaseWindow
{
    public const string TimeFormat = "%hh:%mm:%ss";

    public Image? imageBoxBg;
    public Image? imageBoxIcon;
    public UiText? textEmpty;
    public UiText? textName;
    public Transform? transformOpen;
    public Transform? transformUnlock;
    public Transform? transformProgree;
    public Transform? transformCenter;
    public UiText? textProgressTime;
    public UiText? textProgressPrice;
    public Animator? animatorUnlock;

    /// <summary>The state last drawn.</summary>
    public EBoxShowState BoxShowState = EBoxShowState.EMPTY;

    /// <summary>The chest last drawn here (kept when the slot becomes empty).</summary>
    public uint BoxId;

    public Button? Button { get; private set; }

    public override void InitUI()
    {
        base.InitUI();
        imageBoxBg = Part<Image>("imageBoxBg");
        imageBoxIcon = Part<Image>("imageBoxIcon");
        textEmpty = Part<UiText>("textEmpty");
        textName = Part<UiText>("textName");
        transformOpen = Utils.GetSceneObjectFormParent(Transform, "transformOpen");
        transformUnlock = Utils.GetSceneObjectFormParent(Transform, "transformUnlock");
        transformProgree = Utils.GetSceneObjectFormParent(Transform, "transformProgree");
        transformCenter = Utils.GetSceneObjectFormParent(Transform, "transformCenter");
        textProgressTime = Part<UiText>("textProgressTime");
        textProgressPrice = Part<UiText>("textProgressPrice");
        animatorUnlock = GameObject.GetComponent<Animator>();
        Button = GameObject.GetComponent<Button>();
    }

    /// <summary>Draws the slot from its rack slot.</summary>
    public void UpdateBoxStateData(BoxItem? box)
    {
        // The state groups are hidden first and the centre shown, so the switch below has to turn
        // on just the one its state uses, and nothing from the previous state stays visible.
        SetActive(transformOpen, false);
        SetActive(transformUnlock, false);
        SetActive(transformProgree, false);
        SetActive(textEmpty?.Transform, false);
        SetActive(transformCenter, true);
        // A null box counts as EMPTY, so the code for the other states can rely on box being
        // non-null.
        BoxShowState = box?.ShowState ?? EBoxShowState.EMPTY;
        if (box?.BoxServer != null)
        {
            BoxId = box.BoxServer.Bid;
        }
        ResourceManager? res = App.ResMgr;
        Engine.Resources.Sprite? bg = null;
        if (BoxShowState == EBoxShowState.EMPTY)
        {
            bg = res?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, UISpriteConst.SPRITE_BOX_EMPTY);
        }
        else if (box?.itemGDS is { } row)
        {
            // The icon changes only when a sprite is found for the row's quality_id; otherwise the
            // previous one stays.
            if (imageBoxIcon != null && res?.GetBoxSpriteIcon(row.quality_id) is { } icon)
            {
                imageBoxIcon.Sprite = icon;
            }
            bg = res?.GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, UISpriteConst.SPRITE_BOX_NOMAL);
            SetText(textName, row.chest_des ?? "");
        }
        // bg stays null when the sprite is missing or a non-empty box has no itemGDS; the old
        // background then remains. SetNativeSize follows the assignment because it takes its size
        // from the current sprite.
        if (bg != null && imageBoxBg != null)
        {
            imageBoxBg.Sprite = bg;
            imageBoxBg.SetNativeSize();
        }
        switch (BoxShowState)
        {
            case EBoxShowState.EMPTY:
                SetActive(transformCenter, false);
                SetActive(textEmpty?.Transform, true);
                break;
            case EBoxShowState.OPEN:
                SetActive(transformOpen, true);
                break;
            case EBoxShowState.PROGRESS:
                SetActive(transformProgree, true);
                // PROGRESS cannot come from a null box, which was turned into EMPTY above. A
                // countdown that has run below zero is shown as zero: -2 becomes 0. The price is
                // asked for again at each redraw.
                SetText(textProgressTime, Utils.GetTimeString(TimeFormat, System.Math.Max(0, box!.CountDown)));
                SetText(textProgressPrice, box.OpenNowGem().ToString(CultureInfo.InvariantCulture));
                break;
            case EBoxShowState.UNLOCK:
                SetActive(transformUnlock, true);
                break;
        }
    }

    /// <summary>The locked chest's invitation to unlock: "Loop" while shown, "Empty" otherwise.</summary>
    public void UpdateShowUnlockAnim(bool isShow) => animatorUnlock?.SetTrigger(isShow ? "Loop" : "Empty");

    private T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);

    private static void SetActive(Transform? t, bool active) => UiParts.SetActive(t?.GameObject, active);

    private static void SetText(UiText? text, string value) => UiParts.SetText(text, value);
}
