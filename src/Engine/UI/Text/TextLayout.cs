using System.Text;

namespace Engine.UI;

/// <summary>One laid-out line: its text and where its baseline starts, relative to the rectangle's upper-left corner.</summary>
public readonly record struct TextLine(string Text, float X, float BaselineFromTop, float Width);

/// <summary>Breaks text into lines by a width and places them by an alignment.</summary>
public static class TextLayout
{
    /// <summary>Splits text at newlines and, with a wrap width, at spaces (or inside a word longer than a line).</summary>
    public static List<string> BreakLines(string text, UiFont font, float fontSize, float? wrapWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth is not float width || font.MeasureWidth(paragraph, fontSize) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            float lineWidth = 0f;
            foreach (string word in SplitKeepingSpaces(paragraph))
            {
                float ww = font.MeasureWidth(word, fontSize);
                if (lineWidth + ww <= width || line.Length == 0 && ww <= width)
                {
                    line.Append(word);
                    lineWidth += ww;
                    continue;
                }
                if (word == " ")
                {
                    // A space at a break is dropped rather than starting the next line.
                    lines.Add(line.ToString());
                    line.Clear();
                    lineWidth = 0f;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString().TrimEnd(' '));
                    line.Clear();
                    lineWidth = 0f;
                }
                if (ww <= width)
                {
                    line.Append(word);
                    lineWidth = ww;
                    continue;
                }
                // A word wider than the line is cut by characters.
                foreach (char c in word)
                {
                    float cw = font.Advance(c, fontSize);
                    if (lineWidth + cw > width && line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                        lineWidth = 0f;
                    }
                    line.Append(c);
                    lineWidth += cw;
                }
            }
            lines.Add(line.ToString().TrimEnd(' '));
        }
        return lines;
    }

    /// <summary>Lays text out in a rectangle of the given size.</summary>
    public static List<TextLine> Layout(string text, UiFont font, float fontSize, float lineSpacing, TextAnchor alignment,
        float width, float height, bool wrap)
    {
        List<string> raw = BreakLines(text, font, fontSize, wrap ? width : null);
        float lineHeight = font.LineHeight(fontSize, lineSpacing);
        float total = lineHeight * raw.Count;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (height - total) * 0.5f,
            _ => height - total,
        };
        float ascent = font.Ascent(fontSize);
        var result = new List<TextLine>(raw.Count);
        for (int i = 0; i < raw.Count; i++)
        {
            float w = font.MeasureWidth(raw[i], fontSize);
            float x = column switch
            {
                0 => 0f,
                1 => (width - w) * 0.5f,
                _ => width - w,
            };
            result.Add(new TextLine(raw[i], x, top + i * lineHeight + ascent, w));
        }
        return result;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                if (i > start)
                {
                    yield return s[start..i];
                }
                yield return " ";
                start = i + 1;
            }
        }
        if (start < s.Length)
        {
            yield return s[start..];
        }
    }
}
