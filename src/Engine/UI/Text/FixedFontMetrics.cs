namespace Engine.UI;

/// <summary>Every glyph the same width; stands in when no font file can be read.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public int UnitsPerEm => 1000;

    public int Ascender => 800;

    public int Descender => -200;

    public int LineGap => 0;

    public int GetAdvanceWidth(int codePoint) => codePoint == ' ' ? 300 : 600;

    public bool HasGlyph(int codePoint) => codePoint >= 32;
}
