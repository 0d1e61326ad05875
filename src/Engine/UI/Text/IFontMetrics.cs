namespace Engine.UI;

/// <summary>Horizontal metrics of a font in font units, enough to lay text out without drawing it.</summary>
public interface IFontMetrics
{
    /// <summary>Font units per em (the size a font size of 1 stands for).</summary>
    int UnitsPerEm { get; }

    /// <summary>Height above the baseline, positive.</summary>
    int Ascender { get; }

    /// <summary>Depth below the baseline, negative.</summary>
    int Descender { get; }

    /// <summary>Extra space between lines.</summary>
    int LineGap { get; }

    /// <summary>Advance width of a code point; the missing-glyph advance when the font lacks it.</summary>
    int GetAdvanceWidth(int codePoint);

    /// <summary>True when the font has a glyph for the code point.</summary>
    bool HasGlyph(int codePoint);
}
