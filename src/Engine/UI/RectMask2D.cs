namespace Engine.UI;

/// <summary>Clips drawing and raycasts of everything below to this object's rectangle.</summary>
public sealed class RectMask2D : Component
{
}
