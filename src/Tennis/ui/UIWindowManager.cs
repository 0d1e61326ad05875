using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The game's window manager on the UI root: the window table, the two UI cameras and the three canvases.</summary>
public class UIWindowManager : UIBaseWindowManager
{
    public const string PrefabPathPrefix = "UI/prefabs/";

    private Camera? m_UICamera;
    private Camera? m_PopupCamera;

    /// <summary>The window table; a row without a class belongs to a screen that is not built yet and opens nothing.</summary>
    public static readonly IReadOnlyDictionary<EWindowID, UIWindowRow> Table = BuildTable();

    public Camera? UICamera => m_UICamera ??= FindPart<Camera>("UICamera");

    public Camera? PopupCamera => m_PopupCamera ??= FindPart<Camera>("PopupCamera");

    /// <summary>True while the UI camera has the match look (depth clear, UI layer only).</summary>
    public bool GameCullingMask { get; private set; }

    public override void Init()
    {
        selfTransform = Transform;
        canvasList.Clear();
        foreach (string name in new[] { UIResourceConst.MainCanvas, UIResourceConst.GameCanvas, UIResourceConst.PopupCanvas })
        {
            canvasList.Add(Utils.GetSceneObjectFormParent(Transform, name));
        }
        UnBlockCanvasRaycastsCountList = new int[canvasList.Count];
    }

    public override UIBaseWindow? InitWindow(EWindowID windowID)
    {
        if (!Table.TryGetValue(windowID, out UIWindowRow? row) || row.WindowClass == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "UIWindowManager not found Window {0}", windowID));
            return null;
        }
        if (!GetCanvasIndex(row.Resource, out int canvasIndex))
        {
            Log.Warning("window resource " + row.Resource + " names no canvas");
            return null;
        }
        Transform? canvas = GetWindowCanvas((EWindowType)canvasIndex);
        GameObject? obj = Load(canvas, row);
        if (obj == null)
        {
            return null;
        }
        obj.SetActive(false);
        if (obj.GetComponent(row.WindowClass) is not UIBaseWindow window)
        {
            Log.Warning("window resource " + row.Resource + " has no " + row.WindowClass.Name);
            App.ResMgr?.DestroyResource(obj, true);
            return null;
        }
        window.Create();
        return window;
    }

    /// <summary>The lobby look: the UI camera clears to its colour and draws the UI and the lobby avatar.</summary>
    public void SetCameraCullingMaskMain()
    {
        GameCullingMask = false;
        if (UICamera is { } cam)
        {
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.CullingMask = Layers.GetMask("UI", "Avatar");
            cam.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The match look: the UI camera keeps the court's picture and draws the UI layer only. It is switched off
    /// as well: with no world-space UI it has nothing to draw, and a live camera would stand in for the court's
    /// own where a lookup falls back to any camera.
    /// </summary>
    public void SetCameraCullingMaskGame()
    {
        GameCullingMask = true;
        if (UICamera is { } cam)
        {
            cam.ClearFlags = CameraClearFlags.Depth;
            cam.CullingMask = Layers.GetMask("UI");
            cam.GameObject.SetActive(false);
        }
    }

    // A window template is taken from the UI bundle; before that bundle is loaded, and for the rows that live
    // there, from the built-in resources under UI/prefabs/ (the loading window and the message box are needed
    // before the start-up has loaded the bundle).
    private static GameObject? Load(Transform? canvas, UIWindowRow row)
    {
        ResourceManager? res = App.ResMgr;
        if (res == null || canvas == null)
        {
            return null;
        }
        GameObject? obj = null;
        if (!row.FromBuiltin)
        {
            obj = res.LoadSceneObject(row.Resource, canvas, "", true);
        }
        string builtin = row.Resource.StartsWith(PrefabPathPrefix, StringComparison.Ordinal) ? row.Resource : PrefabPathPrefix + row.Resource;
        return obj ?? res.LoadSceneObject(builtin, canvas, "", false);
    }

    private T? FindPart<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);

    private static Dictionary<EWindowID, UIWindowRow> BuildTable()
    {
        var rows = new UIWindowRow[]
        {
#if DEBUG
            // The developer tools exist in development builds only.
            new(EWindowID.EWindowPopupDebug, UIResourceConst.UIDebug, typeof(UIPopupDebugWindow)),
#else
            new(EWindowID.EWindowPopupDebug, UIResourceConst.UIDebug, null),
#endif
            new(EWindowID.EWindowMain, UIResourceConst.UIMain, typeof(UIMainWindow)),
            new(EWindowID.EWindowGameMatch, UIResourceConst.UIGameMatch, typeof(UIGameModeMatchWindow)),
            new(EWindowID.EWindowGameResult, UIResourceConst.UIGameResult, typeof(UIGameModeResultWindow)),
            new(EWindowID.EWindowScoreboard, UIResourceConst.UIScoreboard, typeof(UIScoreboardWindow)),
            new(EWindowID.EWindowGameNotice, UIResourceConst.UIGameNotice, typeof(UIGameNoticeWindow)),
            new(EWindowID.EWindowGameBottomScore, UIResourceConst.UIGameBottomScore, typeof(UIGameBottomScore)),
            new(EWindowID.EWindowPopupBoxOpen, UIResourceConst.UIBoxOpen, typeof(UIPopupBoxOpenWindow)),
            new(EWindowID.EWindowGameModeSelect, UIResourceConst.UIGameModeSelect, typeof(UIGameModeSelectWindow)),
            new(EWindowID.EWindowGameCupSelect, UIResourceConst.UIGameCupSelect, typeof(UIGameCupSelectWindow)),
            new(EWindowID.EWindowPopupSetting, UIResourceConst.UISetting, typeof(UIPopupSettingWindow)),
            new(EWindowID.EWindowPopupContactUs, UIResourceConst.UIContactUs, typeof(UIPopupContactUs)),
            new(EWindowID.EWindowLoading, UIResourceConst.UILoading, typeof(UILoadingWindow), FromBuiltin: true),
            new(EWindowID.EWindowFTEIntroduction, UIResourceConst.UIFteIntroduction, typeof(UIFteIntroductionWindow)),
            new(EWindowID.EWindowPopupBoxSpeed, UIResourceConst.UIBoxCheckSpeed, typeof(UIPopupBoxCheckSpeedWindow)),
            new(EWindowID.EWindowPopupBoxUnlock, UIResourceConst.UIBoxCheckUnlock, typeof(UIPopupBoxCheckUnlockWindow)),
            new(EWindowID.EWindowPopupBoxFinish, UIResourceConst.UIBoxCheckFinish, typeof(UIPopupBoxCheckFinishWindow)),
            new(EWindowID.EWindowFTEGesture, UIResourceConst.UIFteGesture, typeof(UIFteGestureWindow)),
            new(EWindowID.EWindowFTEShotTeaching, UIResourceConst.UIFteShotTeaching, typeof(UIFteShotTeachingWindow)),
            new(EWindowID.EWindowFTEMoveTeaching, UIResourceConst.UIFteMoveTeaching, typeof(UIFteMoveTeachingWindow)),
            new(EWindowID.EWindowFTECatchTeaching, UIResourceConst.UIFteCatchTeaching, typeof(UIFteCatchTeachingWindow)),
            new(EWindowID.EWindowFTESkip, UIResourceConst.UIFteSkip, typeof(UIFteSkipWindow)),
            new(EWindowID.EWindowGameEquip, UIResourceConst.UIGameEquip, typeof(UIEquipWindow)),
            new(EWindowID.EWindowPopupEquipInfo, UIResourceConst.UIGameEquipItemInfo, typeof(UIPopupEquipInfoWindow)),
            new(EWindowID.EWindowPopupEquipComp, UIResourceConst.UIGameEquipComp, typeof(UIPopupEquipCompWindow)),
            new(EWindowID.EWindowPopupEquipUpgrade, UIResourceConst.UIGameEquipUpgrade, typeof(UIPopupEquipUpgradeWindow)),
            new(EWindowID.EWindowPopupShop, UIResourceConst.UIShop, typeof(UIShopWindow)),
            new(EWindowID.EWindowCommonTitle, UIResourceConst.UICommonTitle, typeof(UICommonTitle)),
#if DEBUG
            new(EWindowID.EWindowGameDebug, UIResourceConst.UIGameDebug, typeof(UIGameDebugWindow)),
#else
            new(EWindowID.EWindowGameDebug, UIResourceConst.UIGameDebug, null),
#endif
            new(EWindowID.EWindowMessageBox, UIResourceConst.UIMessageBox, typeof(UIMessageBox)),
            new(EWindowID.EWindowPopupBoxBuy, UIResourceConst.UIBoxCheckBuy, typeof(UIPopupBoxCheckBuyWindow)),
            new(EWindowID.EwindowPopupShopBuy, UIResourceConst.UIShopBuy, typeof(UIPopupShopBuyWindow)),
            new(EWindowID.EWindowLoadingProgressIndicator, UIResourceConst.UILoadingProgressIndicator, typeof(UILoadingProgressIndicator)),
            new(EWindowID.EWindowPopupDailyBonus, UIResourceConst.UIPopupDailyBonus, typeof(UIPopupDailyBonusWindow)),
            new(EWindowID.EWindowOpponentOffline, UIResourceConst.UIOpponentOffline, typeof(UIOpponentOffline)),
            new(EWindowID.EWindowGuideCircleMask, UIResourceConst.UIGuideCircleMaskWindow, typeof(UIGuideCircleMaskWindow)),
            new(EWindowID.EWindowGuideRectMask, UIResourceConst.UIGuideRectMaskWindow, typeof(UIGuideRectMaskWindow)),
            new(EWindowID.EWindowFTEBoxTips, UIResourceConst.UIFteTipBox, typeof(UIFteBoxTipsWindow)),
            new(EWindowID.EWindowPopupGameSetting, UIResourceConst.UIGameSetting, typeof(UIPopupGameSettingWindow)),
        };
        var table = new Dictionary<EWindowID, UIWindowRow>();
        foreach (UIWindowRow r in rows)
        {
            table[r.Id] = r;
        }
        return table;
    }
}
