using System.Text;
using Engine.Text;

public static partial class Utils
{
    public const string ELLIPSIS = "...";

    /// <summary>The local width of a single-line string as the label would draw it.</summary>
    public static float GetTextMeshLocalWidth(string str, ITextMesh textMesh)
    {
        IFont font = textMesh.Font;
        float sum = 0f;
        foreach (char c in str)
        {
            sum += font.TryGetAdvance(c, textMesh.FontSize, textMesh.FontStyle, out float advance) ? advance : textMesh.FontSize;
        }
        return sum * textMesh.CharacterSize * 0.1f;
    }

    /// <summary>The string itself when it fits, else its longest fitting start followed by "..." (at least one character).</summary>
    public static string EllipsisTextMeshString(string str, ITextMesh textMesh, float desiredLocalWidth)
    {
        textMesh.Font.RequestCharacters(str + ELLIPSIS, textMesh.FontSize, textMesh.FontStyle);
        if (desiredLocalWidth >= GetTextMeshLocalWidth(str, textMesh))
        {
            return str;
        }
        if (desiredLocalWidth < GetTextMeshLocalWidth(ELLIPSIS, textMesh))
        {
            return ELLIPSIS;
        }
        return SeekWidthMatchingString(str, textMesh, desiredLocalWidth, 0, str.Length);
    }

    /// <summary>Binary search on the number of kept characters in front of the ellipsis.</summary>
    public static string SeekWidthMatchingString(string str, ITextMesh tm, float desiredLocalWidth, int start, int end)
    {
        while (true)
        {
            if (start + 1 >= end)
            {
                return str.Substring(0, start + 1) + ELLIPSIS;
            }
            int mid = (start + end) / 2;
            string candidate = str.Substring(0, mid + 1) + ELLIPSIS;
            float w = GetTextMeshLocalWidth(candidate, tm);
            if (desiredLocalWidth < w)
            {
                end = mid;
            }
            else if (desiredLocalWidth > w)
            {
                start = mid;
            }
            else
            {
                return candidate;
            }
        }
    }

    /// <summary>Typed-in text cleaned: no leading or trailing spaces, no line feeds, inner runs of spaces kept.</summary>
    public static string FormatInputFinalString(string text)
    {
        if (text.Length == 0)
        {
            return "";
        }
        var sb = new StringBuilder(text.Length);
        bool leading = true;
        int pendingSpaces = 0;
        foreach (char c in text)
        {
            if (leading)
            {
                if (c == ' ')
                {
                    continue;
                }
                leading = false;
            }
            if (c == '\n')
            {
                // Dropped without ending a run, so the spaces around it join into one run.
                continue;
            }
            if (c == ' ')
            {
                pendingSpaces++;
                continue;
            }
            sb.Append(' ', pendingSpaces);
            pendingSpaces = 0;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
