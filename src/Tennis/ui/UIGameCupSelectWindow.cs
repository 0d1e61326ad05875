using System.Collections.Generic;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The cup picker (window 10): one card per tournament in a horizontal gallery. A tap on an unlocked card checks
/// the coins and the connection, then starts matchmaking once the picker has closed.
/// </summary>
public class UIGameCupSelectWindow : UIPopupWindow
{
    public const string AppearClip = "UIGameSelect_appear";
    public const string DisappearClip = "UIGameSelect_disappear";
    public const string BackSound = "s_menubutton_back";

    public readonly List<Button> btnModes = new();
    public readonly List<UIGameCupSelectItem> cupItemLists = new();
    public Button? btnBack;
    public ScrollRect? scrollRect;

    /// <summary>The gallery's content, the cards' parent (the scroll view resolves its own reference only when it starts).</summary>
    public Transform? galleryContent;

    private readonly List<(Button Button, System.Action Click)> _clicks = new();

    public override void InitUI()
    {
        base.InitUI();
        SHOW_CLIP = AppearClip;
        HIDE_CLIP = DisappearClip;
        m_WindwoActionType = EWindowActionType.EAnimation;
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        btnBack = Transform.Find("Back")?.GameObject.GetComponent<Button>();
        scrollRect = Transform.Find("Gallery")?.GameObject.GetComponent<ScrollRect>();
        galleryContent = Transform.Find("Gallery/Viewport/Content");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new UIGameCupSelectMediator(this));
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_CUP_SELECT) is UIGameCupSelectMediator mediator)
        {
            mediator.InitData();
        }
        RemoveClicks();
        for (int i = 0; i < btnModes.Count; i++)
        {
            int index = i;
            System.Action click = () => onClickSelectCup(index);
            btnModes[i].OnClick.AddListener(click);
            _clicks.Add((btnModes[i], click));
        }
        btnBack?.OnClick.RemoveListener(onClickBack);
        btnBack?.OnClick.AddListener(onClickBack);
    }

    public override void OnRemoveListener()
    {
        RemoveClicks();
        btnBack?.OnClick.RemoveListener(onClickBack);
        App.GateManager.removeMediator(MediatorId.MEDIATOR_CUP_SELECT);
        base.OnRemoveListener();
    }

    /// <summary>Scrolls the gallery to a card; nothing for an index without a card.</summary>
    public void ShowItem(int index)
    {
        if (index < 0 || index >= cupItemLists.Count || cupItemLists[index] is not { } card || card.IsDestroyed || scrollRect == null)
        {
            return;
        }
        scrollRect.HorizontalNormalizedPosition = card.Transform.SiblingIndex / (float)cupItemLists.Count;
    }

    /// <summary>A tap on a card; whether it is centred in the gallery is not asked.</summary>
    public void onClickSelectCup(int index)
    {
        if (index < 0 || index >= btnModes.Count || btnModes[index] is not { } button)
        {
            return;
        }
        GameObject obj = button.GameObject;
        if (obj.GetComponent<UIGalleryItem>() == null || obj.GetComponent<UIGameCupSelectItem>() is not { } card)
        {
            return;
        }
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_CUP_SELECT) is UIGameCupSelectMediator mediator)
        {
            mediator.OnClickCupItem(card);
        }
    }

    public void onClickBack()
    {
        HideBack();
        Log.Info("onClickBack");
    }

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        RegisterCloseCallback(_ => App.GateManager.SendNotification(MsgId.MSG_MAIN_APPEAR, null));
        App.AudioMgr?.PlaySound(BackSound);
        Hide();
        return true;
    }

    private void RemoveClicks()
    {
        foreach ((Button button, System.Action click) in _clicks)
        {
            button.OnClick.RemoveListener(click);
        }
        _clicks.Clear();
    }
}
