namespace Engine.Text;

/// <summary>Face variant a text is drawn with.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
