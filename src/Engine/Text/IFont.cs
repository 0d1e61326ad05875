namespace Engine.Text;

/// <summary>Per-character metrics of a font, as the text layout needs them.</summary>
public interface IFont
{
    /// <summary>Makes the characters' metrics available at that size and style (glyphs rendered on demand).</summary>
    void RequestCharacters(string characters, int size, FontStyle style);

    /// <summary>The horizontal advance of a character at that size and style; false when the font has no information for it.</summary>
    bool TryGetAdvance(char character, int size, FontStyle style, out float advance);
}
