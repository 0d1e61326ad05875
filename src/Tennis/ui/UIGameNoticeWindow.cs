using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using MVC.entrance.gate;
using Tennis;

/// <summary>
/// The in-match notices (window 6): a short centred call (who serves, faults, out, time violation, the serve
/// countdown) and the floating serve speed.
/// </summary>
public class UIGameNoticeWindow : UIBaseWindow
{
    public const float BORDER_WIDTH = 30f;
    private const float ScaleInSeconds = 0.3f;
    private const float FadeSeconds = 0.5f;
    private const float FloatingSeconds = 2f;
    private const float UiWorldHeight = 10f;

    public Image? TextBg;
    public UiText? CommonText;
    public UiText? FloatingText;
    public Shadow? FloatingOutline;

    // Notices come in the match turn: their callbacks are made once and their tweens come from the pools.
    private readonly Action _fadeOutCommon;
    private readonly Action _hideCommon;
    private readonly Action _hideCommonText;
    private readonly Action _hideFloating;

    // The serve speed texts by whole km/h, kept for the process: a match shows dozens of them.
    private static readonly string?[] s_speedTexts = new string?[400];

    public UIGameNoticeWindow()
    {
        _fadeOutCommon = FadeOutCommon;
        _hideCommon = () => Hide(TextBg, CommonText);
        _hideCommonText = () => Hide(null, CommonText);
        _hideFloating = () => Hide(null, FloatingText);
    }

    public override void InitUI()
    {
        base.InitUI();
        TextBg = Transform.Find("TextBg")?.GameObject.GetComponent<Image>();
        CommonText = Transform.Find("CommonText")?.GameObject.GetComponent<UiText>();
        FloatingText = Transform.Find("FloatingText")?.GameObject.GetComponent<UiText>();
        FloatingOutline = FloatingText?.GameObject.GetComponent<Shadow>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new GameNoticeMeditor(this, MediatorId.MEDIATOR_GAME_NOTICE));
    }

    public override void OnRemoveListener()
    {
        base.OnRemoveListener();
        App.GateManager.removeMediator(MediatorId.MEDIATOR_GAME_NOTICE);
    }

    /// <summary>
    /// The centred notice. A new one replaces the text at once and stops the earlier fades, but the earlier
    /// sequence's remaining steps (its fade start and its hide) still run at their own time.
    /// </summary>
    public void ShowCommonText(string text, float duration, bool showAnim)
    {
        if (TextBg == null || CommonText == null)
        {
            return;
        }
        Image bg = TextBg;
        UiText label = CommonText;
        bg.GameObject.SetActive(true);
        label.GameObject.SetActive(true);
        label.Text = text;
        if (bg.GameObject.GetComponent<RectTransform>() is { } bgRect)
        {
            bgRect.SizeDelta = new Vector2(label.PreferredWidth + 2f * BORDER_WIDTH, bgRect.SizeDelta.Y);
        }
        bg.Color = Rgba.WithAlpha(bg.Color, 1f);
        label.Color = Rgba.WithAlpha(label.Color, 1f);
        bg.KillTweens();
        label.KillTweens();
        if (showAnim)
        {
            label.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            label.Transform.ScaleTo(Vector3.One, ScaleInSeconds);
            bg.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            SequenceHandle s = Tweens.PooledSequence();
            s.Append(bg.Transform.ScaleTo(Vector3.One, ScaleInSeconds));
            s.AppendInterval(duration);
            s.AppendCallback(_fadeOutCommon);
            s.AppendInterval(FadeSeconds);
            s.AppendCallback(_hideCommon);
            s.SetTarget(this);
        }
        else
        {
            bg.GameObject.SetActive(false);
            SequenceHandle s = Tweens.PooledSequence();
            s.AppendInterval(duration);
            s.AppendCallback(_hideCommonText);
            s.SetTarget(this);
        }
    }

    private void FadeOutCommon()
    {
        if (TextBg is { IsDestroyed: false } bg)
        {
            bg.FadeTo(0f, FadeSeconds);
        }
        if (CommonText is { IsDestroyed: false } label)
        {
            label.FadeTo(0f, FadeSeconds);
        }
    }

    public void ShowBeginServeText(string text) => ShowCommonText(text, 1f, true);

    public void ShowServeOutText(object? character) => ShowCommonText("FAULT", 1f, true);

    public void ShowDoubleFaultText(object? character) => ShowCommonText("DOUBLE FAULT", 1f, true);

    public void ShowBallOutText(object? character) => ShowCommonText("OUT", 1f, true);

    public void ShowServeTimeViolation() => ShowCommonText("TIME VIOLATION", 1f, true);

    public void ShowServeCountdown(int i) => ShowCommonText(i.ToString(CultureInfo.InvariantCulture), 0.5f, false);

    /// <summary>The serve speed, floating to the side the serve goes to, in yellow with a black outline.</summary>
    public void ShowServeSpeedText(int speedKMPerHour, int serveDir)
    {
        // A direction, not a point: the window's place does not move it. Canvases here are in pixels, so the
        // direction is taken in a UI world ten units high, as a camera of orthographic size 5 would see it.
        Vector3 direction = new Vector3(serveDir, 0.5f, 0f) * (Screen.Height / UiWorldHeight);
        Vector3 local = Transform.InverseTransformPoint(Transform.Position + direction);
        if (FloatingText != null)
        {
            FloatingText.Color = new Vector4(1f, 0.91764706f, 0f, 1f);
        }
        if (FloatingOutline != null)
        {
            FloatingOutline.EffectColor = new Vector4(0f, 0f, 0f, 1f);
        }
        string text = SpeedText(speedKMPerHour);
        ShowFloatingText(text, new Vector3(local.X, local.Y, 0f), new Vector2(0.5f, 0.5f), TextAnchor.MiddleCenter);
    }

    public void ShowFloatingText(string text, Vector3 position, Vector2 pivot, TextAnchor anchor)
    {
        if (FloatingText == null)
        {
            return;
        }
        UiText label = FloatingText;
        label.Text = text;
        label.Alignment = anchor;
        label.GameObject.SetActive(true);
        if (label.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.Pivot = pivot;
        }
        label.Transform.LocalPosition = position;
        Tweens.PooledDelayedCall(FloatingSeconds, _hideFloating, true);
    }

    private static string SpeedText(int km)
    {
        if (km < 0 || km >= s_speedTexts.Length)
        {
            return km.ToString(CultureInfo.InvariantCulture) + " km";
        }
        return s_speedTexts[km] ??= km.ToString(CultureInfo.InvariantCulture) + " km";
    }

    /// <summary>The serve speed in whole km/h from the ball's speed in m/s and the table's display offset, each truncated on its own.</summary>
    public static int ServeSpeedKm(float metresPerSecond, float displayOffset) => (int)(metresPerSecond * 3600f / 1000f) + (int)displayOffset;

    private static void Hide(Image? bg, UiText? label)
    {
        if (bg != null && !bg.IsDestroyed)
        {
            bg.GameObject.SetActive(false);
        }
        if (label != null && !label.IsDestroyed)
        {
            label.GameObject.SetActive(false);
        }
    }
}
