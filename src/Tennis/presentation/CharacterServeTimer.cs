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
    private Sequence? _blink;
    private Sequence? _fadeOut;

    /// <summary>True while the full-power mark blinks.</summary>
    public bool IsBlinking => _blink is { IsActive: true };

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
        _fadeOut?.Kill();
        _fadeOut = null;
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
            Slider.TweenValue(target, duration);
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
            _blink = Tweens.Sequence();
            _blink.Append(max.TweenFade(0f, 0.02f)).AppendInterval(0.05f).Append(max.TweenFade(1f, 0.02f)).AppendInterval(0.1f);
            _blink.SetLoops(-1).SetTarget(this);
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
        _fadeOut?.Kill();
        Sequence s = Tweens.Sequence();
        if (Background != null)
        {
            Background.KillTweens();
            s.Append(Background.TweenFade(0f, FadeSeconds));
        }
        if (Fill != null)
        {
            Fill.KillTweens();
            s.Join(Fill.TweenFade(0f, FadeSeconds));
        }
        s.AppendInterval(0f).AppendCallback(() =>
        {
            if (!IsDestroyed)
            {
                GameObject.SetActive(false);
            }
        });
        s.SetTarget(this);
        _fadeOut = s;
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
        _blink?.Kill();
        _blink = null;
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
            image.TweenFade(alpha, FadeSeconds);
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
        _blink?.Kill();
        _fadeOut?.Kill();
    }
}
