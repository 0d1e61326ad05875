namespace Tennis;

/// <summary>The match camera; its simplest form keeps its mode, flags and follow parameters.</summary>
public class CameraController
{
    // Used only while no parameter record has been applied.
    public float m_ZDistance = -14f;
    public float m_ZMax = -26f;
    public float m_ZScale = 0.8f;
    public float m_Height = 6f;
    public float m_Angle = 15f;
    public float m_Fov = 40f;
    public float m_ZSpeed = 0.8f;
    public float m_BallPullHeight = 3f;
    public float m_AngleScale = -1f;
    public float m_AngleSpeed = 50f;
    public float m_FovScale = 3f;
    public float m_FovSpeed = 50f;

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

    public void Init()
    {
        Reset();
        Mode = E_CameraMode.CM_Normal;
    }

    public void Reset()
    {
        Mode = E_CameraMode.CM_Normal;
        ResetCount++;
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
}
