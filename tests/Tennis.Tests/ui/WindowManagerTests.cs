/*
 * Exercises the window manager on a UiWorld, without start-up or server. Most tests register
 * TestPopup factories under real ids, show and close them, and then read the popup stack, the mask
 * alpha and the current id. Others cover failed shows, plain windows, input blocking, canvases,
 * cameras and the window table. The last theory loads the real bundle first and opens built
 * windows from their own resources.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.ui;

public sealed class WindowManagerTests
{
    /// <summary>
    /// Real ids used only as labels: tests that need a popup put a TestPopup factory behind them,
    /// so the screen an id normally opens plays no part.
    /// </summary>
    private const EWindowID A = EWindowID.EWindowPopupSetting;
    private const EWindowID B = EWindowID.EWindowPopupContactUs;
    private const EWindowID C = EWindowID.EWindowPopupShop;

    [Fact]
    public void Two_dim_popups_the_lower_mask_clears_while_the_upper_is_open_and_returns_at_155()
    {
        using var w = new UiWorld();
        w.Popup(A, EWindowDarkMode.WDM_WITHBG);
        w.Popup(B, EWindowDarkMode.WDM_WITHBG);
        w.Show(A);
        Assert.Equal(150, w.Windows.GetMaskAlpha(A));
        w.Show(B);
        // Only the upper popup darkens the screen; two masks at once would dim the lower layers
        // twice.
        Assert.Equal(0, w.Windows.GetMaskAlpha(A));
        Assert.Equal(150, w.Windows.GetMaskAlpha(B));
        Assert.Equal(B, w.Windows.CurrentPopupID);
        Assert.Equal(A, w.Windows.LastPopupID);
        w.Windows.CloseWindow(B);
        // A mask that comes back gets 155, not the 150 of its first showing, so the two values
        // tell a return from a first show.
        Assert.Equal(155, w.Windows.GetMaskAlpha(A));
        // -1 means there is no mask to report for the id, unlike 0, which is a mask that is there
        // but clear.
        Assert.Equal(-1, w.Windows.GetMaskAlpha(B));
        Assert.Equal(A, w.Windows.CurrentPopupID);
    }

    [Fact]
    public void A_popup_without_mask_over_a_dim_one_leaves_it_at_150_until_it_closes()
    {
        using var w = new UiWorld();
        w.Popup(A, EWindowDarkMode.WDM_WITHBG);
        w.Popup(B, EWindowDarkMode.WDM_NONE);
        w.Show(A);
        w.Show(B);
        // B brings no mask of its own, so clearing A's would leave the screen undimmed.
        Assert.Equal(150, w.Windows.GetMaskAlpha(A));
        w.Windows.CloseWindow(B);
        // The return value of 155 is set when the upper popup closes, even though this mask was
        // never cleared.
        Assert.Equal(155, w.Windows.GetMaskAlpha(A));
    }

    [Fact]
    public void Closing_from_the_middle_of_the_stack_keeps_the_current_popup()
    {
        using var w = new UiWorld();
        w.Popup(A, EWindowDarkMode.WDM_WITHBG);
        w.Popup(B, EWindowDarkMode.WDM_WITHBG);
        w.Popup(C, EWindowDarkMode.WDM_WITHBG);
        w.Show(A);
        w.Show(B);
        w.Show(C);
        w.Windows.CloseWindow(B);
        Assert.Equal(C, w.Windows.CurrentPopupID);
        // The list holds the popups beneath the current one, so C is not in it and only A is left
        // once B is gone.
        Assert.Equal(new[] { A }, w.Windows.PopupIDList);
        Assert.Equal(A, w.Windows.LastPopupID);
        // The mask rule looks at the popup beneath the top one when the close began (B itself): A stays clear
        // under the dim C, and darkens again only when C closes.
        Assert.Equal(0, w.Windows.GetMaskAlpha(A));
        w.Windows.CloseWindow(C);
        Assert.Equal(A, w.Windows.CurrentPopupID);
        Assert.Equal(155, w.Windows.GetMaskAlpha(A));
        w.Windows.CloseWindow(A);
        // With the last popup closed the manager has no current window, and its current id goes
        // back to EWindowInvalid.
        Assert.Null(w.Windows.GetCurrentPopupWindow());
        Assert.Equal(EWindowID.EWindowInvalid, w.Windows.CurrentPopupID);
    }

    [Fact]
    public void Showing_a_popup_while_it_closes_takes_it_off_the_stack_first_so_it_is_there_once()
    {
        using var w = new UiWorld();
        w.Popup(A, EWindowDarkMode.WDM_WITHBG);
        // The scale action gives this popup a closing animation, so Hide leaves it in Closing for
        // some frames and the test can show it again within them.
        w.Popup(B, EWindowDarkMode.WDM_WITHBG, EWindowActionType.ECenterScale);
        w.Show(A);
        TestPopup b = w.Show(B);
        // Lets the opening animation finish before the popup is hidden.
        w.Host.RunFrames(12);
        b.Hide();
        Assert.Equal(EWinPopupState.Closing, b.WinPopupState);
        Assert.Same(b, w.Show(B));
        Assert.Equal(B, w.Windows.CurrentPopupID);
        // Had the closing popup stayed on the stack, B would appear here beneath itself.
        Assert.Equal(new[] { A }, w.Windows.PopupIDList);
        Assert.Equal(150, w.Windows.GetMaskAlpha(B));
        Assert.Equal(0, w.Windows.GetMaskAlpha(A));
        // The same instance is shown again, so its one-time set-up must not run a second time.
        Assert.Equal(1, b.InitUICount);
    }

    [Fact]
    public void An_id_without_a_window_answers_null_with_the_warning_and_the_error_and_changes_nothing()
    {
        using var w = new UiWorld();
        using var log = new LogCapture();
        // This id has no row in the window table, as the table test below confirms, and no factory
        // is registered for it here.
        Assert.Null(w.Windows.ShowWindow(EWindowID.EWindowPopupBoxBuyTime, null));
        Assert.Contains("UIWindowManager not found Window EWindowPopupBoxBuyTime", log.Of(LogType.Warning));
        Assert.Contains("InitWindow EWindowPopupBoxBuyTime fail!", log.Of(LogType.Error));
        // A screen whose class is not built yet answers the same way.
        Assert.Null(w.Windows.ShowWindow(EWindowID.EWindowPopupShop, null));
        Assert.Equal(EWindowID.EWindowInvalid, w.Windows.CurrentPopupID);
        // A failed show must not leave an input block behind, or the popup canvas would stay deaf
        // to touches.
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_POPUP));
    }

    [Fact]
    public void A_plain_window_hidden_is_destroyed_and_a_later_show_makes_a_new_one()
    {
        using var w = new UiWorld();
        w.Windows.Factories[EWindowID.EWindowGameResult] = () => new GameObject("plain").AddComponent<TestPlainWindow>();
        UIBaseWindow first = w.Windows.ShowWindow(EWindowID.EWindowGameResult)!;
        Assert.Equal(EWindowType.WT_ALL, first.WindowType);
        // A plain window does not enter the popup stack, so no popup becomes current.
        Assert.Equal(EWindowID.EWindowInvalid, w.Windows.CurrentPopupID);
        w.Windows.CloseWindow(EWindowID.EWindowGameResult);
        // The manager forgets the window at once, but the object itself is destroyed only when a
        // frame has run.
        Assert.Null(w.Windows.GetWindowByID(EWindowID.EWindowGameResult));
        w.Host.RunFrames(1);
        Assert.True(first.IsDestroyed);
        UIBaseWindow second = w.Windows.ShowWindow(EWindowID.EWindowGameResult)!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Input_block_counts_never_go_below_zero_and_switch_the_canvas_groups()
    {
        using var w = new UiWorld();
        // True lets input through and takes one off the count, false blocks and adds one.
        // Releasing canvases that were not blocked must leave the count at 0, or the next block
        // would only bring it back to 0 and have no effect.
        w.Windows.BlockCanvasRaycasts(EWindowType.WT_ALL, true, false);
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_MAIN));
        w.Windows.BlockCanvasRaycasts(EWindowType.WT_MAIN, false, true);
        Assert.Equal(1, w.Windows.GetBlockCount(EWindowType.WT_MAIN));
        // Blocking the main canvas leaves the game canvas alone, both in its count and in its
        // canvas group.
        Assert.Equal(0, w.Windows.GetBlockCount(EWindowType.WT_GAME));
        Assert.False(w.Windows.GetWindowCanvas(EWindowType.WT_MAIN)!.GameObject.GetComponent<Engine.UI.CanvasGroup>()!.BlocksRaycasts);
        Assert.True(w.Windows.GetWindowCanvas(EWindowType.WT_GAME)!.GameObject.GetComponent<Engine.UI.CanvasGroup>()!.BlocksRaycasts);
        Assert.Null(w.Windows.GetWindowCanvas(EWindowType.WT_MAX));
    }

    [Fact]
    public void The_canvas_pair_shows_one_and_hides_the_other()
    {
        using var w = new UiWorld();
        // Hiding the main canvas also shows the game canvas, and the second call reverses both.
        w.Windows.SetWindowCanvasVisible(EWindowType.WT_MAIN, false, true);
        Assert.False(w.Windows.GetWindowCanvas(EWindowType.WT_MAIN)!.GameObject.ActiveSelf);
        Assert.True(w.Windows.GetWindowCanvas(EWindowType.WT_GAME)!.GameObject.ActiveSelf);
        w.Windows.SetWindowCanvasVisible(EWindowType.WT_MAIN, true, true);
        Assert.True(w.Windows.GetWindowCanvas(EWindowType.WT_MAIN)!.GameObject.ActiveSelf);
        Assert.False(w.Windows.GetWindowCanvas(EWindowType.WT_GAME)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lobby_look_lets_the_UI_camera_clear_and_draw_the_avatar_and_the_match_look_leaves_the_court_alone()
    {
        using var w = new UiWorld();
        Camera ui = w.Windows.UICamera!;
        Assert.NotNull(w.Windows.PopupCamera);
        // The UI camera starts switched off; only the lobby look turns it on.
        Assert.False(ui.GameObject.ActiveSelf);
        w.Windows.SetCameraCullingMaskMain();
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Equal(CameraClearFlags.SolidColor, ui.ClearFlags);
        Assert.Equal(Layers.GetMask("UI", "Avatar"), ui.CullingMask);
        w.Windows.SetCameraCullingMaskGame();
        Assert.False(ui.GameObject.ActiveSelf);
        // The match look also resets the clear flags and the mask, so nothing of the lobby look is
        // left over when the camera is next switched on.
        Assert.Equal(CameraClearFlags.Depth, ui.ClearFlags);
        Assert.Equal(Layers.GetMask("UI"), ui.CullingMask);
    }

    /// <summary>
    /// Only plain digits naming an existing canvas count, here 0 to 2. A sign, a space, a letter,
    /// 3, or a number too large for an int is refused without an exception, and a refused name
    /// always reports index 0.
    /// </summary>
    [Theory]
    [InlineData("UIMain_0", true, 0)]
    [InlineData("UIScoreboard_1", true, 1)]
    [InlineData("UI/prefabs/UILoading_2", true, 2)]
    [InlineData("UIGuideRectMaskWindow_2", true, 2)]
    [InlineData("NoCanvas", false, 0)]
    [InlineData("UIBad_x", false, 0)]
    [InlineData("UIBad_3", false, 0)]
    [InlineData("UIBad_-1", false, 0)]
    [InlineData("UIBad_ 1", false, 0)]
    [InlineData("UIBad_99999999999999", false, 0)]
    [InlineData("", false, 0)]
    public void GetCanvasIndex_reads_the_number_after_the_last_underscore_and_refuses_anything_else(string name, bool ok, int index)
    {
        Assert.Equal(ok, UIBaseWindowManager.GetCanvasIndex(name, out int got));
        Assert.Equal(index, got);
    }

    [Fact]
    public void The_window_table_numbers_the_ids_and_its_rows_are_named_for_their_canvas()
    {
        Assert.Equal(-1, (int)EWindowID.EWindowInvalid);
        Assert.Equal(0, (int)EWindowID.EWindowPopupDebug);
        Assert.Equal(40, (int)EWindowID.EWindowCount);
        // The ids run from 0 to 39, which makes 40, and one of them has no row: the id checked on
        // the next line.
        Assert.Equal(39, UIWindowManager.Table.Count);
        Assert.False(UIWindowManager.Table.ContainsKey(EWindowID.EWindowPopupBoxBuyTime));
        foreach (UIWindowRow row in UIWindowManager.Table.Values)
        {
            // The resource name is the failure message, so a badly named row identifies itself.
            Assert.True(UIBaseWindowManager.GetCanvasIndex(row.Resource, out _), row.Resource);
        }
    }

    /// <summary>
    /// The columns are the id, window type, mask and opening action. The last two exist only on
    /// popups, so for the main window they are not compared.
    /// </summary>
    public static TheoryData<EWindowID, EWindowType, EWindowDarkMode, EWindowActionType> BuiltWindows => new()
    {
        { EWindowID.EWindowMessageBox, EWindowType.WT_POPUP, EWindowDarkMode.WDM_WITHBG, EWindowActionType.EAnimation },
        { EWindowID.EWindowLoading, EWindowType.WT_POPUP, EWindowDarkMode.WDM_NONE, EWindowActionType.ENone },
        { EWindowID.EWindowLoadingProgressIndicator, EWindowType.WT_POPUP, EWindowDarkMode.WDM_WITHBG, EWindowActionType.ENone },
        { EWindowID.EWindowMain, EWindowType.WT_ALL, EWindowDarkMode.WDM_NONE, EWindowActionType.ENone },
    };

    [Theory]
    [MemberData(nameof(BuiltWindows))]
    public void Each_built_window_loads_from_its_resource_onto_its_canvas_with_its_kind(EWindowID id, EWindowType type, EWindowDarkMode mask, EWindowActionType action)
    {
        using var w = new UiWorld();
        // Has to come before ShowWindow, because the windows are built from resources in this
        // bundle.
        LoadUiBundle(w);
        UIBaseWindow window = w.Windows.ShowWindow(id, null)!;
        Assert.NotNull(window);
        Assert.Equal(type, window.WindowType);
        // The canvas comes from the number at the end of the resource name, not from the window
        // type: the main window has type WT_ALL but still sits on one particular canvas.
        UIBaseWindowManager.GetCanvasIndex(UIWindowManager.Table[id].Resource, out int canvas);
        Assert.Same(w.Windows.GetWindowCanvas((EWindowType)canvas), window.Transform.Parent);
        if (window is UIPopupWindow popup)
        {
            Assert.Equal(mask, popup.WindowDarkMode);
            Assert.Equal(action, popup.WindowActionType);
        }
        Assert.False(window.IsResident);
    }

    /// <summary>Loads the window bundle as the start-up does.</summary>
    internal static void LoadUiBundle(UiWorld w)
    {
        BundleKit.BundleMgr bundles = new GameObject("BundleMgr").AddComponent<BundleKit.BundleMgr>();
        // Keeps the bundle manager alive when the scene changes, as UiWorld does for the UI root.
        bundles.GameObject.DontDestroyOnLoad();
        BundleKit.BundleMgr.SetDevelopmentAssetBundleServer();
        App.State.BundleMgr = bundles;
        // The resource manager gets its bundle source before its own Init runs below.
        App.ResMgr!.BundleManager = bundles;
        bundles.Initialize();
        // Init of the resource manager waits until the bundle tasks are done. Both waits have a
        // frame limit, so a load that never ends fails here and not later as a missing window.
        Assert.True(w.Host.RunUntil(() => bundles.InitTaskCount == 0, 200));
        App.ResMgr.Init();
        Assert.True(w.Host.RunUntil(() => App.ResMgr.IsInit, 400));
    }
}
