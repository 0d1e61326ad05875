#if DEBUG
using Engine;

namespace Tennis;

/// <summary>
/// The close-up editor's scene: plays a close-up on the preview character and camera. The character's state is
/// scrubbed by the preview's own timer over an assumed clip length, not run by the animator's clock.
/// </summary>
public class CloseupEditScene : Component
{
    public const float ClipLength = 1.375f;

    public CloseupCamera? CloseupCamera;
    public Transform? Character;
    public Animator? m_Animator;
    public float m_Length = ClipLength;
    public float m_Timer;
    public float m_Duration;
    public bool m_IsPlaying;
    public string m_AnimName = "";

    /// <summary>How far the named state is played, 1 at the assumed clip length.</summary>
    public float NormalizedTime => m_Timer / m_Length;

    public override void Start()
    {
        Character ??= Transform.Find("Character");
        CloseupCamera ??= Transform.Find("CloseupCamera")?.GameObject.GetComponent<CloseupCamera>();
        if (CloseupCamera != null)
        {
            CloseupCamera.character ??= Character;
        }
        m_Animator ??= Character?.GameObject.GetComponentInChildren<Animator>();
    }

    public void PlayAnim(string animState, CloseupMoveParam param)
    {
        m_AnimName = animState;
        m_Timer = 0f;
        m_IsPlaying = true;
        m_Duration = param.Time;
        CloseupCamera?.StartPlay(param);
    }

    public override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the preview; the pose stays where it is when the close-up has run its length.</summary>
    public void Step(float deltaTime)
    {
        if (!m_IsPlaying)
        {
            return;
        }
        m_Timer += deltaTime;
        m_Animator?.Play(m_AnimName, 0, NormalizedTime);
        if (m_Timer > m_Duration)
        {
            m_IsPlaying = false;
        }
    }
}
#endif
