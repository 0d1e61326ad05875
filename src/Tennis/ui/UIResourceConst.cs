/// <summary>Names of the window resources, the UI root's parts and the window parts that screens load themselves.</summary>
public static class UIResourceConst
{
    /// <summary>
    /// These two values carry their folder, "UIKit/", as part of the string. The compiler checks
    /// none of the strings in this class, so a mistyped one shows up only when the name is looked
    /// up.
    /// </summary>
    public const string UIManage = "UIKit/UIManage";
    /// <summary>
    /// The spelling "Drak" is in the value as well as in the constant's name; changing it in the
    /// string changes which resource is asked for.
    /// </summary>
    public const string DrakMask = "UIKit/TAVUDrakMask";
    public const string MainCanvas = "UIMainCanvas";
    public const string GameCanvas = "UIGameCanvas";
    public const string PopupCanvas = "UIPopupCanvas";

    /// <summary>
    /// From here to UIGameSetting a value ends in the constant's name, an underscore and a digit.
    /// The digit differs between windows (UIMain_0, UIScoreboard_1, UIDebug_2), so it cannot be
    /// worked out from the name and has to be copied from the resource.
    /// </summary>
    public const string UIDebug = "UIDebug_2";
    public const string UIMain = "UIMain_0";
    public const string UIGameMatch = "UIGameMatch_2";
    public const string UIGameResult = "UIGameResult_0";
    public const string UIBoxBuyTime = "UIBoxBuyTime_2";
    public const string UIScoreboard = "UIScoreboard_1";
    public const string UIGameNotice = "UIGameNotice_1";
    public const string UIGameBottomScore = "UIGameBottomScore_2";
    public const string UIBoxOpen = "UIBoxOpen_2";
    public const string UIGameModeSelect = "UIGameModeSelect_2";
    public const string UIGameCupSelect = "UIGameCupSelect_2";
    /// <summary>
    /// Easily confused with UIGameSetting further down; both are plain strings, so swapping them
    /// still compiles.
    /// </summary>
    public const string UISetting = "UISetting_2";
    public const string UIContactUs = "UIContactUs_2";
    /// <summary>
    /// Unlike its neighbours this value includes a folder path, so code that puts a folder in front
    /// of the other names must not do so here.
    /// </summary>
    public const string UILoading = "UI/prefabs/UILoading_2";
    public const string UIFteIntroduction = "UIFteIntroduction_2";
    public const string UIBoxCheckSpeed = "UIBoxCheckSpeed_2";
    public const string UIBoxCheckUnlock = "UIBoxCheckUnlock_2";
    public const string UIBoxCheckFinish = "UIBoxCheckFinish_2";
    public const string UIFteGesture = "UIFteGesture_2";
    public const string UIFteShotTeaching = "UIFteShotTeaching_2";
    public const string UIFteMoveTeaching = "UIFteMoveTeaching_2";
    public const string UIFteCatchTeaching = "UIFteCatchTeaching_2";
    public const string UIFteSkip = "UIFteSkip_2";
    public const string UIGameEquip = "UIGameEquip_2";
    public const string UIGameEquipItemInfo = "UIGameEquipItemInfo_2";
    public const string UIGameEquipComp = "UIGameEquipComp_2";
    public const string UIGameEquipUpgrade = "UIGameEquipUpgrade_2";
    public const string UIShop = "UIShop_2";
    public const string UICommonTitle = "UICommonTitle_0";
    public const string UIGameDebug = "UIGameDebug_1";
    public const string UIMessageBox = "UIMessageBox_2";
    public const string UIBoxCheckBuy = "UIBoxCheckBuy_2";
    public const string UIShopBuy = "UIShopBuy_2";
    public const string UILoadingProgressIndicator = "UILoadingProgressIndicator_2";
    public const string UIPopupDailyBonus = "UIPopupDailyBonus_2";
    public const string UIOpponentOffline = "UIOpponentOffline_2";
    public const string UIGuideCircleMaskWindow = "UIGuideCircleMaskWindow_2";
    public const string UIGuideRectMaskWindow = "UIGuideRectMaskWindow_2";
    public const string UIFteTipBox = "UIFteTipBox_2";
    public const string UIGameSetting = "UIGameSetting_2";

    /// <summary>
    /// The values in this last group equal their constants' names, with neither folder nor digit.
    /// Renaming a constant does not change its string.
    /// </summary>
    public const string UIBoxOpenItemEquip = "UIBoxOpenItemEquip";
    public const string UIGameCupSelectItem = "UIGameCupSelectItem";
    public const string UIGameEquipItem = "UIGameEquipItem";
    public const string UIGameEquipProInfo = "UIGameEquipProInfo";
    public const string UIFingerAction = "UIFingerAction";
    public const string UIGameScoreItem = "UIGameScoreItem";
}
