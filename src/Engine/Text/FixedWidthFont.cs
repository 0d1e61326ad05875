namespace Engine.Text;

/// <summary>A headless font in which every character advances by the same fraction of the font size.</summary>
public sealed class FixedWidthFont : IFont
{
    private readonly HashSet<char> _unknown;

    /// <summary>A font whose characters advance by 0.6 of the size.</summary>
    public static FixedWidthFont Default { get; } = new(0.6f);

    /// <summary>A font whose characters advance by advancePerSize times the size, except the listed characters, which it has no information for.</summary>
    public FixedWidthFont(float advancePerSize, string unknownCharacters = "")
    {
        AdvancePerSize = advancePerSize;
        _unknown = new HashSet<char>(unknownCharacters);
    }

    /// <summary>Advance of every known character per unit of font size.</summary>
    public float AdvancePerSize { get; }

    /// <summary>How many times characters were requested (fonts prepare glyphs on request).</summary>
    public int RequestCount { get; private set; }

    /// <summary>The characters of the last request.</summary>
    public string LastRequested { get; private set; } = "";

    /// <summary>Records the request; every known character is always available.</summary>
    public void RequestCharacters(string characters, int size, FontStyle style)
    {
        RequestCount++;
        LastRequested = characters;
    }

    /// <summary>The fixed advance, or false for the characters it was told it has no information for.</summary>
    public bool TryGetAdvance(char character, int size, FontStyle style, out float advance)
    {
        if (_unknown.Contains(character))
        {
            advance = 0f;
            return false;
        }
        advance = AdvancePerSize * size;
        return true;
    }
}
