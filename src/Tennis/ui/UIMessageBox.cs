using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>A message box with a text and one or two buttons.</summary>
public class UIMessageBox : UIPopupWindow
{
    public const string TemplatePath = "UIKit/MessageBox";

    private Action? _ok;
    private Action? _cancel;
    private UiText? _text;
    private Button? _okButton;
    private Button? _cancelButton;
    private bool _bound;

    public string Text { get; private set; } = "";

    public IReadOnlyList<string> Buttons { get; private set; } = Array.Empty<string>();

    /// <summary>Finds the template's parts once; they may be created after this component.</summary>
    private void Bind()
    {
        if (_bound)
        {
            return;
        }
        _bound = true;
        // The visuals are optional so the box also works where no template was loaded.
        _text = Transform.Find("Panel/Text")?.GameObject.GetComponent<UiText>();
        _okButton = Transform.Find("Panel/ButtonOk")?.GameObject.GetComponent<Button>();
        _cancelButton = Transform.Find("Panel/ButtonCancel")?.GameObject.GetComponent<Button>();
        _okButton?.OnClick.AddListener(PressOk);
        _cancelButton?.OnClick.AddListener(PressCancel);
    }

    public void Setup(string text, string okLabel, Action? ok, string? cancelLabel = null, Action? cancel = null)
    {
        Bind();
        Text = text;
        Buttons = cancelLabel == null ? new[] { okLabel } : new[] { okLabel, cancelLabel };
        _ok = ok;
        _cancel = cancel;
        if (_text != null)
        {
            _text.Text = text;
        }
        SetLabel(_okButton, okLabel);
        if (_cancelButton != null)
        {
            _cancelButton.GameObject.SetActive(cancelLabel != null);
            SetLabel(_cancelButton, cancelLabel ?? "");
        }
        if (_okButton?.GameObject.GetComponent<RectTransform>() is { } okRect)
        {
            okRect.AnchoredPosition = new Vector2(cancelLabel == null ? 0 : -130, okRect.AnchoredPosition.Y);
        }
        WinPopupState = EWinPopupState.Opened;
    }

    /// <summary>The back key answers the box: its only button, or the second (cancel) of two.</summary>
    /// <remarks>Closing a one-button box without its answer would strand the player (the connection-lost box
    /// would never retry).</remarks>
    public override void HideBack()
    {
        if (WinPopupState is EWinPopupState.Opening or EWinPopupState.Closing)
        {
            return;
        }
        if (Buttons.Count > 1)
        {
            PressCancel();
        }
        else
        {
            PressOk();
        }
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

    private static void SetLabel(Button? button, string label)
    {
        UiText? t = button?.Transform.Find("Label")?.GameObject.GetComponent<UiText>();
        if (t != null)
        {
            t.Text = label;
        }
    }
}
