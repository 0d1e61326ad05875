/*
 * Checks how a Match is built, placed, shown and dropped, and how MatchLog counts a point. Tests
 * on a match first create a MatchRig, which starts the global App managers, and most then call
 * Built to fill the clock and room and start the match. The statistics tests need neither, as they
 * use a MatchLog alone. Match.Current only looks at the present match, while Match.Instance
 * creates one if there is none.
 */
using Engine;
using EventKit;

namespace Tennis.Tests.match;

public class MatchObjectTests
{
    /// <summary>
    /// Needs a running MatchRig, since it reads the App managers. Peer ids, turn length and room
    /// are set before StartMatch, which builds players 1 and 2 and the referee from this state.
    /// </summary>
    private static Match Built(uint firstServer = 1)
    {
        LockStepMgr clock = App.LockStepMgr!;
        clock.selfPeerId = 1;
        clock.peerIds.Add(2);
        clock.gameTurnInterval = 25;
        App.GameMgr!.TournamentId = 1;
        App.GameMgr.Room = new MatchRoom { m_FirstServer = firstServer };
        Match m = Match.Instance;
        m.StartMatch();
        return m;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    public void A_point_places_the_server_and_receiver_on_the_half_of_its_direction(int pointCount, int direction)
    {
        using var rig = new MatchRig();
        Match m = Built();
        // The point count picks the side of the court: 0 gives direction 1 and 1 gives -1, which
        // mirrors both x positions. The first server changes with it, so the two rows also put the
        // server on different halves.
        m.MatchReferee!.m_PointCount = pointCount;
        m.MatchReferee.m_NextPointCount = pointCount;
        m.MatchReferee.FirstServeId = pointCount == 0 ? 1 : 2;
        m.StartServe();
        CourtSettingGDSData court = App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();
        ServeConfigGDSData serve = App.GDSMgr.GetGDSObj<ServeConfigGDSData>();
        Character server = m.CharacterMgr!.GetPlayerById((uint)m.MatchReferee.GetServeId())!;
        Character receiver = m.CharacterMgr.GetOpponentPlayer(server.PeerId);
        // Sign is 1 for a player on the negative-z half, and snap positions count 10000 to the
        // metre. With Sign 1 and a half length of 10 m, a server half a metre behind the baseline
        // would stand at z = -105000.
        int s = server.Sign;
        Assert.Equal((int)(direction * (s * court.half_width * 10000f * 0.5f)), server.Snap.x);
        // Fixed-point product floored: within one unit of the float value, behind the baseline.
        int z = -s * (int)((court.half_length + 0.5f) * 10000f);
        Assert.InRange(server.Snap.z, z - 1, z + 1);
        Assert.Equal((int)(direction * (10000f * (-s * serve.return_serve_x))), receiver.Snap.x);
        Assert.Equal((int)(10000f * (serve.return_serve_z * -s)), receiver.Snap.z);
        // A serve goes diagonally, so the two players stand on opposite sides of both the net and
        // the centre line.
        Assert.Equal(Math.Sign(server.Snap.z), -Math.Sign(receiver.Snap.z));
        Assert.Equal(Math.Sign(server.Snap.x), -Math.Sign(receiver.Snap.x));
    }

    /// <summary>
    /// An exchange is a pair of hits with an odd last hit rounded up: 3 hits give (3 + 1) / 2 = 2,
    /// the same as 4 hits.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(3, 2f)]
    [InlineData(4, 2f)]
    public void Statistics_count_two_hits_as_one_exchange(int hits, float exchanges)
    {
        var log = new MatchLog();
        log.OnPointBegin();
        for (int i = 0; i < hits; i++)
        {
            log.OnEvent(EventId.ShotBall, null);
        }
        log.OnPointFinish();
        Assert.Equal(exchanges, log.m_TotalPointHitTime);
        Assert.Equal(1, log.m_PointCount);
    }

    [Fact]
    public void A_match_without_a_finished_game_sends_no_statistics()
    {
        var log = new MatchLog();
        log.OnPointFinish();
        log.RecordFps(30f);
        log.OnMatchEnd(null);
        Assert.Null(log.LastSent);
    }

    [Fact]
    public void The_court_bootstrap_builds_the_match_once_its_scene_loads()
    {
        using var rig = new MatchRig();
        App.LockStepMgr!.selfPeerId = 1;
        App.LockStepMgr.peerIds.Add(2);
        App.GameMgr!.Room = new MatchRoom { m_FirstServer = 2 };
        // The room makes the match before its court loads.
        Match made = Match.Instance;
        int loaded = 0;
        var listener = new CountingListener(() => loaded++);
        // The listener is registered before the component is added, because adding SceneLogic
        // builds the match at once and the event would otherwise be missed.
        App.EventMgr!.Register(EventId.MatchLoaded, listener);
        new GameObject("SceneLogic").AddComponent<SceneLogic>();
        Assert.Same(made, Match.Current);
        Assert.True(Match.Current!.Loaded);
        Assert.Equal(1, loaded);
        Assert.NotNull(SceneLogic.sceneLogic);
        Assert.False(Match.Current.TennisBall!.IsActive);
        Assert.Equal(2, Match.Current.MatchReferee!.FirstServeId);
    }

    private sealed class CountingListener(Action onEvent) : IEventListener
    {
        public void OnEvent(EventId eventId, object? param) => onEvent();
    }

    [Fact]
    public void BeginServeBall_shows_the_hidden_ball()
    {
        using var rig = new MatchRig();
        Match m = Built();
        m.ResetBall();
        Assert.False(m.TennisBall!.IsActive);
        m.BeginServeBall();
        Assert.True(m.TennisBall.IsActive);
    }

    [Fact]
    public void GetPlayerScreenPosition_projects_the_main_player_through_the_match_camera()
    {
        using var rig = new MatchRig();
        Match m = Built();
        // Without a camera the projection gives zero instead of failing, so this is checked before
        // one is attached.
        Assert.Equal(System.Numerics.Vector3.Zero, m.GetPlayerScreenPosition());
        var cam = new GameObject("MatchCamera").AddComponent<Camera>();
        m.MatchCamera!.m_Camera = cam;
        Character main = m.CharacterMgr!.MainPlayer!;
        System.Numerics.Vector3 world = main.Transform?.Position ?? main.m_Position;
        // Ten metres behind the player, looking its way: the player is in the middle of the screen.
        cam.Transform.Position = world - cam.Transform.Forward * 10f;
        System.Numerics.Vector3 screen = m.GetPlayerScreenPosition();
        Assert.Equal(Screen.Width / 2f, screen.X, 0.5f);
        Assert.Equal(Screen.Height / 2f, screen.Y, 0.5f);
        // Moving the camera sideways shows that the result really follows the camera; a method
        // that returned the middle of the screen would pass the checks above.
        cam.Transform.Position += cam.Transform.Right * 2f;
        Assert.True(m.GetPlayerScreenPosition().X < Screen.Width / 2f, "a camera moved right sees the player left of the middle");
    }

    [Fact]
    public void ClearMatch_drops_the_instance_and_the_next_one_is_new()
    {
        using var rig = new MatchRig();
        Match m = Built();
        Assert.True(m.Loaded);
        m.OnMatchEnd();
        m.ClearMatch();
        Assert.False(m.Loaded);
        // Current must be read before Instance, because Instance makes a new match and Current
        // would no longer be null.
        Assert.Null(Match.Current);
        Assert.NotSame(m, Match.Instance);
    }
}
