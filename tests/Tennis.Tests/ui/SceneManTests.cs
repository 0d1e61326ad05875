/*
 * Exercises scene switching: SwitchScene records the new kind, sets ProgressMask to the conditions
 * to wait for, and puts up a loading window. CheckProgressMask clears bits as the conditions are
 * met; at zero CurrentWindow is released, and the loading popup closes a frame or two later. The
 * tests assign CurrentSceneType directly to choose the starting kind, since the pair of kinds
 * decides which conditions apply. Refused switches, the time limit and a scene load held back
 * until the switch is ready are covered too.
 */
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.ui;

public sealed class SceneManTests
{
    [Fact]
    public void A_switch_to_the_current_kind_does_nothing_not_even_a_log_line()
    {
        using var w = new UiWorld();
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOBBY;
        // Opened after the world is built, so that Assert.Empty sees the lines of the switch
        // alone.
        using var log = new LogCapture();
        w.Scenes.SwitchScene(ESceneType.SCENE_LOBBY, SceneName.SCENE_GAME_1);
        Assert.Empty(log.Lines);
        Assert.Equal(ESceneType.SCENE_INVALID, w.Scenes.LastSceneType);
    }

    [Fact]
    public void A_scene_without_a_bundle_and_a_pair_without_a_switch_are_refused_without_throwing()
    {
        using var w = new UiWorld();
        using var log = new LogCapture();
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOBBY;
        // An unknown scene name is turned down before the kind changes, so the lobby stays
        // current.
        w.Scenes.SwitchScene(ESceneType.SCENE_GAME, "court01");
        Assert.Contains("bundleName is null sceneName:court01", log.Of(LogType.Warning));
        Assert.Equal(ESceneType.SCENE_LOBBY, w.Scenes.CurrentSceneType);
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOGIN;
        w.Scenes.SwitchScene(ESceneType.SCENE_GAME);
        // Here the kind does change, but login to game has no switch of its own, so no loading
        // window appears.
        Assert.Equal(ESceneType.SCENE_GAME, w.Scenes.CurrentSceneType);
        Assert.Null(w.Scenes.CurrentWindow);
        Assert.Null(w.Windows.GetCurrentPopupWindow());
    }

    [Fact]
    public void Leaving_a_match_waits_for_nothing_and_the_ready_step_runs_after_the_switch_has_returned()
    {
        using var w = new UiWorld();
        w.Scenes.CurrentSceneType = ESceneType.SCENE_GAME;
        w.Scenes.SwitchScene(ESceneType.SCENE_LOBBY);
        Assert.Equal(0u, w.Scenes.ProgressMask);
        Assert.Null(w.Scenes.CurrentWindow);
        UIPopupWindow loading = w.Windows.GetPopupWindowByID(EWindowID.EWindowLoading)!;
        // The mask is zero and CurrentWindow already null, yet the popup is still open: closing it
        // is left to a later frame, after SwitchScene has returned to its caller.
        Assert.Equal(EWinPopupState.Opened, loading.WinPopupState);
        w.Host.RunFrames(2);
        Assert.Equal(EWinPopupState.Closed, loading.WinPopupState);
        Assert.Null(w.Windows.GetCurrentPopupWindow());
        // Faded out whole, its texts too, before it goes.
        w.Host.RunFrames(18);
        // Closed is a state, not the end of the object: 20 frames after the switch it is still
        // there with its graphics at alpha 0, and by frame 42 it is destroyed.
        Assert.False(loading.IsDestroyed);
        Assert.All(loading.GameObject.GetComponentsInChildren<Engine.UI.Graphic>(), g => Assert.Equal(0f, g.Color.W));
        w.Host.RunFrames(22);
        Assert.True(loading.IsDestroyed);
    }

    [Fact]
    public void The_login_waits_for_every_condition_and_clearing_one_twice_changes_nothing()
    {
        using var w = new UiWorld();
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOGIN;
        w.Scenes.SwitchScene(ESceneType.SCENE_LOBBY);
        Assert.Equal(59u, w.Scenes.ProgressMask);
        UILoadingWindow loading = w.Scenes.CurrentWindow!;
        // GET_BOX_MASK comes twice on purpose: clearing by subtraction or by toggling would spoil
        // the mask the second time. From 59 the four different bits take away 27, which leaves 32.
        foreach (ESceneMask bit in new[] { ESceneMask.GET_BOX_MASK, ESceneMask.GET_BOX_MASK, ESceneMask.GET_BAG_MASK, ESceneMask.CHARACTER_LOADER_MASK, ESceneMask.DAILY_BONUS_MASK })
        {
            w.Scenes.CheckProgressMask(bit);
            // Gives the deferred closing step a chance to run, so a window released too early
            // would be noticed.
            w.Host.RunFrames(2);
            Assert.Same(loading, w.Scenes.CurrentWindow);
        }
        Assert.Equal(32u, w.Scenes.ProgressMask);
        w.Scenes.CheckProgressMask(ESceneMask.CHECK_FORCE_UPDATE_MASK);
        Assert.Null(w.Scenes.CurrentWindow);
        w.Host.RunFrames(2);
        Assert.Equal(EWinPopupState.Closed, loading.WinPopupState);
    }

    [Fact]
    public void A_condition_that_never_comes_ends_in_the_connection_lost_box_after_the_time_limit()
    {
        using var w = new UiWorld();
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOGIN;
        w.Scenes.SwitchScene(ESceneType.SCENE_LOBBY);
        // Leaves CHECK_FORCE_UPDATE_MASK set, so the switch can end only through the time limit.
        w.Scenes.CheckProgressMask(ESceneMask.GET_BOX_MASK | ESceneMask.GET_BAG_MASK | ESceneMask.CHARACTER_LOADER_MASK | ESceneMask.DAILY_BONUS_MASK);
        int frames = (int)(SceneMan.ConditionTimeLimit * 30f);
        // Stops 10 frames short of the limit, counted at 30 frames a second; the 30 frames that
        // follow end 20 past it.
        w.Host.RunFrames(frames - 10);
        Assert.Null(PopupMan.Current);
        w.Host.RunFrames(30);
        Assert.Equal(PopupMan.NetworkErrorText, PopupMan.Current!.Message);
    }

    [Fact]
    public void A_held_scene_load_never_reports_ready_below_0_99_and_activates_only_when_the_switch_is_ready()
    {
        using var w = new UiWorld();
        int built = 0;
        w.Host.Scenes.Register(SceneName.SCENE_GAME_1, _ => built++);
        w.Scenes.CurrentSceneType = ESceneType.SCENE_LOBBY;
        w.Scenes.SwitchScene(ESceneType.SCENE_GAME);
        UILoadingWindow loading = w.Scenes.CurrentWindow!;
        // The court's bundle step is the bundle manager's; start the held load as its callback would.
        App.State.TaskMgr = new GameObject("TaskMgr").AddComponent<TaskMgr>();
        loading.onSceneBundle(SceneName.SCENE_GAME_1);
        // Replaces the conditions of the switch with the load alone, so that the end of the load
        // decides when the switch is ready.
        w.Scenes.ProgressMask = (uint)ESceneMask.SCENE_LOADED_MASK;
        float last = 0f;
        // The cap of 400 frames turns a load that never finishes into a failed assertion below
        // instead of an endless loop.
        for (int i = 0; i < 400 && !loading.IsSceneLoadFinished; i++)
        {
            w.Host.RunFrames(1);
            Assert.True(loading.CurProgress >= last, "progress went back");
            last = loading.CurProgress;
            Assert.Equal(loading.IsSceneLoadFinished, loading.CurProgress > 0.99f);
            // The registered builder must not run while the load is held; it runs once, after the
            // mask has reached zero.
            Assert.Equal(0, built);
        }
        Assert.True(loading.IsSceneLoadFinished);
        Assert.Equal(0u, w.Scenes.ProgressMask);
        w.Host.RunFrames(5);
        Assert.Equal(1, built);
        Assert.False(w.Windows.IsCanvasVisible(EWindowType.WT_MAIN));
        Assert.True(w.Windows.IsCanvasVisible(EWindowType.WT_GAME));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 86.60254f)]
    [InlineData(100f, 100f)]
    public void The_shown_percentage_runs_fast_first(float real, float shown) =>
        Assert.Equal(shown, UILoadingWindow.getShowingPercent(real), 3);
}
