using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// The match camera: during play it stays on the centre line behind the local player, follows that
/// player along the court's long axis and tilts up and widens while the ball is high; between points it
/// shows scripted close-ups and replays from fixed replay cameras. It drives the court scene's camera
/// from the component on that camera's object (templates name it "CameraController"), once per rendered
/// frame after every update; it changes nothing in the simulation.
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
    public Transform? m_ReplayPlayer;
    public bool m_BeforeHit = true;
    public CloseupMoveParam? m_CloseupParam;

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

    /// <summary>
    /// The court scene's match camera: the one the scene's camera component drives, made when the match
    /// first asks for it; a scene without one (a headless match) gets a camera of its own.
    /// </summary>
    public static CameraController FindInScene()
    {
        foreach (Camera c in RenderWorld.Cameras())
        {
            if (c.GetComponent<Driver>() is { } driver)
            {
                driver.Owner ??= new CameraController { m_Camera = c, _driver = driver };
                return driver.Owner;
            }
        }
        return new CameraController();
    }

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
            _driver = m_Camera.GameObject.GetComponent<Driver>() ?? m_Camera.GameObject.AddComponent<Driver>();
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
    /// Replays: stands at the row's camera position with its field of view and looks at the hitter until
    /// the replayed shot is struck. The caller selects the replay mode.
    /// </summary>
    public void StartReplay(Transform? character, ReplayCameraItem param)
    {
        m_ReplayPlayer = character;
        m_BeforeHit = true;
        if (m_Trans == null)
        {
            return;
        }
        m_Trans.SetParent(null, true);
        m_Trans.Position = new Vector3(param.cameraPosX, param.defaultHeight, param.cameraPosZ);
        if (m_Camera != null)
        {
            m_Camera.FieldOfView = param.defaultFocus;
        }
        if (character != null)
        {
            RenderWorld.LookAt(m_Trans, character.Position);
        }
    }

    /// <summary>The replayed shot is struck: the replay camera follows the ball from now on.</summary>
    public void ChaseBall() => m_BeforeHit = false;

    /// <summary>
    /// A scripted close-up: a scene close-up stands at a world position and turns about its vertical axis;
    /// a character close-up rides on the character, placed in the character's own space.
    /// </summary>
    public void StartCloseup(CloseupMoveParam param, Transform? character)
    {
        Mode = E_CameraMode.CM_Closeup;
        m_CloseupParam = param;
        if (m_Camera != null)
        {
            m_Camera.FieldOfView = param.Fov;
        }
        Log.Info(param.IsScene ? "True" : "False");
        if (m_Trans == null)
        {
            return;
        }
        if (param.IsScene)
        {
            m_Trans.SetParent(null, true);
            m_Trans.LocalPosition = param.StartPos;
            RenderWorld.LookAt(m_Trans, param.LookAtPos);
        }
        else if (character != null)
        {
            m_Trans.SetParent(character, false);
            m_Trans.LocalPosition = param.StartPos;
            RenderWorld.LookAt(m_Trans, character.Position + param.LookAtPos);
        }
    }

    /// <summary>
    /// One rendered frame: the frame-rate sample, then the current mode's camera work once tracking has
    /// started. The follow blends cover their share of the remaining difference per frame at
    /// <see cref="BlendReferenceFps"/>; at other rates the share is rescaled so the camera settles in the
    /// same time (frames run up to 300 a second).
    /// </summary>
    public void FrameUpdate(float frameSeconds)
    {
        if (!Enabled)
        {
            return;
        }
        SampleFps(frameSeconds);
        if (!Started || m_Trans == null)
        {
            return;
        }
        Ball? ball = Match.Current?.TennisBall;
        switch (Mode)
        {
            case E_CameraMode.CM_Normal:
                Follow(frameSeconds, ball == null ? null : ball.Transform?.Position.Y ?? ball.Position.Y);
                break;
            case E_CameraMode.CM_Replay:
                if (m_BeforeHit)
                {
                    if (m_ReplayPlayer != null)
                    {
                        RenderWorld.LookAt(m_Trans, m_ReplayPlayer.Position);
                    }
                }
                else if (ball != null)
                {
                    RenderWorld.LookAt(m_Trans, ReplayLookAt(ball.Transform?.Position ?? ball.Position));
                }
                break;
            case E_CameraMode.CM_Closeup:
                if (m_CloseupParam is { IsScene: true } scene)
                {
                    Vector3 e = m_Trans.LocalEulerAngles;
                    m_Trans.LocalEulerAngles = new Vector3(e.X, e.Y + scene.AngularVelocity * frameSeconds, e.Z);
                }
                break;
        }
    }

    /// <summary>
    /// Where the replay camera looks: the ball scaled towards the court's centre so the point stays within
    /// the z bound; a ball exactly over the net is looked at itself.
    /// </summary>
    public Vector3 ReplayLookAt(Vector3 ball)
    {
        if (ball.Z == 0f)
        {
            return ball;
        }
        float k = Math.Clamp(ball.Z, -m_LimitPosZ, m_LimitPosZ) / ball.Z;
        return ball * k;
    }

    // A frame that took no time has no rate; it adds no sample.
    private static void SampleFps(float frameSeconds)
    {
        if (frameSeconds > 0f && Match.Current?.MatchLog is { } log)
        {
            log.RecordFps(Time.TimeScale / frameSeconds);
        }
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
        m_Trans.Position = new Vector3(pos.X, m_Height, pos.Z + (v - pos.Z) * _zShare.Of(m_ZSpeed, frames));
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
            m_Camera.FieldOfView += (q - m_Camera.FieldOfView) * _fovShare.Of(m_FovSpeed, frames);
        }
        float e = ((_tilt.Read(m_Trans).X % 360f) + 360f) % 360f;
        float unwrapped = e > 180f ? e - 360f : e;
        _tilt.Set(m_Trans, new Vector3(e + (p - unwrapped) * _angleShare.Of(m_AngleSpeed, frames), 90f - 90f * m_PlayerSign, 0f));
    }

    // The follow's shares and tilt for the inputs they were last worked out from: at a steady frame rate the shares
    // are the same every frame, and once the tilt settles so are its angles, each a power or a few sines to work out.
    private ShareMemo _zShare, _fovShare, _angleShare;
    private TiltMemo _tilt;

    private struct ShareMemo
    {
        private float _perFrame, _frames, _share;
        private bool _known;

        public float Of(float perFrame, float frames)
        {
            if (!_known || !BitsEqual.Of(perFrame, _perFrame) || !BitsEqual.Of(frames, _frames))
            {
                _share = Share(perFrame, frames);
                (_perFrame, _frames, _known) = (perFrame, frames, true);
            }
            return _share;
        }
    }

    /// <summary>A transform's Euler angles, read and set as its own properties do, from a rotation or angles seen last time.</summary>
    private struct TiltMemo
    {
        private Quaternion _read, _made;
        private Vector3 _readAngles, _madeFrom;
        private bool _readKnown, _madeKnown;

        public Vector3 Read(Transform t)
        {
            Quaternion r = t.LocalRotation;
            if (!_readKnown || !BitsEqual.Of(r, _read))
            {
                _readAngles = t.LocalEulerAngles;
                (_read, _readKnown) = (r, true);
            }
            return _readAngles;
        }

        public void Set(Transform t, Vector3 angles)
        {
            if (!_madeKnown || !BitsEqual.Of(angles, _madeFrom))
            {
                _made = EulerMath.FromEuler(angles);
                (_madeFrom, _madeKnown) = (angles, true);
            }
            t.LocalRotation = _made;
        }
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
