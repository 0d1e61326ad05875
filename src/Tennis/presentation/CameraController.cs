using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// The match camera: during play it stays on the centre line behind the local player, follows that
/// player along the court's long axis and tilts up and widens while the ball is high. It drives the
/// court scene's main camera from a small component on that camera's object, once per rendered frame
/// after every update; it changes nothing in the simulation.
/// </summary>
public class CameraController
{
    /// <summary>The frame rate the per-frame blend shares are meant for; other rates get the same settling time.</summary>
    public const float BlendReferenceFps = 60f;

    // Used only while no parameter record has been applied. The turn and field-of-view rates are the
    // record's own defaults: a share above 1 per frame overshoots further every frame.
    public float m_ZDistance = -14f;
    public float m_ZMax = -26f;
    public float m_ZScale = 0.8f;
    public float m_Height = 6f;
    public float m_Angle = 15f;
    public float m_Fov = 40f;
    public float m_ZSpeed = 0.8f;
    public float m_BallPullHeight = 3f;
    public float m_AngleScale = -1f;
    public float m_AngleSpeed = 0.1f;
    public float m_FovScale = 3f;
    public float m_FovSpeed = 0.05f;
    public float m_LimitPosZ = 15f;

    public Transform? m_Follow;
    public int m_PlayerSign = 1;
    public Transform? m_Trans;
    public Camera? m_Camera;

    private Driver? _driver;

    public CameraController()
    {
        if (CameraMoveParam.Load() is { } param)
        {
            SetMoveParam(param);
        }
    }

    public E_CameraMode Mode { get; set; }

    public bool Started { get; private set; }

    public bool Enabled { get; set; } = true;

    public int ResetCount { get; private set; }

    /// <summary>Binds the main player and the scene's camera, resets and selects follow play.</summary>
    public void Init()
    {
        Character? main = Match.Current?.CharacterMgr?.MainPlayer;
        m_Follow = main?.GetRootBone();
        m_PlayerSign = main?.Sign ?? 1;
        m_Camera ??= Camera.Main;
        m_Trans = m_Camera?.Transform;
        if (m_Camera != null && _driver == null)
        {
            _driver = m_Camera.GameObject.AddComponent<Driver>();
            _driver.Owner = this;
        }
        Reset();
        Mode = E_CameraMode.CM_Normal;
    }

    public void Reset()
    {
        Mode = E_CameraMode.CM_Normal;
        ResetCount++;
        m_Follow = Match.Current?.CharacterMgr?.MainPlayer?.GetRootBone() ?? m_Follow;
        if (m_Trans != null)
        {
            m_Trans.SetParent(null, true);
            m_Trans.Position = GetTargetPosition();
            m_Trans.LocalEulerAngles = new Vector3(m_Angle, 0f, 0f);
        }
    }

    public void StartTrack() => Started = true;

    /// <summary>Copies a parameter record into the follow parameters; the next frame uses them.</summary>
    public void SetMoveParam(CameraMoveParam param)
    {
        m_ZDistance = param.zDistance;
        m_ZMax = param.zMax;
        m_ZScale = param.zScale;
        m_Height = param.height;
        m_Angle = param.angle;
        m_Fov = param.fov;
        m_ZSpeed = param.moveSpeed;
        m_BallPullHeight = param.ballPullHeight;
        m_AngleScale = param.angleScale;
        m_AngleSpeed = param.angleSpeed;
        m_FovScale = param.fovScale;
        m_FovSpeed = param.fovSpeed;
    }

    /// <summary>The follow position: behind the player on the centre line, clamped to this side's half.</summary>
    public Vector3 GetTargetPosition()
    {
        int s = m_PlayerSign;
        float f = m_Follow?.Position.Z ?? 0f;
        float v = f * m_ZScale + m_ZDistance * s;
        v = s > 0 ? Math.Clamp(v, m_ZMax, 0f) : Math.Clamp(v, 0f, -m_ZMax);
        return new Vector3(0f, m_Height, v);
    }

    /// <summary>
    /// One rendered frame of follow play. Each blend covers its share of the remaining difference per
    /// frame at <see cref="BlendReferenceFps"/>; at other rates the share is rescaled so the camera
    /// settles in the same time (frames run up to 300 a second).
    /// </summary>
    public void FrameUpdate(float frameSeconds)
    {
        Ball? ball = Match.Current?.TennisBall;
        Follow(frameSeconds, ball == null ? null : ball.Transform?.Position.Y ?? ball.Position.Y);
    }

    /// <summary>Follow play for one frame with the ball at the given height (none: the match has no ball).</summary>
    public void Follow(float frameSeconds, float? ballHeight)
    {
        if (!Enabled || !Started || m_Trans == null || Mode != E_CameraMode.CM_Normal)
        {
            return;
        }
        float frames = Math.Clamp(frameSeconds * BlendReferenceFps, 0f, 4f);
        Vector3 pos = m_Trans.Position;
        float v = GetTargetPosition().Z;
        m_Trans.Position = new Vector3(pos.X, m_Height, pos.Z + (v - pos.Z) * Share(m_ZSpeed, frames));
        if (ballHeight is not float b)
        {
            return;
        }
        float p = m_Angle, q = m_Fov;
        if (b > m_BallPullHeight)
        {
            p += (b - m_BallPullHeight) * m_AngleScale;
            q += (b - m_BallPullHeight) * m_FovScale;
        }
        if (m_Camera != null)
        {
            m_Camera.FieldOfView += (q - m_Camera.FieldOfView) * Share(m_FovSpeed, frames);
        }
        float e = ((m_Trans.LocalEulerAngles.X % 360f) + 360f) % 360f;
        float unwrapped = e > 180f ? e - 360f : e;
        m_Trans.LocalEulerAngles = new Vector3(e + (p - unwrapped) * Share(m_AngleSpeed, frames), 90f - 90f * m_PlayerSign, 0f);
    }

    // A share per reference frame turned into the share for this many reference frames; shares of 1 or
    // more (a camera that snaps) stay as they are.
    private static float Share(float perFrame, float frames) =>
        perFrame is <= 0f or >= 1f ? perFrame : 1f - MathF.Pow(1f - perFrame, frames);

    /// <summary>Runs the camera work after every component's update of the frame.</summary>
    public sealed class Driver : Component
    {
        public CameraController? Owner;

        public override void LateUpdate() => Owner?.FrameUpdate(Time.DeltaTime);
    }
}
