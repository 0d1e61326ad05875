namespace Engine.UI;

/// <summary>A font for UI text: its metrics for layout and its file for drawing.</summary>
public sealed class UiFont : Engine.Text.IFont
{
    /// <summary>The font file shipped in the assets, relative to the data path.</summary>
    public const string DefaultFontFile = "Fonts/DejaVuSans.ttf";

    private static UiFont? s_default;

    public UiFont(string name, IFontMetrics metrics, string? filePath)
    {
        Name = name;
        Metrics = metrics;
        FilePath = filePath;
    }

    public string Name { get; }

    public IFontMetrics Metrics { get; }

    /// <summary>The font file a renderer loads glyphs from; null for the built-in fallback.</summary>
    public string? FilePath { get; }

    /// <summary>Renderer-owned cache slot (a loaded native font).</summary>
    public object? NativeHandle { get; set; }

    /// <summary>The shipped font, loaded on first use; a fixed-width stand-in when the file is missing.</summary>
    public static UiFont Default
    {
        get
        {
            if (s_default == null)
            {
                string path = Path.Combine(EngineEnv.DataPath, DefaultFontFile);
                if (File.Exists(path))
                {
                    s_default = Load(path);
                }
                else
                {
                    Log.Warning("UI font not found at " + path + "; text is measured with fixed widths.");
                    s_default = new UiFont("Fixed", new FixedFontMetrics(), null);
                }
            }
            return s_default;
        }
        set => s_default = value;
    }

    /// <summary>Loads a TrueType file.</summary>
    public static UiFont Load(string path) => new(Path.GetFileNameWithoutExtension(path), TrueTypeMetrics.Load(path), path);

    /// <summary>Advance of one character at a font size, in UI units.</summary>
    public float Advance(int codePoint, float fontSize) => Metrics.GetAdvanceWidth(codePoint) * fontSize / Metrics.UnitsPerEm;

    /// <summary>Height above the baseline at a font size.</summary>
    public float Ascent(float fontSize) => Metrics.Ascender * fontSize / Metrics.UnitsPerEm;

    /// <summary>Distance from one baseline to the next at a font size and line spacing.</summary>
    public float LineHeight(float fontSize, float lineSpacing = 1f) =>
        (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * fontSize / Metrics.UnitsPerEm * lineSpacing;

    /// <summary>Width of a run of text on one line.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text)
        {
            w += Advance(c, fontSize);
        }
        return w;
    }

    /// <summary>Nothing to prepare: the metrics of every glyph are read up front.</summary>
    public void RequestCharacters(string characters, int size, Engine.Text.FontStyle style)
    {
    }

    /// <summary>The advance at a size; false for a character the font has no glyph for.</summary>
    public bool TryGetAdvance(char character, int size, Engine.Text.FontStyle style, out float advance)
    {
        advance = Advance(character, size);
        return Metrics.HasGlyph(character);
    }
}
