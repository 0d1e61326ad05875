using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of transforms, graphics, canvas groups, sliders and scroll views; each targets the object it moves.</summary>
public static class TweenExtensions
{
    /// <summary>Local scale to a value.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
    {
        Tweener<Vector3> tw = Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration);
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>Local scale to the same value on all axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Local position to a value.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration)
    {
        Tweener<Vector3> tw = Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration);
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>World position to a value.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration)
    {
        Tweener<Vector3> tw = Tweens.To(() => t.Position, v => t.Position = v, end, duration);
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>Local rotation to Euler angles; with <see cref="RotateMode.FastBeyond360"/> and incremental loops it spins endlessly.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        Tweener<Vector3> tw = mode == RotateMode.FastBeyond360
            ? Tweens.Register(new Tweener<Vector3>(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration,
                Vector3.Lerp, (s, e, v) => v + (e - s)))
            : Tweens.Register(new Tweener<Vector3>(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration,
                (a, b, p) => a + new Vector3(Shortest(a.X, b.X), Shortest(a.Y, b.Y), Shortest(a.Z, b.Z)) * p, null));
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>A graphic's alpha to a value.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float endAlpha, float duration)
    {
        Tweener<float> tw = Tweens.To(() => g.Color.W, a => g.Color = Rgba.WithAlpha(g.Color, a), endAlpha, duration);
        tw.SetTarget(g);
        return tw;
    }

    /// <summary>A graphic's colour (alpha included) to a value.</summary>
    public static Tweener<Vector4> TweenColor(this Graphic g, Vector4 end, float duration)
    {
        Tweener<Vector4> tw = Tweens.To(() => g.Color, c => g.Color = c, end, duration);
        tw.SetTarget(g);
        return tw;
    }

    /// <summary>A canvas group's alpha to a value.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float endAlpha, float duration)
    {
        Tweener<float> tw = Tweens.To(() => g.Alpha, a => g.Alpha = a, endAlpha, duration);
        tw.SetTarget(g);
        return tw;
    }

    /// <summary>A slider's value to a value; with snapping the steps are whole numbers.</summary>
    public static Tweener<float> TweenValue(this Slider s, float end, float duration, bool snapping = false)
    {
        Tweener<float> tw = Tweens.To(() => s.Value, v => s.Value = snapping ? MathF.Round(v) : v, end, duration);
        tw.SetTarget(s);
        return tw;
    }

    /// <summary>A scroll view's vertical normalised position to a value.</summary>
    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect s, float end, float duration)
    {
        Tweener<float> tw = Tweens.To(() => s.VerticalNormalizedPosition, v => s.VerticalNormalizedPosition = v, end, duration);
        tw.SetTarget(s);
        return tw;
    }

    /// <summary>A scroll view's horizontal normalised position to a value.</summary>
    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect s, float end, float duration)
    {
        Tweener<float> tw = Tweens.To(() => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, end, duration);
        tw.SetTarget(s);
        return tw;
    }

    // The pooled forms: the same tweens as those above, reached by handle, with accessors that capture nothing, so
    // that views starting tweens every turn allocate nothing once the pools are warm.

    /// <summary>The pooled form of <see cref="TweenScale(Transform, Vector3, float)"/>.</summary>
    public static TweenHandle ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.Pooled(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration,
            Vector3.Lerp, static (s, e, v) => v + (e - s)).SetTarget(t);

    /// <summary>The pooled form of <see cref="TweenLocalMove"/>.</summary>
    public static TweenHandle LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.Pooled(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration,
            Vector3.Lerp, static (s, e, v) => v + (e - s)).SetTarget(t);

    /// <summary>The pooled form of <see cref="TweenLocalRotate"/>.</summary>
    public static TweenHandle LocalRotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        (mode == RotateMode.FastBeyond360
            ? Tweens.Pooled(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endEuler, duration,
                Vector3.Lerp, static (s, e, v) => v + (e - s))
            : Tweens.Pooled(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endEuler, duration,
                static (a, b, p) => a + new Vector3(Shortest(a.X, b.X), Shortest(a.Y, b.Y), Shortest(a.Z, b.Z)) * p, null)).SetTarget(t);

    /// <summary>The pooled form of <see cref="TweenFade(Graphic, float, float)"/>.</summary>
    public static TweenHandle FadeTo(this Graphic g, float endAlpha, float duration) =>
        Tweens.Pooled(g, static o => ((Graphic)o).Color.W, static (o, a) => ((Graphic)o).Color = Rgba.WithAlpha(((Graphic)o).Color, a), endAlpha, duration,
            Tweens.LerpFloat, static (s, e, v) => v + (e - s)).SetTarget(g);

    /// <summary>The pooled form of <see cref="TweenColor"/>.</summary>
    public static TweenHandle ColorTo(this Graphic g, Vector4 end, float duration) =>
        Tweens.Pooled(g, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, end, duration, Rgba.Lerp, null).SetTarget(g);

    /// <summary>The pooled form of <see cref="TweenFade(CanvasGroup, float, float)"/>.</summary>
    public static TweenHandle FadeTo(this CanvasGroup g, float endAlpha, float duration) =>
        Tweens.Pooled(g, static o => ((CanvasGroup)o).Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, endAlpha, duration,
            Tweens.LerpFloat, static (s, e, v) => v + (e - s)).SetTarget(g);

    /// <summary>The pooled form of <see cref="TweenValue"/>.</summary>
    public static TweenHandle ValueTo(this Slider s, float end, float duration, bool snapping = false) =>
        Tweens.Pooled(s, static o => ((Slider)o).Value,
            snapping ? static (o, v) => ((Slider)o).Value = MathF.Round(v) : static (o, v) => ((Slider)o).Value = v,
            end, duration, Tweens.LerpFloat, static (s0, e, v) => v + (e - s0)).SetTarget(s);

    /// <summary>Stops the tweens of this object; with complete they jump to their end.</summary>
    public static int KillTweens(this object target, bool complete = false) => Tweens.Kill(target, complete);

    private static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }
}
