using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// A player's serve power meter beside the player: fades in at the toss, follows the power chosen, blinks
/// its full-power mark at full power and fades out at the hit. Driven by the serve view state.
/// </summary>
public class CharacterServeTimer : Component
{
    private const float FadeSeconds = 0.1f;

    public Image? Background;
    public Image? Fill;
    public Image? Max;
    public Slider? Slider;
    public RectTransform? m_Transform;
    public Character? m_Owner;
    public int m_Sign = 1;
    // Pooled tweens and a cached callback: the meter runs at every serve, in the match turn.
    private TweenHandle _blink;
    private TweenHandle _fadeOut;
    private readonly Action _deactivate;

    /// <summary>True while the full-power mark blinks.</summary>
    public bool IsBlinking => _blink.IsActive;

    public CharacterServeTimer() => _deactivate = Deactivate;

    public override void Awake() => m_Transform = GetComponent<RectTransform>();

    public void Init(Character owner, int sign)
    {
        // The parts are found here, not in Awake: a template adds the root's components before its children.
        Background ??= Transform.Find("Background")?.GameObject.GetComponent<Image>();
        Fill ??= Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>();
        Max ??= Transform.Find("Max")?.GameObject.GetComponent<Image>();
        Slider ??= GetComponent<Slider>();
        m_Owner = owner;
        m_Sign = sign;
        if (Slider != null)
        {
            Slider.Value = 0f;
        }
        SetAlpha(Background, 0f);
        SetAlpha(Fill, 0f);
    }

    /// <summary>At the toss; the grow time is not used.</summary>
    public void StartTimer(float growTime)
    {
        StopBlink();
        _fadeOut.Kill();
        _fadeOut = default;
        Max?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        Place();
        Fade(Background, 1f);
        Fade(Fill, 1f);
        if (Slider != null)
        {
            Slider.Value = 0f;
        }
    }

    public void UpdateTimer(float target, float duration)
    {
        if (Slider != null)
        {
            Slider.KillTweens();
            Slider.ValueTo(target, duration);
        }
    }

    /// <summary>The power is chosen: full power shows the blinking mark.</summary>
    public void OnTimeSelect(float value)
    {
        if (MathF.Abs(value - 1f) < 0.001f && Max != null)
        {
            StopBlink();
            Max.GameObject.SetActive(true);
            Image max = Max;
            _blink = Tweens.PooledSequence()
                .Append(max.FadeTo(0f, 0.02f)).AppendInterval(0.05f).Append(max.FadeTo(1f, 0.02f)).AppendInterval(0.1f)
                .SetLoops(-1).SetTarget(this);
        }
        if (Slider != null)
        {
            Slider.KillTweens();
            Slider.Value = value;
        }
    }

    /// <summary>At the hit: the mark goes, the meter fades out and is deactivated when the fade ends.</summary>
    public void EndTimer()
    {
        StopBlink();
        Max?.GameObject.SetActive(false);
        _fadeOut.Kill();
        SequenceHandle s = Tweens.PooledSequence();
        if (Background != null)
        {
            Background.KillTweens();
            s.Append(Background.FadeTo(0f, FadeSeconds));
        }
        if (Fill != null)
        {
            Fill.KillTweens();
            s.Join(Fill.FadeTo(0f, FadeSeconds));
        }
        s.AppendInterval(0f).AppendCallback(_deactivate);
        s.SetTarget(this);
        _fadeOut = s;
    }

    private void Deactivate()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    public override void LateUpdate() => Place();

    /// <summary>Beside the owner, turned to the match camera; nothing once the owner's model is gone.</summary>
    public void Place()
    {
        Character? owner = m_Owner;
        if (owner?.Transform == null || owner.Transform.GameObject.IsDestroyed)
        {
            return;
        }
        Transform.Position = Offset(owner.Transform.Position, m_Sign);
        Transform? cam = Match.Current?.MatchCamera?.m_Camera?.Transform;
        float pitch = 0f;
        if (cam != null)
        {
            Vector3 d = cam.Position - Transform.Position;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // Looking at a camera above the meter pitches it up; the meter is tilted the other way so its face meets the view.
            pitch = -MathF.Atan2(d.Y, flat) * (180f / MathF.PI);
        }
        Transform.LocalEulerAngles = new Vector3(-pitch, 90f - 90f * m_Sign, 0f);
    }

    /// <summary>The meter's place for an owner position: to the owner's left as the local player sees it, at chest height.</summary>
    public static Vector3 Offset(Vector3 owner, int sign) => new Vector3(owner.X, 0f, owner.Z) + new Vector3(-0.6f * sign, 0.8f, -0.1f * sign);

    private void StopBlink()
    {
        _blink.Kill();
        _blink = default;
        if (Max != null)
        {
            SetAlpha(Max, 1f);
        }
    }

    private static void Fade(Image? image, float alpha)
    {
        if (image != null)
        {
            image.KillTweens();
            image.FadeTo(alpha, FadeSeconds);
        }
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
        {
            image.Color = Rgba.WithAlpha(image.Color, alpha);
        }
    }

    public override void OnDestroy()
    {
        _blink.Kill();
        _fadeOut.Kill();
    }
}
