using System.Numerics;

namespace Engine.UI;

/// <summary>What a draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A textured, tinted quad.</summary>
    Quad,

    /// <summary>One line of text.</summary>
    Text,

    /// <summary>A tinted quad with a rectangular hole.</summary>
    HoleRect,

    /// <summary>A tinted quad with a round hole.</summary>
    HoleCircle,
}

/// <summary>One primitive of a canvas in world space; screen canvases' world space is screen pixels.</summary>
/// <remarks>
/// Corners run lower left, upper left, upper right, lower right. <see cref="Right"/> and <see cref="Up"/> are the world
/// vectors of one UI unit of the graphic, so renderers can size text and holes under scale and rotation.
/// </remarks>
public sealed class UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Canvas Canvas { get; init; } = null!;

    /// <summary>The graphic that produced the command.</summary>
    public Graphic Source { get; init; } = null!;

    public Vector3 C0 { get; init; }

    public Vector3 C1 { get; init; }

    public Vector3 C2 { get; init; }

    public Vector3 C3 { get; init; }

    public UiTexture Texture { get; init; } = UiTexture.White;

    /// <summary>Texture region in pixels from the upper-left corner.</summary>
    public UiRect Uv { get; init; }

    public Vector4 Color { get; init; }

    public Vector3 Right { get; init; }

    public Vector3 Up { get; init; }

    /// <summary>Text line: its characters.</summary>
    public string? Text { get; init; }

    public UiFont? Font { get; init; }

    /// <summary>Font size in UI units (multiply by the length of <see cref="Up"/> for world units).</summary>
    public float FontSize { get; init; }

    /// <summary>Text: world point of the line's upper-left corner. Holes: world centre of the hole.</summary>
    public Vector3 Origin { get; init; }

    /// <summary>Hole size in UI units (width and height, or the radius in X).</summary>
    public Vector2 HoleSize { get; init; }

    /// <summary>Screen-space clip rectangle (pixels, origin bottom left), or null when unclipped.</summary>
    public UiRect? Clip { get; init; }
}
