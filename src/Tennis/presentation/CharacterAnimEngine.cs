using Engine;

namespace Tennis;

/// <summary>The character's animator wrapper: plays and cross-fades states by hash on layer 0, pauses and resumes.</summary>
public class CharacterAnimEngine
{
    public Animator? m_Animator;
    public float m_PauseSpeed = 1f;

    public CharacterAnimEngine(Animator? animator) => m_Animator = animator;

    public float speed
    {
        get => m_Animator?.Speed ?? 0f;
        set
        {
            if (m_Animator != null)
            {
                m_Animator.Speed = value;
            }
        }
    }

    public void Play(int stateNameHash, int layer, float normalizedTime) => m_Animator?.Play(stateNameHash, layer, normalizedTime);

    public void CrossFade(int stateNameHash, float transitionDuration, int layer, float normalizedTime) =>
        m_Animator?.CrossFade(stateNameHash, transitionDuration, layer, normalizedTime);

    public void Pause()
    {
        m_PauseSpeed = speed;
        speed = 0f;
    }

    public void Resume() => speed = m_PauseSpeed;
}
