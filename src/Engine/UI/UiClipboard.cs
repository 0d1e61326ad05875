namespace Engine.UI;

/// <summary>The system clipboard as input fields see it; the windowed host plugs the real one in.</summary>
public static class UiClipboard
{
    private static string s_fallback = "";

    /// <summary>Reads the clipboard text; null uses an in-process buffer.</summary>
    public static Func<string>? Reader { get; set; }

    /// <summary>Writes the clipboard text; null uses an in-process buffer.</summary>
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => Reader?.Invoke() ?? s_fallback;
        set
        {
            if (Writer != null)
            {
                Writer(value);
            }
            else
            {
                s_fallback = value;
            }
        }
    }
}
