namespace Engine.Text;

/// <summary>A 3D text label: a string drawn with a font at a font size, a style and a character size.</summary>
public interface ITextMesh
{
    /// <summary>The string drawn.</summary>
    string Text { get; set; }

    /// <summary>The font the string is measured and drawn with.</summary>
    IFont Font { get; set; }

    /// <summary>The size glyphs are rendered at.</summary>
    int FontSize { get; set; }

    /// <summary>The face variant.</summary>
    FontStyle FontStyle { get; set; }

    /// <summary>Scale from font units to local units.</summary>
    float CharacterSize { get; set; }
}
