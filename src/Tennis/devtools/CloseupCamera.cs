#if DEBUG
using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// The close-up editor's preview camera: a scene close-up stands and turns about its vertical axis, a character
/// close-up rides on the character and orbits the look-at point; both stop moving after the close-up's length.
/// </summary>
public class CloseupCamera : Component
{
    public CloseupMoveParam? m_Param;
    public Transform? character;
    public Camera? m_Camera;
    public Vector3 m_CenterPos;
    public Vector3 m_StartPos;
    public float m_Speed;
    public float m_Timer;
    public float m_Duration;
    public bool m_IsRelativeToBone;
    public bool m_IsScene;
    public bool m_IsPlaying;

    public override void Start() => m_Camera = GameObject.GetComponent<Camera>();

    public void StartPlay(CloseupMoveParam param)
    {
        m_Camera ??= GameObject.GetComponent<Camera>();
        m_Timer = 0f;
        m_IsPlaying = true;
        m_Duration = param.Time;
        m_IsScene = param.IsScene;
        m_IsRelativeToBone = param.IsRelativeToBone;
        if (m_Camera != null)
        {
            m_Camera.FieldOfView = param.Fov;
        }
        Transform.SetParent(m_IsScene ? null : character, false);
        Transform.LocalPosition = param.StartPos;
        Vector3 centre = (character?.Position ?? Vector3.Zero) + param.LookAtPos;
        RenderWorld.LookAt(Transform, centre);
        m_StartPos = Transform.Position;
        m_CenterPos = centre;
        m_Speed = param.AngularVelocity;
    }

    public override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the motion.</summary>
    public void Step(float deltaTime)
    {
        if (!m_IsPlaying)
        {
            return;
        }
        m_Timer += deltaTime;
        if (m_Timer > m_Duration)
        {
            m_IsPlaying = false;
            return;
        }
        if (m_IsScene)
        {
            Vector3 e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Y = e.Y + m_Speed * deltaTime };
            return;
        }
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_Speed * m_Timer * MathF.PI / 180f);
        Transform.Position = m_CenterPos + Vector3.Transform(m_StartPos - m_CenterPos, turn);
        RenderWorld.LookAt(Transform, m_CenterPos);
    }
}
#endif
