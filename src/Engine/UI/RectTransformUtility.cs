using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points, world points and rectangles through a canvas's camera.</summary>
/// <remarks>A null camera means a screen canvas, whose world units are screen pixels.</remarks>
public static class RectTransformUtility
{
    /// <summary>The screen point (pixels, origin bottom left) of a world point.</summary>
    public static Vector2 WorldToScreenPoint(IUiCamera? camera, Vector3 world)
    {
        Vector3 s = (camera ?? PixelUiCamera.Instance).WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a screen point meets a rectangle's plane, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, IUiCamera? camera, out Vector2 local) =>
        UiRaycaster.ScreenPointToLocal(rect, screen, camera, out local);

    /// <summary>Where a screen point meets a rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, IUiCamera? camera, out Vector3 world)
    {
        if (UiRaycaster.ScreenPointToLocal(rect, screen, camera, out Vector2 local))
        {
            world = rect.Transform.TransformPoint(new Vector3(local, 0f));
            return true;
        }
        world = default;
        return false;
    }

    /// <summary>True when a screen point falls inside a rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, IUiCamera? camera) =>
        UiRaycaster.ScreenPointToLocal(rect, screen, camera, out Vector2 local) && rect.Rect.Contains(local);
}
