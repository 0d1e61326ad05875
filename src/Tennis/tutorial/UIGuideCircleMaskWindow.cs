/*
 * Draws attention to a spot by driving a mask material's centre and radius. Both ChangeTarget
 * overloads set the centre and write the starting radius, then RunAction animates it; OnRelease
 * zeroes the material values.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>Window 36: a round hole that shrinks from one and a half times the target's radius onto it. Nothing opens it.</summary>
public class UIGuideCircleMaskWindow : UIBaseGuideMaskWindow
{
    public const float WaitSeconds = 0.2f;
    public const float ShrinkSeconds = 0.35f;

    public float targetRadius { get; set; }

    public float currentRadius { get; set; }

    public Vector2 worldCenter = Vector2.Zero;

    public float smoothDuration = 0.2f;

    public override void ChangeTarget(RectTransform target)
    {
        Vector2 size = target.Rect.Size;
        // Half the longer side: a 100 by 60 target gives 50, so the hole starts at 75.
        targetRadius = MathF.Max(size.X, size.Y) * 0.5f;
        UpdateCenter(target);
        currentRadius = targetRadius * 1.5f;
        SetMaterialFloat("_Silder", currentRadius);
        RunAction();
    }

    public void ChangeTarget(Vector2 worldPoint, float radius)
    {
        worldCenter = worldPoint;
        targetRadius = radius;
        currentRadius = radius * 1.5f;
        // Only the point is converted to the window's local space; the radius is passed on
        // unchanged, so it must already be in the material's units.
        Vector3 local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        SetCenter(new Vector4(local.X, local.Y, 0f, 0f));
        SetMaterialFloat("_Silder", currentRadius);
        RunAction();
    }

    /// <summary>A short wait, then the radius eases onto the target's.</summary>
    public void RunAction()
    {
        Sequence seq = Tweens.Sequence();
        seq.AppendInterval(WaitSeconds);
        // Writes only to the material, so currentRadius keeps the starting value.
        seq.Append(Tweens.Value(currentRadius, targetRadius, ShrinkSeconds, v => SetMaterialFloat("_Silder", v)));
        seq.SetTarget(this);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    public override void OnRelease()
    {
        if (material == null)
        {
            return;
        }
        SetCenter(Vector4.Zero);
        SetMaterialFloat("_Silder", 0f);
    }
}
