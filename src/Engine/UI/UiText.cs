using System.Numerics;

namespace Engine.UI;

/// <summary>A string drawn in its rectangle with a font, size and alignment.</summary>
public sealed class UiText : Graphic
{
    private string _text = "";

    /// <summary>The characters shown; null is kept as empty.</summary>
    public string Text
    {
        get => _text;
        set => UiChange.Set(this, ref _text, value ?? "");
    }

    /// <summary>Template value: the text.</summary>
    public string? text;

    /// <summary>Template value: font size.</summary>
    public int? fontSize;

    /// <summary>Template value: alignment by name.</summary>
    public string? alignment;

    /// <summary>Template value: wrap at the right edge.</summary>
    public bool? wrap;

    public override void Awake()
    {
        base.Awake();
        if (text != null) { Text = text; }
        if (fontSize is int fs) { FontSize = fs; }
        if (alignment != null) { Alignment = UiTemplate.Enum(alignment, TextAnchor.UpperLeft); }
        if (wrap is bool w) { HorizontalOverflow = w ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }
    }

    /// <summary>Null draws with <see cref="UiFont.Default"/>.</summary>
    public UiFont? Font
    {
        get => _font;
        set => UiChange.Set(this, ref _font, value);
    }

    private UiFont? _font;

    public int FontSize
    {
        get => _fontSize;
        set => UiChange.Set(this, ref _fontSize, value);
    }

    private int _fontSize = 14;

    public float LineSpacing
    {
        get => _lineSpacing;
        set => UiChange.Set(this, ref _lineSpacing, value);
    }

    private float _lineSpacing = 1f;

    public TextAnchor Alignment
    {
        get => _alignment;
        set => UiChange.SetLook(this, ref _alignment, value);
    }

    private TextAnchor _alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => UiChange.Set(this, ref _horizontalOverflow, value);
    }

    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => UiChange.SetLook(this, ref _verticalOverflow, value);
    }

    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>The font actually used.</summary>
    public UiFont ResolvedFont => Font ?? UiFont.Default;

    /// <summary>Width of the widest line without wrapping.</summary>
    public override float PreferredWidth
    {
        get
        {
            // A layout pass asks a text for its sizes many times (a group measures its children for its own size
            // and again to place them, and a fitter above asks the group), so each is kept until what it is
            // measured from changes.
            (string, UiFont, int) from = (_text, ResolvedFont, FontSize);
            if (!_widthKnown || !from.Equals(_widthFrom))
            {
                float w = 0f;
                if (from.Item1.IndexOf('\n') < 0)
                {
                    // One line, the text as it stands: no line list to make (notices change their text in match turns).
                    w = MathF.Max(w, from.Item2.MeasureWidth(from.Item1, from.Item3));
                }
                else
                {
                    foreach (string line in TextLayout.BreakLines(from.Item1, from.Item2, from.Item3, null))
                    {
                        w = MathF.Max(w, from.Item2.MeasureWidth(line, from.Item3));
                    }
                }
                _width = w;
                _widthFrom = from;
                _widthKnown = true;
            }
            return _width;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when wrapping is on.</summary>
    public override float PreferredHeight
    {
        get
        {
            float? wrap = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : null;
            (string, UiFont, int, float, float?) from = (_text, ResolvedFont, FontSize, LineSpacing, wrap);
            if (!_heightKnown || !from.Equals(_heightFrom))
            {
                int lines = TextLayout.BreakLines(from.Item1, from.Item2, from.Item3, from.Item5).Count;
                _height = lines * from.Item2.LineHeight(from.Item3, from.Item4);
                _heightFrom = from;
                _heightKnown = true;
            }
            return _height;
        }
    }

    private (string, UiFont, int) _widthFrom;
    private (string, UiFont, int, float, float?) _heightFrom;
    private float _width, _height;
    private bool _widthKnown, _heightKnown;

    /// <summary>The lines as they are drawn in the current rectangle.</summary>
    public List<TextLine> GetLines() => new(DrawnLines());

    // A canvas draws anew whenever anything on it changes (a spinner turning, a bar following a player), so the
    // lines are kept until something they are laid out from changes.
    private List<TextLine>? _lines;
    private (string Text, UiFont Font, float Size, float Spacing, TextAnchor Alignment, Vector2 Rect, bool Wrap) _linesFrom;

    private List<TextLine> DrawnLines()
    {
        (string Text, UiFont Font, float Size, float Spacing, TextAnchor Alignment, Vector2 Rect, bool Wrap) from =
            (_text, ResolvedFont, FontSize, LineSpacing, Alignment, RectTransform.Size, HorizontalOverflow == HorizontalWrapMode.Wrap);
        if (_lines == null || !from.Equals(_linesFrom))
        {
            _lines = TextLayout.Layout(from.Text, from.Font, from.Size, from.Spacing, from.Alignment, from.Rect.X, from.Rect.Y, from.Wrap);
            _linesFrom = from;
        }
        return _lines;
    }

    internal override void Populate(UiDrawList list, Vector4 color)
    {
        if (_text.Length == 0)
        {
            return;
        }
        UiRect rect = RectTransform.Rect;
        UiFont font = ResolvedFont;
        float lineHeight = font.LineHeight(FontSize, LineSpacing);
        float ascent = font.Ascent(FontSize);
        foreach (TextLine line in DrawnLines())
        {
            float top = line.BaselineFromTop - ascent;
            if (VerticalOverflow == VerticalWrapMode.Truncate && (top < -0.01f || top + lineHeight > rect.Height + 0.01f) && rect.Height >= lineHeight)
            {
                continue;
            }
            if (line.Text.Length > 0)
            {
                list.AddText(line.Text, font, FontSize, new Vector2(rect.XMin + line.X, rect.YMax - top), color);
            }
        }
    }
}
