/*
 * Gathers the buttons under the gallery's content and turns a click on one into a mode choice.
 * InitUI must run before OnAddListener, because the click handlers are made from the list it
 * fills, and a button's position in that list is its EGameMode value. OnRemoveListener takes the
 * same handlers off again. Leaving, by the back button or the online mode, registers a close
 * callback that leads to the next screen and then hides the window.
 */
using System.Collections.Generic;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The older mode picker (window 9): three modes in a gallery, of which only the online mode leads on, to the cup
/// picker. Nothing in the game opens it.
/// </summary>
public class UIGameModeSelectWindow : UIPopupWindow
{
    public readonly List<Button> btnModes = new();
    public Button? btnBack;

    /// <summary>
    /// Keeps each button with the exact delegate added to it, since RemoveListener needs that same
    /// delegate and a newly written lambda would not match.
    /// </summary>
    private readonly List<(Button Button, System.Action Click)> _clicks = new();

    public override void InitUI()
    {
        m_WindowType = EWindowType.WT_POPUP;
        base.InitUI();
        SHOW_CLIP = UIGameCupSelectWindow.AppearClip;
        HIDE_CLIP = UIGameCupSelectWindow.DisappearClip;
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnBack = Transform.Find("Back")?.GameObject.GetComponent<Button>();
        if (Transform.Find("Gallery/Viewport/Content") is { } content)
        {
            foreach (Transform child in content.Children)
            {
                // A child without a Button is skipped and takes no index, so the order of the
                // remaining buttons decides their modes.
                if (child.GameObject.GetComponent<Button>() is { } b)
                {
                    btnModes.Add(b);
                }
            }
        }
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        for (int i = 0; i < btnModes.Count; i++)
        {
            // Declared inside the loop so that each lambda captures its own value; capturing i
            // would give every button the final count.
            EGameMode mode = (EGameMode)i;
            System.Action click = () => onClickSelectMode(mode);
            btnModes[i].OnClick.AddListener(click);
            _clicks.Add((btnModes[i], click));
        }
        btnBack?.OnClick.AddListener(onClickBack);
    }

    public override void OnRemoveListener()
    {
        base.OnRemoveListener();
        foreach ((Button button, System.Action click) in _clicks)
        {
            button.OnClick.RemoveListener(click);
        }
        _clicks.Clear();
        btnBack?.OnClick.RemoveListener(onClickBack);
    }

    public void onClickBack()
    {
        App.AudioMgr?.PlaySound(UIGameCupSelectWindow.BackSound);
        RegisterCloseCallback(_ => App.GateManager.SendNotification(MsgId.MSG_MAIN_APPEAR, null));
        Hide();
    }

    /// <summary>Only a centred mode is taken; only the online mode leads on.</summary>
    public void onClickSelectMode(EGameMode mode)
    {
        int index = (int)mode;
        // The range is tested first, so the indexing cannot throw; a button with no UIGalleryItem
        // fails the pattern and is ignored like one off centre.
        if (index < 0 || index >= btnModes.Count || btnModes[index].GameObject.GetComponent<UIGalleryItem>() is not { OnCenter: true })
        {
            return;
        }
        switch (mode)
        {
            case EGameMode.EGAME_PVE:
                Log.Info("onClickSelectMode pve");
                break;
            case EGameMode.EGANE_COMING_SOON:
                Log.Info("onClickSelectMode coming soon");
                break;
            case EGameMode.EGAME_PVP:
                Log.Info("onClickSelectMode pvp");
                RegisterCloseCallback(_ => App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameCupSelect, null));
                App.AudioMgr?.PlaySound(UIGameCupSelectMediator.GoSound);
                Hide();
                break;
        }
    }
}
