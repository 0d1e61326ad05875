/*
 * Checks which clips the match sound player starts, and when, from the events a recording device
 * keeps. LoadedPlayer brings a player to the point where its clips are ready, and Referee supplies
 * a score and a server for the umpire's calls. Time advances only as the rig's host runs frames,
 * so delayed calls are tested by counting frames. The event list grows through a test, which is
 * why most tests clear it once loading is done.
 */
using Engine;
using Tennis.Tests.data;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

public sealed class MatchAudioPlayerTests
{
    private const uint Self = SoundRig.Self;
    private const uint Opponent = SoundRig.Opponent;

    /// <summary>A match sound player with every shipped clip loaded.</summary>
    private static MatchAudioPlayer LoadedPlayer(SoundRig rig)
    {
        // The bundle manifest and the resource manager have to be ready before the player asks for
        // its clips.
        rig.LoadUiBundles();
        var player = new MatchAudioPlayer();
        player.Init();
        player.LoadRest();
        // Loading completes over several frames, so a test that played a sound without this wait
        // could meet a silent clip.
        Assert.True(rig.Host.RunUntil(() => player.LoadedCount == 32, 300));
        return player;
    }

    private static MatchReferee Referee(int self, int opponent, uint server)
    {
        var r = new MatchReferee { Court = TestTables.Court(), ServeConfig = new ServeConfigGDSData { serve_time_limit = 8000 } };
        r.Init(Self, Opponent);
        r.FirstServeId = (int)server;
        // Scores are indexed by peer id, so slot 1 is self and slot 2 the opponent. They are
        // written after Init so that the test's values are the ones that stand.
        r.m_PointScores[Self] = self;
        r.m_PointScores[Opponent] = opponent;
        return r;
    }

    // Own and opponent point scores (4 = advantage), the server, and the calls in order.
    [Theory]
    [InlineData("30-15, self serving", 2, 1, Self, new[] { "v_thirty_01", "v_fifteen_02" })]
    [InlineData("15-15", 1, 1, Self, new[] { "v_fifteen_01", "v_all" })]
    [InlineData("0-15, opponent serving: the server's score first", 0, 1, Opponent, new[] { "v_fifteen_01", "v_love_02" })]
    [InlineData("15-40, opponent serving", 1, 3, Opponent, new[] { "v_forty_01", "v_fifteen_02" })]
    [InlineData("40-0, self serving", 3, 0, Self, new[] { "v_forty_01", "v_love_02" })]
    [InlineData("30-30, opponent serving", 2, 2, Opponent, new[] { "v_thirty_01", "v_all" })]
    [InlineData("0-0: a new game, no call", 0, 0, Self, new string[0])]
    [InlineData("40-40", 3, 3, Opponent, new[] { "v_deuce" })]
    [InlineData("advantage to self", 4, 3, Opponent, new[] { "v_advplayer" })]
    [InlineData("advantage to the opponent", 3, 4, Self, new[] { "v_advopponent" })]
    public void The_umpire_calls_the_score_with_the_second_half_one_second_later(string name, int self, int opponent, uint server, string[] calls)
    {
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        rig.Device.Events.Clear();

        player.PlayPointAudio(Referee(self, opponent, server));
        // Only the first half may sound at once. Take(1) of an empty list is empty, so the 0-0 row
        // expects silence here too. For 15-40 with the opponent serving, the server's 3 gives
        // v_forty_01 now and the receiver's 1 gives v_fifteen_02 later.
        Assert.Equal(calls.Take(1), rig.Started);
        // Ninety frames go well past the one-second delay, so a stray third call would show up as
        // well.
        rig.Host.RunFrames(3 * 30);
        Assert.True(calls.SequenceEqual(rig.Started), name + ": " + string.Join(", ", rig.Started));
        if (calls.Length == 2)
        {
            AudioDeviceEvent[] starts = rig.Device.Events.Where(e => e.Kind == AudioEventKind.Started).ToArray();
            // The tolerance of 0.04 s leaves room for a little more than one frame of 1/30 s,
            // since a delayed call can only start on a frame.
            Assert.Equal(1.0, starts[1].At - starts[0].At, 0.04);
        }
    }

    [Fact]
    public void The_second_half_runs_on_real_time_and_takes_the_scores_of_when_the_call_started()
    {
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        rig.Device.Events.Clear();
        MatchReferee referee = Referee(2, 1, Self);
        // With the time scale at 0 a delay counted in game time would not run out, so hearing the
        // second half proves that it counts unscaled time.
        Time.TimeScale = 0f;
        try
        {
            player.PlayPointAudio(referee);
            // A score read late would be 30-30 and end in v_all; the expected v_fifteen_02 shows
            // that both halves were fixed when the call began.
            referee.m_PointScores[Opponent] = 2;
            // 28 frames stop just short of the one-second delay, and the 4 after them carry it
            // past.
            rig.Host.RunFrames(28);
            Assert.Equal(new[] { "v_thirty_01" }, rig.Started);
            rig.Host.RunFrames(4);
            Assert.Equal(new[] { "v_thirty_01", "v_fifteen_02" }, rig.Started);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion throws; otherwise
            // later tests would run with stopped time.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_delayed_second_half_is_dropped_when_the_match_is_torn_down()
    {
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        rig.Device.Events.Clear();
        player.PlayPointAudio(Referee(1, 0, Self));
        rig.Host.RunFrames(10);
        // The match ends 10 frames in, while the second half of 15-0 is still waiting. The 60
        // frames that follow are longer than the whole delay, so a call that survived would be
        // heard.
        player.OnMatchEnd();
        rig.Host.RunFrames(60);
        // A direct request after the end must stay silent too, not just the pending one.
        player.PlayBallOut();
        Assert.Equal(new[] { "v_fifteen_01" }, rig.Started);
    }

    [Fact]
    public void A_clip_that_arrives_late_is_silent_until_it_arrives_and_then_plays()
    {
        var bundles = new FakeBundleSource();
        using var rig = new SoundRig(bundles);
        App.BundleMgr!.Initialize();
        rig.Host.RunFrames(1);
        // The manifest has to arrive first: it names the two sound bundles, and initialisation
        // only finishes once it has been read.
        bundles.Arrive("Android", ("AssetBundleManifest.manifest.json",
            """{ "bundles": [ { "name": "sound/pregame" }, { "name": "sound/ingame" } ] }"""));
        Assert.True(rig.Host.RunUntil(() => App.BundleMgr.InitTaskCount <= 0, 10));

        var player = new MatchAudioPlayer();
        player.Init();
        player.LoadRest();
        rig.Host.RunFrames(3);
        player.PlayMidApplause();
        player.PlayBallHitGround();
        // Both requests came before any clip was there, and they are not queued: below, only the
        // applause asked for again is heard, and once.
        Assert.Empty(rig.Device.Events);

        bundles.Arrive("sound/pregame", ("s_applause_mid.clip.json", """{"file": "", "length": 2.0}"""));
        rig.Host.RunFrames(3);
        player.PlayMidApplause();
        player.PlayBallHitGround();
        Assert.Equal(new[] { "s_applause_mid" }, rig.Started);

        // A bundle that lacks a clip of the list leaves that name silent and the others playing.
        bundles.Arrive("sound/ingame", ("s_hitground.clip.json", """{"file": "", "length": 0.2}"""));
        rig.Host.RunFrames(3);
        // One clip from each bundle has arrived, making two; v_fault is in neither, so the serve
        // fault request below adds no event.
        Assert.Equal(2, player.LoadedCount);
        player.PlayBallHitGround();
        player.PlayServeFault();
        Assert.Equal(new[] { "s_applause_mid", "s_hitground" }, rig.Started);
    }

    [Fact]
    public void Every_match_sound_is_silent_while_effects_are_off()
    {
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        rig.Audio.SetSoundEnable(false);
        player.PlayPointAudio(Referee(1, 2, Self));
        player.PlayBigApplause();
        player.PlayHitBall("s_hitball");
        // 40 frames outlast the one-second delay, so the second half of the 15-30 call is shown to
        // be muted as well.
        rig.Host.RunFrames(40);
        Assert.Empty(rig.Device.Events);
        rig.Audio.SetSoundEnable(true);
        player.PlayHitBall("s_hitball");
        // Turning effects on again does not replay what was asked for while they were off.
        Assert.Equal(new[] { "s_hitball" }, rig.Started);
        Assert.Equal(0.9f, rig.Device.Events[0].Volume, 5);
    }

    [Fact]
    public void The_same_clip_asked_twice_in_one_frame_sounds_once()
    {
        // A first serve that runs out of time is both a time violation and a fault: one "fault" call.
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        rig.Device.Events.Clear();
        player.PlayServeFault();
        player.PlayServeFault();
        // The repeat is only swallowed within one frame. After this frame the same clip may start
        // again, so three requests give two starts.
        rig.Host.RunFrames(1);
        player.PlayServeFault();
        Assert.Equal(new[] { "v_fault", "v_fault" }, rig.Started);
    }

    [Fact]
    public void The_shot_table_names_only_clips_of_the_in_game_bundle()
    {
        using var rig = new SoundRig();
        MatchAudioPlayer player = LoadedPlayer(rig);
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GDSData", "charactershot.json")));
        // grunt_voice holds several names split by semicolons and hit_voice holds one; empty
        // entries mean no voice and are dropped. Distinct is needed because the loop below runs no
        // frames, so a repeated name would sound once and the final comparison would fail.
        string[] voices = table.RootElement.EnumerateArray()
            .SelectMany(r => r.GetProperty("grunt_voice").GetString()!.Split(';').Append(r.GetProperty("hit_voice").GetString()!))
            .Where(v => v.Length > 0).Distinct().ToArray();
        // Guards against a table that parses to few or no names, with which the loop would prove
        // nothing.
        Assert.Contains("v_manpower_03", voices);
        rig.Device.Events.Clear();
        foreach (string v in voices)
        {
            Assert.Contains(v, MatchAudioPlayer.m_gameAudios);
            player.PlayHitBall(v);
        }
        // Different clips asked for in the same frame all start, in the order they were asked for.
        Assert.Equal(voices, rig.Started);
    }
}
