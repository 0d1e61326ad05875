/*
 * Drives the in-match windows with hand-built match state and checks what their labels and objects
 * show. The nested Windows fixture sets up a rig, a referee for peers 1 and 2 and a room naming
 * them Ann and Bob, and hands them to App and Match before a window opens. A typical test shows a
 * window, changes the referee or the room, sends a notification and reads the texts, since a
 * changed score is drawn when its notification arrives. Seconds advances the game in fixed frames,
 * so a duration is checked just before and just after its end.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tennis.Tests.match;

namespace Tennis.Tests.ui;

/// <summary>The scoreboard, the notices, the score panel and the offline popup, fed as a match feeds them.</summary>
public class MatchWindowsTests
{
    /// <summary>
    /// The peer ids must agree across the clock, the referee, the room and GameMgr: 1 is this side
    /// and 2 the opponent, the order in which the tests expect names and scores.
    /// </summary>
    private sealed class Windows : IDisposable
    {
        public Windows()
        {
            // Built first, because the lines below use App's managers at once. The 0.05 must stay
            // equal to the divisor in Seconds, or the durations in the tests no longer mean
            // seconds.
            Rig = new MatchRig(0.05);
            LockStepMgr clock = App.LockStepMgr!;
            clock.SelfPeerId = 1;
            clock.PeerIds.Clear();
            clock.PeerIds.Add(2);
            Match = new Match();
            Match.m_Instance = Match;
            Match.m_AudioPlayer = new MatchAudioPlayer();
            Referee = new MatchReferee { Owner = null };
            Referee.Init(1, 2);
            // With this side serving first, MSG_BEGIN_SERVE gives "YOU SERVE" and the scoreboard
            // opens with ServeIcon1 active.
            Referee.FirstServeId = 1;
            Match.m_Referee = Referee;
            Room = new MatchRoom();
            Room.m_SelfInfo.m_PlayerInfo = new Player { Pid = 1, Name = "Ann" };
            Room.m_SelfInfo.pid = 1;
            Room.m_OpponentInfo.m_PlayerInfo = new Player { Pid = 2, Name = "Bob" };
            Room.m_OpponentInfo.pid = 2;
            App.GameMgr!.Room = Room;
            App.GameMgr.m_PlayerId = 1;
            App.UIWindowManager!.SetWindowCanvasVisible(EWindowType.WT_MAIN, false, true);
        }

        public MatchRig Rig { get; }

        public Match Match { get; }

        public MatchReferee Referee { get; }

        public MatchRoom Room { get; }

        public UIBaseWindowManager Manager => App.UIWindowManager!;

        /// <summary>
        /// The cast throws when the id opens a window of another type. A null from ShowWindow
        /// passes through and fails at the caller's first use.
        /// </summary>
        public T Show<T>(EWindowID id, object? para = null) where T : UIBaseWindow => (T)Manager.ShowWindow(id, para)!;

        /// <summary>
        /// Tests assert right after this call without running a frame, so they rely on the windows
        /// handling a notification before it returns.
        /// </summary>
        public void Notify(uint id, object? body = null) => App.GateManager.SendNotification(id, body);

        /// <summary>
        /// Converts seconds to whole frames: 2 s is 40 frames and 0.15 s is 3. Rounding keeps a
        /// float quotient just under a whole number from losing a frame; anything under half a
        /// frame runs none.
        /// </summary>
        public void Seconds(float s) => Rig.Game.Host.RunFrames((int)MathF.Round(s / 0.05f));

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The nine points go to 40-40 after the sixth, then advantage to peer 1, back to 40-40, and
    /// advantage to peer 2. The score is read after every point, so a wrong step in between fails
    /// too.
    /// </summary>
    [Fact]
    public void At_deuce_both_show_40_the_advantage_shows_Adv_and_losing_it_goes_back_to_40()
    {
        using var w = new Windows();
        UIScoreboardWindow board = w.Show<UIScoreboardWindow>(EWindowID.EWindowScoreboard);
        Assert.Equal(("Ann", "Bob"), (board.PlayerName!.Text, board.OpponentName!.Text));
        Assert.Equal(("0", "0"), Points(board));
        var seen = new List<(string, string)>();
        foreach (uint scorer in new uint[] { 1, 2, 1, 2, 1, 2, 1, 2, 2 })
        {
            w.Referee.AddScore(scorer);
            w.Notify(MsgId.MSG_POINT_CHANGED);
            seen.Add(Points(board));
        }
        Assert.Equal(new[]
        {
            ("15", "0"), ("15", "15"), ("30", "15"), ("30", "30"), ("40", "30"), ("40", "40"),
            ("Adv", "40"), ("40", "40"), ("40", "Adv"),
        }, seen);
    }

    /// <summary>
    /// The referee is changed without a notification first, so each later assert shows which
    /// message refreshes which part of the board.
    /// </summary>
    [Fact]
    public void Games_follow_their_notification_a_new_set_clears_them_and_the_serve_marker_moves_only_with_points()
    {
        using var w = new Windows();
        UIScoreboardWindow board = w.Show<UIScoreboardWindow>(EWindowID.EWindowScoreboard);
        Assert.True(board.ServeIcon1!.GameObject.ActiveSelf);
        // The point goes to the next server (one serve per point here), shown only with the point's notification.
        w.Referee.AddScore(1);
        w.Referee.m_GameScores[1] = 3;
        w.Referee.m_GameScores[2] = 2;
        w.Notify(MsgId.MSG_GAME_SCORE_CHANGED);
        Assert.Equal(("3", "2"), (board.PlayerGame1!.Text, board.OpponentGame1!.Text));
        // The referee still holds 3 and 2 games here, yet the board must show 0 and 0. The point
        // scored above also stays undrawn, with the serve marker on this side, until
        // MSG_POINT_CHANGED.
        w.Notify(MsgId.MSG_SET_SCORE_CHANGED);
        Assert.Equal(("0", "0"), (board.PlayerGame1.Text, board.OpponentGame1.Text));
        Assert.Equal(("0", "0"), Points(board));
        Assert.True(board.ServeIcon1.GameObject.ActiveSelf);
        w.Notify(MsgId.MSG_POINT_CHANGED);
        Assert.Equal(("15", "0"), Points(board));
        Assert.Equal((false, true), (board.ServeIcon1.GameObject.ActiveSelf, board.ServeIcon2!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The first banner starts at 0 s and the second at 2 s. The board is still showing at 3.9 s
    /// and hidden at 4.1 s, so the first banner's four seconds decide, although the second is then
    /// only 2.1 s old.
    /// </summary>
    [Fact]
    public void The_key_point_banner_stays_four_seconds_and_an_earlier_banner_still_hides_at_its_time()
    {
        using var w = new Windows();
        UIScoreboardWindow board = w.Show<UIScoreboardWindow>(EWindowID.EWindowScoreboard);
        w.Notify(MsgId.MSG_KEY_POINT, E_KeyPointType.BREAK_POINT);
        Assert.Equal("BREAK POINT", board.MatchPointText!.Text);
        w.Seconds(2f);
        w.Notify(MsgId.MSG_KEY_POINT, E_KeyPointType.MATCH_POINT);
        Assert.Equal("MATCH POINT", board.MatchPointText.Text);
        w.Seconds(1.9f);
        Assert.True(board.MatchPointBg!.GameObject.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(board.MatchPointBg.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The board is deactivated by hand before the serve, so this also requires that an inactive
    /// scoreboard still receives its notifications.
    /// </summary>
    [Fact]
    public void The_first_serve_makes_the_scoreboard_appear_and_the_match_end_takes_its_settings_button()
    {
        using var w = new Windows();
        UIScoreboardWindow board = w.Show<UIScoreboardWindow>(EWindowID.EWindowScoreboard);
        board.GameObject.SetActive(false);
        w.Notify(MsgId.MSG_BEGIN_SERVE);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.True(board.btnSetting!.GameObject.ActiveSelf);
        w.Notify(MsgId.MSG_GAME_END_MATCH);
        Assert.False(board.btnSetting.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A null sound means Played must stay empty, as for the double fault and the own serve;
    /// otherwise it must hold exactly that one clip. The name only labels a failing row.
    /// </summary>
    [Theory]
    [InlineData("a fault", MsgId.MSG_SERVE_OUT, "FAULT", "v_fault")]
    [InlineData("a double fault", MsgId.MSG_DOUBLE_FAULT, "DOUBLE FAULT", null)]
    [InlineData("a ball out", MsgId.MSG_BALL_OUT, "OUT", "v_out")]
    [InlineData("a time violation", MsgId.MSG_SERVE_TIME_VIOLATION, "TIME VIOLATION", "v_fault")]
    [InlineData("the own serve", MsgId.MSG_BEGIN_SERVE, "YOU SERVE", null)]
    public void Each_call_shows_its_word_and_the_faults_and_outs_their_umpire_voice(string name, uint id, string text, string? sound)
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        w.Notify(id);
        Assert.Equal(text, notice.CommonText!.Text);
        Assert.True(notice.TextBg!.GameObject.ActiveSelf, name);
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, w.Match.AudioPlayer!.Played);
    }

    [Fact]
    public void The_receiver_is_told_so()
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        w.Referee.FirstServeId = 2;
        w.Notify(MsgId.MSG_BEGIN_SERVE);
        Assert.Equal("YOU RECEIVE", notice.CommonText!.Text);
    }

    /// <summary>
    /// The second call comes at 0.5 s. The text is still active at 1.7 s and gone at 1.85 s, only
    /// 1.35 s after the second call, so the hide comes from the first call's sequence.
    /// </summary>
    [Fact]
    public void A_second_call_replaces_the_text_at_once_and_the_first_still_hides_it_at_its_own_time()
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        w.Notify(MsgId.MSG_SERVE_OUT);
        w.Seconds(0.5f);
        w.Notify(MsgId.MSG_BALL_OUT);
        Assert.Equal("OUT", notice.CommonText!.Text);
        Assert.Equal(1f, notice.CommonText.Color.W);
        // The first call's sequence: 0.3 s scale-in, 1 s shown, 0.5 s fade, then its hide at 1.8 s.
        w.Seconds(1.2f);
        Assert.True(notice.CommonText.GameObject.ActiveSelf);
        w.Seconds(0.15f);
        Assert.False(notice.CommonText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The countdown differs from the other notices: no background and full scale at once, with no
    /// scale-in. The checks at 0.45 s and 0.55 s bracket its half second.
    /// </summary>
    [Fact]
    public void The_serve_countdown_shows_the_bare_number_for_half_a_second()
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        w.Notify(MsgId.MSG_SERVE_COUNTDOWN, 3);
        Assert.Equal("3", notice.CommonText!.Text);
        Assert.False(notice.TextBg!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, notice.CommonText.Transform.LocalScale);
        w.Seconds(0.45f);
        Assert.True(notice.CommonText.GameObject.ActiveSelf);
        w.Seconds(0.1f);
        Assert.False(notice.CommonText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 50 m/s times 3.6 is 180, and an offset of 2.9 adds 2, where rounding would add 3. The last
    /// row separates the two truncations: 27.9 m/s is 100.44 and gives 100, while adding 0.99
    /// before truncating would give 101.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 180)]
    [InlineData(50f, 2.9f, 182)]
    [InlineData(27.9f, 0.99f, 100)]
    public void The_serve_speed_is_km_per_hour_truncated_with_the_offset_truncated_on_its_own(float metresPerSecond, float offset, int km)
    {
        Assert.Equal(km, UIGameNoticeWindow.ServeSpeedKm(metresPerSecond, offset));
    }

    /// <summary>
    /// A direction of -1 has to place the text left of centre (negative X) and above it (positive
    /// Y). It is still active at 1.9 s and hidden by 2.1 s.
    /// </summary>
    [Fact]
    public void The_serve_speed_floats_in_yellow_for_two_seconds_to_the_side_the_serve_goes()
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        notice.ShowServeSpeedText(182, -1);
        Assert.Equal("182 km", notice.FloatingText!.Text);
        Assert.Equal(new Vector4(1f, 0.91764706f, 0f, 1f), notice.FloatingText.Color);
        Assert.True(notice.FloatingText.Transform.LocalPosition.X < 0f && notice.FloatingText.Transform.LocalPosition.Y > 0f);
        w.Seconds(1.9f);
        Assert.True(notice.FloatingText.GameObject.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(notice.FloatingText.GameObject.ActiveSelf);
    }

    // Notices and the scoreboard are fed in the match turn: once warm, their calls (frames between them not counted)
    // take pooled tweens and cached texts and allocate nothing.
    [Fact]
    public void Notices_and_scoreboard_updates_allocate_nothing_once_warm()
    {
        using var w = new Windows();
        UIGameNoticeWindow notice = w.Show<UIGameNoticeWindow>(EWindowID.EWindowGameNotice);
        UIScoreboardWindow board = w.Show<UIScoreboardWindow>(EWindowID.EWindowScoreboard);
        long bytes = 0;
        int i = 0;
        // The delegates are created once, before anything is measured. The arguments vary with i
        // so that many different texts are drawn, but all of them repeat: the speeds after 40
        // rounds, the game scores after 42.
        Action[] calls =
        {
            () => notice.ShowBeginServeText("Ann serves"),
            () => notice.ShowServeOutText(null),
            () => notice.ShowServeSpeedText(150 + i % 40, i % 2 == 0 ? 1 : -1),
            () => notice.ShowServeCountdown(i % 3),
            () => notice.ShowBallOutText(null),
            board.PlayAppearAnim,
            () => board.OnPointChanged(i % 5, (i + 2) % 4),
            () => board.OnGameScoreChanged(i % 6, i % 7),
            () => board.ShowKeyPoint(E_KeyPointType.BREAK_POINT),
        };
        // One round makes nine calls with 0.2 s of frames after each, so later calls arrive while
        // earlier animations are still running. i grows only at the end, so all calls of a round
        // see the same value.
        void Round()
        {
            foreach (Action call in calls)
            {
                // The counter is read tightly around the call and covers this thread alone, which
                // keeps the allocations of the frames run by Seconds out of the sum.
                long before = GC.GetAllocatedBytesForCurrentThread();
                call();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                w.Seconds(0.2f);
            }
            i++;
        }
        // Sixty rounds exceed the longest cycle of arguments (42), so each text has been drawn
        // once before measuring. i is not reset, and the 120 measured rounds bring only values
        // already seen. Lengthening a cycle beyond 60 would break this.
        for (int k = 0; k < 60; k++)
        {
            Round();
        }
        bytes = 0;
        for (int k = 0; k < 120; k++)
        {
            Round();
        }
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The position is read before any frame runs, which is why the panel is still below -300 with
    /// one tween on it. The last two numbers of the win config become "GAME3 SET2".
    /// </summary>
    [Fact]
    public void The_score_panel_slides_up_on_its_first_open_and_then_shows_and_hides_without_sliding()
    {
        using var w = new Windows();
        w.Referee.SetWinConfig("0,3,2");
        UIGameBottomScore panel = w.Show<UIGameBottomScore>(EWindowID.EWindowGameBottomScore);
        Assert.Equal(EWindowType.WT_ALL, panel.WindowType);
        Assert.True(panel.Transform.LocalPosition.Y < -300f, "no slide from below: " + panel.Transform.LocalPosition);
        Assert.Equal(1, Tweens.CountOf(panel.Transform));
        Assert.Equal("GAME3 SET2", panel.SetScore!.Text);
        Assert.Equal(("Ann", "Bob"), (panel.PlayerName!.Text, panel.OpponentName!.Text));
        w.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        // Showing the panel while it is already open returns the same object, starts no tween and
        // only fills in the sets, keyed by peer id: 2 for this side, 1 for the opponent.
        Assert.Same(panel, w.Manager.ShowWindow(EWindowID.EWindowGameBottomScore, new Dictionary<uint, int> { [1] = 2, [2] = 1 }));
        Assert.Equal(0, Tweens.CountOf(panel.Transform));
        Assert.Equal(("2", "1"), (panel.PlayerScore!.Text, panel.OpponentScore!.Text));
        panel.Hide();
        Assert.Equal(0, Tweens.CountOf(panel.Transform));
        Assert.Equal(EWinPopupState.Closed, panel.WinPopupState);
    }

    /// <summary>
    /// Unlike a repeated show of an open panel, a show after Hide or CloseWindow slides again. As
    /// the object is reused, the sets of the earlier open must be cleared: "2" and "1" become empty
    /// texts when no dictionary is passed.
    /// </summary>
    [Fact]
    public void The_score_panel_is_kept_hidden_and_every_open_slides_up_again_with_only_what_that_open_shows()
    {
        using var w = new Windows();
        UIGameBottomScore opening = w.Show<UIGameBottomScore>(EWindowID.EWindowGameBottomScore);
        // Hidden half way up: the stopped slide must not mark the hidden panel opened when it would have ended.
        w.Seconds(0.1f);
        opening.Hide();
        // Now 0.7 s after the open, beyond the 0.6 s within which an undisturbed slide ends.
        w.Seconds(0.6f);
        Assert.False(opening.IsDestroyed);
        Assert.False(opening.GameObject.ActiveSelf);
        Assert.Equal(EWinPopupState.Closed, opening.WinPopupState);

        // The end of the match opens the same panel, sliding, with the sets.
        Assert.Same(opening, w.Manager.ShowWindow(EWindowID.EWindowGameBottomScore, new Dictionary<uint, int> { [1] = 2, [2] = 1 }));
        Assert.True(opening.Transform.LocalPosition.Y < -300f, "no slide from below: " + opening.Transform.LocalPosition);
        Assert.Equal(("2", "1"), (opening.PlayerScore!.Text, opening.OpponentScore!.Text));
        w.Seconds(0.6f);
        Assert.Equal(EWinPopupState.Opened, opening.WinPopupState);

        // The teardown's close keeps it; the next match's opening shows no sets, as a new panel would.
        w.Manager.CloseWindow(EWindowID.EWindowGameBottomScore);
        Assert.Same(opening, w.Show<UIGameBottomScore>(EWindowID.EWindowGameBottomScore));
        Assert.True(opening.Transform.LocalPosition.Y < -300f, "no slide from below: " + opening.Transform.LocalPosition);
        Assert.Equal(("", ""), (opening.PlayerScore.Text, opening.OpponentScore.Text));
    }

    /// <summary>
    /// With 7.5 s left at the start and 7.4 s after two frames, the text is "7s", so a part of a
    /// second is not rounded up. A drop time 30 s in the past must give "0s" instead of a negative
    /// number.
    /// </summary>
    [Fact]
    public void The_offline_countdown_counts_the_seconds_left_and_never_shows_fewer_than_none()
    {
        using var w = new Windows();
        w.Room.m_bOpponentOffline = true;
        w.Room.m_OpponentDropTime = Time.UnscaledTime + 7.5f;
        UIOpponentOffline popup = w.Show<UIOpponentOffline>(EWindowID.EWindowOpponentOffline);
        w.Seconds(0.1f);
        Assert.Equal("7s", popup.txtCountdown!.Text);
        Assert.True(popup.txtOffline!.GameObject.ActiveSelf);
        Assert.False(popup.txtUnstable!.GameObject.ActiveSelf);
        w.Room.m_OpponentDropTime = Time.UnscaledTime - 30f;
        popup.RefreshCountdown();
        Assert.Equal("0s", popup.txtCountdown.Text);
    }

    /// <summary>
    /// Neither side is flagged offline, so UdpBlocked alone must bring up the unstable text,
    /// without a countdown.
    /// </summary>
    [Fact]
    public void A_silent_link_alone_shows_the_unstable_notice_and_the_popup_goes_when_the_silence_ends()
    {
        using var w = new Windows();
        App.GameMgr!.UdpBlocked = true;
        UIOpponentOffline popup = w.Show<UIOpponentOffline>(EWindowID.EWindowOpponentOffline);
        w.Seconds(0.5f);
        Assert.True(popup.txtUnstable!.GameObject.ActiveSelf);
        Assert.False(popup.txtCountdown!.GameObject.ActiveSelf);
        App.GameMgr.UdpBlocked = false;
        w.Seconds(1.5f);
        // Accepts a popup that is closing, closed or already destroyed, so the test does not
        // depend on how far the closing has got after 1.5 s.
        Assert.True(popup.IsDestroyed || popup.WinPopupState is EWinPopupState.Closing or EWinPopupState.Closed);
    }

    /// <summary>
    /// The offline flag stays set with about 19 s left, so the closing can only come from
    /// MSG_GAME_END. It starts within the notification and has finished a second later.
    /// </summary>
    [Fact]
    public void The_game_end_closes_the_offline_popup_while_a_side_is_still_offline()
    {
        using var w = new Windows();
        w.Room.m_bSelfOffline = true;
        w.Room.m_OpponentDropTime = Time.UnscaledTime + 20f;
        UIOpponentOffline popup = w.Show<UIOpponentOffline>(EWindowID.EWindowOpponentOffline);
        w.Seconds(1f);
        w.Notify(MsgId.MSG_GAME_END);
        Assert.Equal(EWinPopupState.Closing, popup.WinPopupState);
        w.Seconds(1f);
        Assert.True(popup.IsDestroyed);
        // Destroying the popup must also remove its mediator and its refresh schedule; left
        // behind, they would go on serving a destroyed window.
        Assert.False(App.GateManager.hasMediator(MediatorId.MEDIATOR_OFFLINE_COUNTDOWN));
        Assert.DoesNotContain(popup.m_RefreshSchedule, App.ScheduleMgr!.m_Schedulers);
    }

    /// <summary>
    /// Reads the labels, this side first, not the referee, so a comparison tells what was last
    /// drawn even when the score behind it has moved on.
    /// </summary>
    private static (string, string) Points(UIScoreboardWindow board) => (board.PlayerScore!.Text, board.OpponentScore!.Text);
}
