using Engine;
using EventKit;
using GameServer;

namespace Tennis.Tests.tutorial;

/// <summary>
/// The whole script on the real practice court, without a window: a new player logs in to a local server, lands in
/// the tutorial and plays it through by presses and drags alone, hitting the machine's balls and serving for real.
/// </summary>
public sealed class TutorialPlayTests
{
    [Fact]
    public void A_new_player_plays_the_script_on_the_real_practice_court_into_the_first_matchmaking()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        Screen.Width = 1280;
        Screen.Height = 720;
        using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(game.DataDir, "server") });
        App.GameServerPortOverride = server.Port;
        global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(game.Host);
        App.Start();
        var funnel = new RecordingLogMan();
        App.State.LogMan = funnel;
        Assert.True(game.PumpUntil(() => App.FteMgr is { Executing: true }, TimeSpan.FromSeconds(30)), "the login did not lead into the tutorial");
        // Started in one go: the setup and the first funnel and input steps are already behind it.
        Assert.Equal(FteMgr.Welcome, Assert.IsType<FteIntroductionStep>(App.FteMgr!.CurrentStep).m_Introduction);
        PracticeMatch practice = Assert.IsType<PracticeMatch>(Match.Current);
        Assert.False(practice.IsInputAvailable);
        Assert.False(App.UIWindowManager!.IsShown(EWindowID.EWindowMain));
        int hits = 0;
        App.EventMgr!.PostHandler += (id, _) => hits += id == EventId.ShotBall ? 1 : 0;

        var player = new TutorialPlayer(game.Host, input);
        player.PlayToEnd(TimeSpan.FromMinutes(1));

        // One hit for each of the three frozen balls; two break each shot practice and two end the move practice.
        Assert.Equal(9, hits);
        Assert.InRange(player.SwingsAtBalls, 6, 20);
        Assert.Equal(new[]
        {
            EUserStepType.USER_STEP_FTE_STEP0, EUserStepType.USER_STEP_FTE_STEP1, EUserStepType.USER_STEP_FTE_STEP2,
            EUserStepType.USER_STEP_FTE_STEP3, EUserStepType.USER_STEP_FTE_STEP4, EUserStepType.USER_STEP_FTE_STEP5,
            EUserStepType.USER_STEP_FTE_MATCH,
        }, funnel.Steps);
        // The congratulation is the last step of a new player's script.
        Assert.Equal("intro-0", player.Seen.Last(s => s.StartsWith("intro-", StringComparison.Ordinal)));
        Assert.Equal(50, App.GameMgr!.MatchFee);
        Assert.True(App.PlayerMgr!.FTEMatching);
        Assert.True(game.PumpUntil(() => server.Requests.Any(r => r.Message?.MessageType == MessageType.CMatch), TimeSpan.FromSeconds(10)), "no match request");
        // The first tournament, whose court the first real match then loads.
        uint tournament = server.Requests.Last(r => r.Message?.MessageType == MessageType.CMatch).Message!.CMatch.TournamentType;
        Assert.Equal(1u, tournament);
        Assert.Equal(tournament, App.GameMgr.TournamentId);
        Assert.Equal("Court01", App.GDSMgr!.GetGDSObj<TournamentGDSData>().GetSceneNameById(tournament));
        Assert.True(game.PumpUntil(() => TutorialPlayer.Opened<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch) != null, TimeSpan.FromSeconds(10)), "no matchmaking screen");
    }
}
