/*
 * Drives CameraController without a running game: Rig builds a host, a camera and a followed
 * transform, and the tests then call Follow or FrameUpdate with explicit frame times and read back
 * the position, rotation and field of view. The cases cover following during play, replays,
 * close-ups and the frame-rate sample. EngineEnv.DataPath, the BuiltinResources cache and
 * Match.m_Instance are shared across the process, so a test that changes one restores it in a
 * finally block.
 */
using System.Numerics;
using Engine;
using Engine.Resources;

namespace Tennis.Tests.presentation;

public class CameraControllerTests
{
    /// <summary>
    /// Wires the controller by hand. The move param goes in first, because the starting field of
    /// view is then read from m_Fov, and StartTrack and Reset come last, once camera, target and
    /// sign are set. A null param leaves the controller on the settings it finds for itself.
    /// </summary>
    private static (CameraController Cam, Transform Player) Rig(int sign, CameraMoveParam? param = null)
    {
        _ = new EngineHost(new ManualClock(1.0 / 60.0));
        var cam = new CameraController();
        if (param != null)
        {
            cam.SetMoveParam(param);
        }
        Camera camera = new GameObject("Cam").AddComponent<Camera>();
        cam.m_Camera = camera;
        cam.m_Trans = camera.Transform;
        camera.FieldOfView = cam.m_Fov;
        var player = new GameObject("Hips").Transform;
        cam.m_Follow = player;
        cam.m_PlayerSign = sign;
        cam.StartTrack();
        cam.Reset();
        return (cam, player);
    }

    [Theory]
    [InlineData(1, -12f, -21.6f)]
    [InlineData(1, -40f, -26f)]
    [InlineData(1, 20f, 0f)]
    [InlineData(-1, 12f, 21.6f)]
    [InlineData(-1, 40f, 26f)]
    [InlineData(-1, -20f, 0f)]
    public void The_follow_position_stays_behind_the_player_within_its_own_half(int sign, float playerZ, float cameraZ)
    {
        (CameraController cam, Transform player) = Rig(sign, new CameraMoveParam());
        // X 3 and height 0.9 must not show in the result, which stays at X 0 and Y 7. Only Z
        // follows: for sign 1 a player at -12 gives -21.6, -40 is held at -26 and 20, across the
        // net, is held at 0. Sign -1 mirrors this.
        player.Position = new Vector3(3f, 0.9f, playerZ);
        Vector3 at = cam.GetTargetPosition();
        Assert.Equal(0f, at.X);
        Assert.Equal(7f, at.Y);
        Assert.Equal(cameraZ, at.Z, 3);
    }

    [Fact]
    public void A_ball_exactly_at_the_pull_height_changes_nothing()
    {
        (CameraController low, _) = Rig(1, new CameraMoveParam());
        (CameraController atPull, _) = Rig(1, new CameraMoveParam());
        // The pull counts only the height above 3 m, so 0.5 m and 3 m must both give a pull of
        // zero. The comparison below is exact, so even a tiny pull in one of the 30 frames would
        // show.
        for (int i = 0; i < 30; i++)
        {
            low.Follow(1f / 60f, 0.5f);
            atPull.Follow(1f / 60f, 3f);
        }
        Assert.Equal(low.m_Trans!.LocalEulerAngles, atPull.m_Trans!.LocalEulerAngles);
        Assert.Equal(low.m_Camera!.FieldOfView, atPull.m_Camera!.FieldOfView);
    }

    [Fact]
    public void Without_the_settings_asset_the_camera_settles_on_a_high_ball_instead_of_swinging_out()
    {
        string saved = EngineEnv.DataPath;
        string empty = Directory.CreateTempSubdirectory("tennis-nocam").FullName;
        try
        {
            EngineEnv.DataPath = empty;
            // Settings loaded by an earlier test would otherwise be served from the cache, and the
            // empty folder would go unnoticed.
            BuiltinResources.ClearCache();
            (CameraController cam, _) = Rig(1);
            Assert.Equal((0.1f, 0.05f), (cam.m_AngleSpeed, cam.m_FovSpeed));
            // Ball 6 m up: pull 3, so the pitch aims at 15 - 3 and the view widens to 40 + 9.
            for (int i = 0; i < 600; i++)
            {
                // 600 frames are ten seconds, long enough for the slow fallback speeds to settle.
                cam.Follow(1f / 60f, 6f);
            }
            float pitch = cam.m_Trans!.LocalEulerAngles.X;
            Assert.InRange(pitch, 11.5f, 12.5f);
            Assert.InRange(cam.m_Camera!.FieldOfView, 48.5f, 49.5f);
        }
        finally
        {
            // The path goes back before the cache is cleared, so the next load reads the real data
            // again.
            EngineEnv.DataPath = saved;
            BuiltinResources.ClearCache();
            Directory.Delete(empty, true);
        }
    }

    [Theory]
    [InlineData("turned from outside", 40f, 1f / 60f)]
    [InlineData("at another frame rate", 15f, 1f / 30f)]
    public void A_camera_that_followed_for_a_while_follows_on_as_a_fresh_one_from_where_it_stands(string _, float pitch, float frameSeconds)
    {
        (CameraController warm, Transform player) = Rig(1, new CameraMoveParam());
        player.Position = new Vector3(0f, 0.9f, -5f);
        // Alternating between no pull and a pull of 2 leaves the blends of the warm camera in
        // mid-course, so any value it remembers would differ from the fresh one's.
        for (int i = 0; i < 20; i++)
        {
            warm.Follow(1f / 60f, i % 2 == 0 ? 1f : 5f);
        }
        (CameraController fresh, Transform freshPlayer) = Rig(1, new CameraMoveParam());
        freshPlayer.Position = player.Position;
        // Both cameras get the same pose and view from outside and then one identical step. Equal
        // results mean that the step starts from what the transform and camera hold now.
        foreach (CameraController cam in new[] { warm, fresh })
        {
            cam.m_Trans!.LocalPosition = new Vector3(0f, 7f, -9f);
            cam.m_Trans.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
            cam.m_Camera!.FieldOfView = 44f;
            cam.Follow(frameSeconds, 5f);
        }
        Assert.Equal(Bits(fresh), Bits(warm));
    }

    /// <summary>
    /// Compares raw bits, so no rounding is forgiven and 0 differs from -0.
    /// </summary>
    private static (int, int, int, int, int, int) Bits(CameraController cam)
    {
        Quaternion q = cam.m_Trans!.LocalRotation;
        return (BitConverter.SingleToInt32Bits(cam.m_Trans.LocalPosition.Z), BitConverter.SingleToInt32Bits(cam.m_Camera!.FieldOfView),
            BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(300)]
    public void The_blends_settle_in_the_same_time_at_any_frame_rate(int fps)
    {
        (CameraController cam, Transform player) = Rig(1, new CameraMoveParam());
        player.Position = new Vector3(0f, 0.9f, -5f);
        // Half a second whatever the rate: 15 steps at 30 fps, 150 at 300 fps, against 30 steps at
        // 60 fps for the reference.
        for (int i = 0; i < fps / 2; i++)
        {
            cam.Follow(1f / fps, 5f);
        }
        (CameraController reference, Transform p60) = Rig(1, new CameraMoveParam());
        p60.Position = new Vector3(0f, 0.9f, -5f);
        for (int i = 0; i < 30; i++)
        {
            reference.Follow(1f / 60f, 5f);
        }
        Assert.Equal(reference.m_Trans!.Position.Z, cam.m_Trans!.Position.Z, 2);
        Assert.Equal(reference.m_Trans.LocalEulerAngles.X, cam.m_Trans.LocalEulerAngles.X, 1);
    }
    [Theory]
    [InlineData(0f, 2f, 0f, 0f, 2f, 0f)]
    [InlineData(3f, 1f, 20f, 2.25f, 0.75f, 15f)]
    [InlineData(-2f, 4f, -30f, -1f, 2f, -15f)]
    [InlineData(1f, 1f, 10f, 1f, 1f, 10f)]
    public void The_replay_camera_looks_at_the_ball_pulled_within_fifteen_of_the_net(float x, float y, float z, float ex, float ey, float ez)
    {
        (CameraController cam, _) = Rig(1);
        // Beyond 15 from the net the whole vector is scaled, not just Z: (3, 1, 20) times 15/20
        // gives (2.25, 0.75, 15). A ball at Z 0 must not lead to a division by zero, hence the NaN
        // check.
        Vector3 at = cam.ReplayLookAt(new Vector3(x, y, z));
        Assert.False(float.IsNaN(at.X) || float.IsNaN(at.Y) || float.IsNaN(at.Z));
        Assert.Equal(new Vector3(ex, ey, ez), at);
    }

    [Fact]
    public void A_replay_stands_at_its_row_looks_at_the_hitter_and_then_follows_the_ball()
    {
        (CameraController cam, Transform player) = Rig(1);
        player.Position = new Vector3(2f, 1f, -10f);
        var row = new ReplayCameraItem { cameraPosX = 6f, cameraPosZ = -14f, defaultHeight = 2.5f, defaultFocus = 8f };
        cam.Mode = E_CameraMode.CM_Replay;
        cam.StartReplay(player, row);
        Assert.Equal(new Vector3(6f, 2.5f, -14f), cam.m_Trans!.Position);
        Assert.Equal(8f, cam.m_Camera!.FieldOfView);
        Vector3 toHitter = Vector3.Normalize(player.Position - cam.m_Trans.Position);
        Assert.True(Vector3.Dot(cam.m_Trans.Forward, toHitter) > 0.999f);
        // Until ChaseBall clears m_BeforeHit the camera keeps turning with the hitter. A dot
        // product above 0.999 allows about 2.5 degrees of error.
        player.Position = new Vector3(0f, 1f, -12f);
        cam.FrameUpdate(1f / 60f);
        Assert.True(Vector3.Dot(cam.m_Trans.Forward, Vector3.Normalize(player.Position - cam.m_Trans.Position)) > 0.999f);
        cam.ChaseBall();
        Assert.False(cam.m_BeforeHit);
    }

    [Fact]
    public void A_scene_closeup_stands_in_the_world_and_turns_while_a_character_closeup_rides_on_the_character()
    {
        (CameraController cam, Transform player) = Rig(1);
        var scene = new CloseupMoveParam { IsScene = true, StartPos = new Vector3(9f, 3f, -20f), LookAtPos = Vector3.Zero, Fov = 38f, AngularVelocity = 10f };
        cam.StartCloseup(scene, null);
        Assert.Equal(E_CameraMode.CM_Closeup, cam.Mode);
        Assert.Equal(38f, cam.m_Camera!.FieldOfView);
        Assert.Equal(new Vector3(9f, 3f, -20f), cam.m_Trans!.Position);
        float yaw = cam.m_Trans.LocalEulerAngles.Y;
        // Half a second at 10 degrees per second adds 5 degrees of yaw.
        cam.FrameUpdate(0.5f);
        Assert.Equal(yaw + 5f, cam.m_Trans.LocalEulerAngles.Y, 2);

        // Turned by 180 degrees, the local offset of +2.6 points to -z, so the camera stands at
        // -11 - 2.6 = -13.6.
        player.Position = new Vector3(1f, 0f, -11f);
        player.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var ride = new CloseupMoveParam { StartPos = new Vector3(0f, 1.6f, 2.6f), LookAtPos = new Vector3(0f, 1.3f, 0f), Fov = 30f };
        cam.StartCloseup(ride, player);
        Assert.Same(player, cam.m_Trans.Parent);
        // In the character's own space: turned with it, so 2.6 m in front of a player facing -z.
        Assert.Equal(-13.6f, cam.m_Trans.Position.Z, 3);
        player.Position = new Vector3(3f, 0f, -11f);
        Assert.Equal(3f, cam.m_Trans.Position.X, 3);
        // Reset has to detach the camera, or it would go on riding on the character in normal
        // play.
        cam.Reset();
        Assert.Null(cam.m_Trans.Parent);
        Assert.Equal(E_CameraMode.CM_Normal, cam.Mode);
    }

    [Fact]
    public void The_frame_rate_sample_skips_a_frame_that_took_no_time()
    {
        (CameraController cam, _) = Rig(1);
        Match? saved = Match.m_Instance;
        var match = new Match { m_MatchLog = new MatchLog() };
        Match.m_Instance = match;
        try
        {
            // A rate of 1/0 would spoil the running total, so this frame must not be counted.
            cam.FrameUpdate(0f);
            Assert.Equal(0, match.m_MatchLog.m_FpsCount);
            cam.FrameUpdate(1f / 50f);
            cam.FrameUpdate(1f / 25f);
            Assert.Equal(2, match.m_MatchLog.m_FpsCount);
            // The total sums the rate of each sampled frame: 50 + 25.
            Assert.Equal(75f, match.m_MatchLog.m_TotalFps, 2);
            cam.Enabled = false;
            cam.FrameUpdate(1f / 50f);
            Assert.Equal(2, match.m_MatchLog.m_FpsCount);
        }
        finally
        {
            Match.m_Instance = saved;
        }
    }
}
