using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The chest guide's tip box (window 38): placed 20 units right of its target, vertically centred on it.</summary>
public class UIFteBoxTipsWindow : UIPopupWindow
{
    public const float Gap = 20f;

    public override void InitUI()
    {
        base.InitUI();
        m_WindwoActionType = EWindowActionType.EAnimation;
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (para is not RectTransform { IsDestroyed: false } target || GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        Transform.SetParent(target.Transform, false);
        rect.AnchorMin = new Vector2(1f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.AnchoredPosition += new Vector2(Gap, 0f);
        if (App.UIWindowManager?.GetWindowCanvas(WindowType) is { } canvas)
        {
            Transform.SetParent(canvas, true);
            KeepOnScreen(rect, target, canvas);
        }
    }

    // Beside a target near the right edge the box would leave the screen: it goes to the target's left instead.
    private static void KeepOnScreen(RectTransform rect, RectTransform target, Transform canvas)
    {
        if (canvas.GameObject.GetComponent<RectTransform>() is not { } area)
        {
            return;
        }
        float right = rect.Transform.Position.X + (1f - rect.Pivot.X) * rect.Rect.Width * rect.Transform.LossyScale.X;
        float limit = area.Transform.Position.X + (1f - area.Pivot.X) * area.Rect.Width * area.Transform.LossyScale.X;
        if (right > limit)
        {
            float shift = (rect.Rect.Width + target.Rect.Width + 2f * Gap) * rect.Transform.LossyScale.X;
            rect.Transform.Position -= new Vector3(shift, 0f, 0f);
        }
    }
}
