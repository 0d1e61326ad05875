using Engine.Resources;
using Tennis;

/// <summary>The game's components that templates may name.</summary>
public static class GameComponentTypes
{
    public static void RegisterAll()
    {
        ComponentTypes.Register<UIWindowManager>();
        ComponentTypes.Register<AvatarManager>();
        ComponentTypes.Register<UIMessageBox>();
        ComponentTypes.Register<CharacterViewRef>();
        ComponentTypes.Register<LookAtIK>();
        ComponentTypes.Register<CameraController.Driver>("CameraController");
        ComponentTypes.Register<UIMainWindow>();
#if DEBUG
        ComponentTypes.Register<UIPopupDebugWindow>();
        ComponentTypes.Register<UIGameDebugWindow>();
        ComponentTypes.Register<DebugShowFPS>();
        ComponentTypes.Register<CloseupEditScene>();
        ComponentTypes.Register<CloseupEditUI>();
        ComponentTypes.Register<CloseupCamera>();
#endif
        ComponentTypes.Register<UILoadingWindow>();
        ComponentTypes.Register<UILoadingProgressIndicator>();
        ComponentTypes.Register<CanvasScale>();
        ComponentTypes.Register<UIGalleryItem>();
        ComponentTypes.Register<ScrollHelper>();
        ComponentTypes.Register<SceneLogic>();
        ComponentTypes.Register<UIScoreboardWindow>();
        ComponentTypes.Register<UIGameNoticeWindow>();
        ComponentTypes.Register<UIGameBottomScore>();
        ComponentTypes.Register<UIOpponentOffline>();
        ComponentTypes.Register<UIGameScoreItem>();
        ComponentTypes.Register<CharacterServeTimer>();
        ComponentTypes.Register<PracticePropertyEditor>();
        ComponentTypes.Register<CameraMoveEditor>();
        ComponentTypes.Register<PracticeInputController>();
        ComponentTypes.Register<UIEquipItem>();
        ComponentTypes.Register<UIShopWindow>();
        ComponentTypes.Register<UIShopChest>();
        ComponentTypes.Register<UIShopGold>();
        ComponentTypes.Register<UIShopDiamond>();
        ComponentTypes.Register<UIShopItem>();
        ComponentTypes.Register<UIPopupShopBuyWindow>();
        ComponentTypes.Register<UIPopupSettingWindow>();
        ComponentTypes.Register<UIPopupContactUs>();
        ComponentTypes.Register<UIPopupDailyBonusWindow>();
        ComponentTypes.Register<UIEquipWindow>();
        ComponentTypes.Register<UIEquipPlayerProperty>();
        ComponentTypes.Register<UIEquipItemProperty>();
        ComponentTypes.Register<UIEquipInfo>();
        ComponentTypes.Register<UIPopupEquipInfoWindow>();
        ComponentTypes.Register<UIPopupEquipCompWindow>();
        ComponentTypes.Register<UIPopupEquipUpgradeWindow>();
        ComponentTypes.Register<UIGameCupSelectWindow>();
        ComponentTypes.Register<UIGameCupSelectItem>();
        ComponentTypes.Register<UIGameModeSelectWindow>();
        ComponentTypes.Register<UIGameModeMatchWindow>();
        ComponentTypes.Register<UIPlayerItemBase>();
        ComponentTypes.Register<UIPlayerItemMatching>();
        ComponentTypes.Register<UIGameModeResultWindow>();
        ComponentTypes.Register<UIPlayerItemResult>();
        ComponentTypes.Register<UIPopupGameSettingWindow>();
        ComponentTypes.Register<UICommonTitle>();
        ComponentTypes.Register<UIBoxPanelMain>();
        ComponentTypes.Register<UIBoxPanelItem>();
        ComponentTypes.Register<UIPopupBoxCheckSpeedWindow>();
        ComponentTypes.Register<UIPopupBoxCheckUnlockWindow>();
        ComponentTypes.Register<UIPopupBoxCheckFinishWindow>();
        ComponentTypes.Register<UIPopupBoxCheckBuyWindow>();
        ComponentTypes.Register<UIPopupBoxOpenWindow>();
        ComponentTypes.Register<UIBoxOpenGetItemMoney>();
        ComponentTypes.Register<UIBoxOpenGetItemEquip>();
        ComponentTypes.Register<UIGuideRectMaskWindow>();
        ComponentTypes.Register<UIFteBoxTipsWindow>();
    }
}
