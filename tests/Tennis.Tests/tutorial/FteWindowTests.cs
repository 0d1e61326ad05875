/*
 * Exercises the tutorial's windows through an FteRig, and in the last test through a whole
 * HeadlessLobby, checking what they show, which calls they make and what is left after they close.
 * Each test owns its rig or lobby and disposes it at the end. The usual path is to show a window
 * or press a button, fetch the resulting window through Opened, and then read its public fields.
 * Windows open, close and animate over frames, so checks on a finished state come only after
 * frames or seconds have run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using EventKit;

namespace Tennis.Tests.tutorial;

public class FteWindowTests
{
    /// <summary>
    /// Each row gives the gesture type, the four expected active flags and the animator state. Type
    /// 3 turns on the finger and both slides at once, while type 4 shows only the tap area and
    /// shares the Tap state with type 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, false, "Tap")]
    [InlineData(1, false, true, false, false, "Left")]
    [InlineData(2, false, false, true, false, "Right")]
    [InlineData(3, true, true, true, false, "Loop")]
    [InlineData(4, false, false, false, true, "Tap")]
    public void The_gesture_window_shows_the_hints_of_its_type_plays_their_animation_and_posts_29_when_open(
        int type, bool finger, bool left, bool right, bool tapArea, string state)
    {
        using var r = new FteRig();
        int posted = 0;
        // Subscribed before the window is shown, so a post made while it opens is counted too.
        // Other event ids add 0.
        App.EventMgr!.PostHandler += (id, _) => posted += id == EventId.FteFirstServeGuideAnimDone ? 1 : 0;
        r.Windows.ShowWindow(EWindowID.EWindowFTEGesture, new UIFteGestureWindowOpenPara { desc = "hint", gestureType = type });
        var w = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        r.Frames(2);
        Assert.Equal((finger, left, right, tapArea),
            (w.transJustFinger!.ActiveSelf, w.transGestureLeft!.ActiveSelf, w.transGestureRight!.ActiveSelf, w.btnTransparent!.GameObject.ActiveSelf));
        Assert.Equal("hint", w.textDesc!.Text);
        Assert.Equal(1, posted);
        Assert.True(w.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Shown again while open, with another type: the new hints and one more 29.
        r.Windows.ShowWindow(EWindowID.EWindowFTEGesture, new UIFteGestureWindowOpenPara { desc = "again", gestureType = 4 });
        // Only the wait matters here. The checks read the earlier reference, so they also require
        // the second ShowWindow to refill the same window instance.
        r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        Assert.Equal((2, "again", true), (posted, w.textDesc.Text, w.btnTransparent.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_back_key_on_the_skip_window_closes_it_with_input_on_and_leaves_the_tutorial_window()
    {
        using var r = new FteRig();
        r.Windows.ShowWindow(EWindowID.EWindowFTEGesture, new UIFteGestureWindowOpenPara { desc = "x", gestureType = 0 });
        var gesture = r.Opened<UIFteGestureWindow>(EWindowID.EWindowFTEGesture);
        // The back key on a tutorial window asks whether to skip.
        Assert.True(r.Windows.GetCurrentPopupWindow()!.HideBack());
        // Asking the question switches input off as the last recorded call; closing it must switch
        // input on again.
        Assert.Equal("input False", r.Practice.Calls[^1]);
        r.Opened<UIFteSkipWindow>(EWindowID.EWindowFTESkip);
        Assert.Equal(EWindowDarkMode.WDM_WITHBG, r.Window<UIFteSkipWindow>(EWindowID.EWindowFTESkip)!.WindowDarkMode);
        // The skip window is now the current popup, so the same HideBack call closes the question
        // instead of asking it.
        Assert.True(r.Windows.GetCurrentPopupWindow()!.HideBack());
        Assert.Equal("input True", r.Practice.Calls[^1]);
        // Closing takes time; after a second the window must be gone from the manager, not just
        // hidden.
        r.Seconds(1f);
        Assert.Null(r.Window<UIFteSkipWindow>(EWindowID.EWindowFTESkip));
        Assert.True(gesture.IsShown);
        Assert.Equal(EWinPopupState.Opened, gesture.WinPopupState);
        Assert.Empty(r.MatchRequests);
    }

    [Fact]
    public void Skipping_a_replay_from_the_settings_records_nothing_and_starts_no_matchmaking()
    {
        using var r = new FteRig(guideStep: 2);
        r.Fte.Init(true);
        // Marks the run as a replay before it starts. The skip has to clear the flag again, as the
        // last check shows.
        r.Fte.IsSettingFte = true;
        r.Fte.StartFte();
        // Two presses are needed: SKIP on the introduction only opens the question, and SKIP in
        // the question ends the run.
        r.Opened<UIFteIntroductionWindow>(EWindowID.EWindowFTEIntroduction).btnSkip!.OnClick.Invoke();
        r.Opened<UIFteSkipWindow>(EWindowID.EWindowFTESkip).btnSkip!.OnClick.Invoke();
        Assert.False(r.Fte.Executing);
        Assert.Empty(r.Log.Steps);
        Assert.Empty(r.MatchRequests);
        Assert.False(r.Fte.IsSettingFte);
    }

    [Fact]
    public void The_circular_overlay_waits_then_shrinks_its_hole_from_one_and_a_half_times_the_targets_radius()
    {
        using var r = new FteRig();
        var overlay = (UIGuideCircleMaskWindow)r.Windows.ShowWindow(EWindowID.EWindowGuideCircleMask)!;
        r.Frames(1);
        Assert.Equal(EWinPopupState.Opened, overlay.WinPopupState);
        UiMaterial mat = overlay.material!;
        Assert.Equal(UiMaterial.HoleCircleShader, mat.Shader);
        var target = new GameObject("Target").AddComponent<RectTransform>();
        target.Transform.SetParent(r.Windows.GetWindowCanvas(EWindowType.WT_POPUP), false);
        target.SizeDelta = new Vector2(80f, 120f);
        target.AnchoredPosition = new Vector2(100f, -50f);
        overlay.ChangeTarget(target);
        // The radius is half the longer side, 120 / 2 = 60, and the hole starts at 1.5 times that,
        // 90.
        Assert.Equal((60f, 90f), (overlay.targetRadius, mat.GetFloat("_Silder")));
        Vector4 c = mat.GetVector("_Center");
        Assert.Equal((100f, -50f), (MathF.Round(c.X), MathF.Round(c.Y)));
        // Three frames fall within the waiting time, so the hole must not have begun to shrink.
        r.Rig.Game.Host.RunFrames(3);
        Assert.Equal(90f, mat.GetFloat("_Silder"));
        r.Seconds(0.6f);
        Assert.Equal(60f, mat.GetFloat("_Silder"), 3);

        // This overload takes a point and a radius directly. The start is 1.5 * 40 = 60, which is
        // also where the previous shrink ended.
        overlay.ChangeTarget(new Vector2(0f, 0f), 40f);
        Assert.Equal(60f, mat.GetFloat("_Silder"));
        r.Seconds(0.6f);
        Assert.Equal(40f, mat.GetFloat("_Silder"), 3);
        overlay.OnRelease();
        Assert.Equal((Vector4.Zero, 0f), (mat.GetVector("_Center"), mat.GetFloat("_Silder")));
    }

    [Fact]
    public void The_settings_tutorial_button_replays_the_tutorial_on_the_practice_court()
    {
        using var lobby = new ui.HeadlessLobby();
        UIPopupSettingWindow settings = lobby.Open<UIPopupSettingWindow>(EWindowID.EWindowPopupSetting);
        settings.btnTuorial!.OnClick.Invoke();
        Assert.True(App.FteMgr!.IsSettingFte);
        // The flag and the script are in place as soon as the button is pressed, but the steps run
        // only once the practice court is up, hence the wait below.
        Assert.Equal(40, App.FteMgr.m_Steps.Count);
        Assert.True(lobby.Until(() => App.FteMgr.Executing), "no tutorial on the practice court");
        Assert.IsType<PracticeMatch>(Match.Current);
        Assert.Equal(FteMgr.Welcome, Assert.IsType<FteIntroductionStep>(App.FteMgr.CurrentStep).m_Introduction);
        // A replay opens with the same welcome as a new player's script but must leave out the
        // congratulation that ends that one.
        Assert.DoesNotContain(App.FteMgr.m_Steps, s => s is FteIntroductionStep { m_Introduction: FteMgr.Congratulations });
    }
}
