using System.Globalization;

/// <summary>How the editor panels show a value in a text input and read it back.</summary>
internal static class EditorFields
{
    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The input as a float; a text that is not a number throws <see cref="FormatException"/>.</summary>
    public static float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
