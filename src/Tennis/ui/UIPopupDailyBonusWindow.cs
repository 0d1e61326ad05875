using System.Collections.Generic;
using System.Globalization;
using Engine.UI;
using MVC.interfaces;

namespace Tennis;

/// <summary>The daily bonus (window 34): the day's coins; every way of closing it claims them.</summary>
public class UIPopupDailyBonusWindow : UIPopupWindow
{
    public Button? btnClaim;
    public UiText? textMoney;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.EAnimation;
        btnClaim = UiParts.Get<Button>(Transform, "Panel/btnClaim");
        textMoney = UiParts.Get<UiText>(Transform, "Panel/Money");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnClaim?.OnClick.AddListener(OnClickClaim);
    }

    public override void OnRemoveListener()
    {
        btnClaim?.OnClick.RemoveListener(OnClickClaim);
        base.OnRemoveListener();
    }

    /// <summary>The coins of a bonus: the gold rewards summed, other kinds and null entries skipped.</summary>
    public static int CoinsOf(IEnumerable<Reward?> rewards) => ShopTables.SumRewards(rewards, EReward.GOLD);

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (para is IEnumerable<Reward?> rewards)
        {
            UiParts.SetText(textMoney, CoinsOf(rewards).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnClickClaim() => HideBack();

    /// <summary>Claims through the main menu's mediator, then closes; the back key claims as well.</summary>
    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        if (App.GateManager.retrieveMediator(MediatorId.MEDIATOR_MAIN) is MainMediator main)
        {
            main.ClaimDailyBonus();
        }
        App.AudioMgr?.PlaySound("s_menubutton_go");
        Hide();
        return true;
    }
}
