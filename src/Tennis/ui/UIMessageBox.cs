using System;
using System.Collections.Generic;

namespace Tennis;

/// <summary>A message box with a text and one or two buttons.</summary>
public class UIMessageBox : UIPopupWindow
{
    public string Text { get; private set; } = "";

    public IReadOnlyList<string> Buttons { get; private set; } = Array.Empty<string>();

    private Action? _ok;
    private Action? _cancel;

    public void Setup(string text, string okLabel, Action? ok, string? cancelLabel = null, Action? cancel = null)
    {
        Text = text;
        Buttons = cancelLabel == null ? new[] { okLabel } : new[] { okLabel, cancelLabel };
        _ok = ok;
        _cancel = cancel;
    }

    /// <summary>Presses the first button.</summary>
    public void PressOk()
    {
        Hide();
        _ok?.Invoke();
    }

    /// <summary>Presses the second button.</summary>
    public void PressCancel()
    {
        Hide();
        _cancel?.Invoke();
    }
}
