using System.Numerics;
using Engine;
using Engine.Resources;

namespace Tennis.Tests.presentation;

public class CameraControllerTests
{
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
            BuiltinResources.ClearCache();
            (CameraController cam, _) = Rig(1);
            Assert.Equal((0.1f, 0.05f), (cam.m_AngleSpeed, cam.m_FovSpeed));
            // Ball 6 m up: pull 3, so the pitch aims at 15 - 3 and the view widens to 40 + 9.
            for (int i = 0; i < 600; i++)
            {
                cam.Follow(1f / 60f, 6f);
            }
            float pitch = cam.m_Trans!.LocalEulerAngles.X;
            Assert.InRange(pitch, 11.5f, 12.5f);
            Assert.InRange(cam.m_Camera!.FieldOfView, 48.5f, 49.5f);
        }
        finally
        {
            EngineEnv.DataPath = saved;
            BuiltinResources.ClearCache();
            Directory.Delete(empty, true);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(300)]
    public void The_blends_settle_in_the_same_time_at_any_frame_rate(int fps)
    {
        (CameraController cam, Transform player) = Rig(1, new CameraMoveParam());
        player.Position = new Vector3(0f, 0.9f, -5f);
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
}
