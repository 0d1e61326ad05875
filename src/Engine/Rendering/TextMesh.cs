namespace Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text placed in the 3D scene at its object's position, facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world metres.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    /// <summary>Font size the glyphs are drawn at before scaling.</summary>
    public int FontSize { get; set; } = 24;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
}
