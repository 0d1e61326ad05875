/*
 * Sizes a hole around a target, animates it and passes on taps that land inside. Both ways of
 * changing the target compute TargetSize and go through UpdateTarget, which restarts the shrink
 * sequence; its completion sets the exact size and creates the finger. Taps are tested against
 * TargetSize rather than the size being drawn, so they count while the hole is still shrinking.
 * OnRelease stops the sequence and resets the material.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>The rectangular guide overlay (window 37): the hole starts at 1.5 times the target and shrinks onto it, then the finger appears.</summary>
public class UIGuideRectMaskWindow : UIBaseGuideMaskWindow
{
    public const float StartScale = 1.5f;
    public const float WaitSeconds = 0.2f;
    public const float ShrinkSeconds = 0.35f;
    /// <summary>
    /// Multiplies the enlarged size, not the target: 200 wide starts at 300 and shrinks to 300 ×
    /// 0.666 = 199.8, and the completion step then sets 200.
    /// </summary>
    public const float ShrinkTo = 0.666f;

    /// <summary>
    /// The enlarged size the shrink starts from; it stays fixed while the tween scales it.
    /// </summary>
    public Vector2 CurrentSize { get; private set; }

    public Vector2 TargetSize { get; private set; }

    public RectTransform? TargetRectTransform { get; private set; }

    private Sequence? _shrink;

    public override void ChangeTarget(RectTransform target) => ChangeTargetDt(target, 0f, 0f, false);

    /// <summary>Frames the target with a hole widthDt wider and heightDt higher than it (before the canvas scaling).</summary>
    public void ChangeTargetDt(RectTransform target, float widthDt, float heightDt) => ChangeTargetDt(target, widthDt, heightDt, true);

    private void ChangeTargetDt(RectTransform target, float widthDt, float heightDt, bool enlarged)
    {
        TargetRectTransform = target;
        Vector2 size = target.Rect.Size + new Vector2(widthDt, heightDt);
        // A missing canvas or a factor of zero or less divides by 1. With size 120, scale 2 and
        // factor 1.5 the result is 160.
        TargetSize = size * ScaleOf(target) / (m_Canvas?.ScaleFactor is float s and > 0f ? s : 1f);
        if (!enlarged)
        {
            UpdateCenter(target);
        }
        UpdateTarget();
        if (enlarged)
        {
            UpdateDtCenter(target, widthDt, heightDt);
        }
    }

    public void UpdateTarget()
    {
        CurrentSize = TargetSize * StartScale;
        SetHoleSize(CurrentSize);
        // Without this an earlier sequence would go on writing the hole size and could create a
        // finger of its own.
        _shrink?.Kill();
        _shrink = Tweens.Sequence();
        _shrink.AppendInterval(WaitSeconds);
        _shrink.Append(Tweens.Value(1f, ShrinkTo, ShrinkSeconds, v => SetHoleSize(CurrentSize * v)));
        _shrink.OnComplete(() =>
        {
            if (IsDestroyed)
            {
                return;
            }
            SetHoleSize(TargetSize);
            // The target may have been destroyed during the wait and shrink, about 0.55 seconds in
            // all.
            if (TargetRectTransform != null && !TargetRectTransform.IsDestroyed)
            {
                createFinger(TargetRectTransform);
            }
        });
    }

    /// <summary>The hole's hit rectangle, in the overlay's local units.</summary>
    public UiRect HitRect => new(center.X - TargetSize.X / 2f, center.Y - TargetSize.Y / 2f, TargetSize.X, TargetSize.Y);

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(OwnRect, eventData.Position, CameraOf(OwnRect), out Vector2 local))
        {
            return;
        }
        if (HitRect.Contains(local))
        {
            Log.Info("Contains");
            TriggerTargeAction?.Invoke();
        }
        else
        {
            Log.Info("not Contains");
        }
    }

    public override void OnRelease()
    {
        // Killed before the material is zeroed, so no later tween step writes a hole size back.
        _shrink?.Kill();
        _shrink = null;
        if (material != null)
        {
            material.SetVector("_Center", Vector4.Zero);
            material.SetFloat("_Width", 0f);
            material.SetFloat("_Height", 0f);
        }
        base.OnRelease();
    }
}
