namespace Engine.Text;

/// <summary>The text label component; the renderer draws it, game code sets and measures it.</summary>
public sealed class TextMesh : Component, ITextMesh
{
    /// <summary>The string drawn.</summary>
    public string Text { get; set; } = "";

    /// <summary>The font the string is measured and drawn with; a fixed-width font until one is set.</summary>
    public IFont Font { get; set; } = FixedWidthFont.Default;

    /// <summary>The size glyphs are rendered at.</summary>
    public int FontSize { get; set; } = 13;

    /// <summary>The face variant.</summary>
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Scale from font units to local units.</summary>
    public float CharacterSize { get; set; } = 1f;
}
