using System.Numerics;

namespace Engine.UI;

/// <summary>What a canvas needs of a camera: projecting world points to the screen and screen points to rays.</summary>
/// <remarks>Screen points are in pixels with the origin at the bottom left, as touches are.</remarks>
public interface IUiCamera
{
    /// <summary>The screen point of a world point; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The ray through a screen point, in world space; direction normalised.</summary>
    void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction);
}

/// <summary>The camera of screen canvases: world units are screen pixels, looking along +z.</summary>
public sealed class PixelUiCamera : IUiCamera
{
    /// <summary>The one instance; it has no state.</summary>
    public static readonly PixelUiCamera Instance = new();

    public Vector3 WorldToScreenPoint(Vector3 world) => world;

    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        origin = new Vector3(screen, -10000f);
        direction = Vector3.UnitZ;
    }
}
