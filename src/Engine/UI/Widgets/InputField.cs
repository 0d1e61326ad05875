using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,

    /// <summary>Any characters, shown as asterisks.</summary>
    Password,
}

/// <summary>A one-line text entry: focus by tapping it, typing at a caret, backspace and delete, paste, Return to finish.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private Image? _caret;

    /// <summary>Shows the entered text.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>True while typing goes to this field.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Index in the text before which typed characters go.</summary>
    public int CaretPosition { get; set; }

    /// <summary>Called with the text after every change.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends (Return, or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The entered text; setting it keeps the character limit but not the content type.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    /// <summary>Template value: path of the text showing the entry.</summary>
    public string? textComponent;

    /// <summary>Template value: path of the placeholder graphic.</summary>
    public string? placeholder;

    /// <summary>Template value: initial text.</summary>
    public string? text;

    /// <summary>Template value: content type by name.</summary>
    public string? contentType;

    /// <summary>Template value: character limit.</summary>
    public int? characterLimit;

    public override void Awake()
    {
        base.Awake();
        if (contentType != null) { ContentType = UiTemplate.Enum(contentType, InputContentType.Standard); }
        if (characterLimit is int cl) { CharacterLimit = cl; }
        if (text != null) { SetText(text, false); }
    }

    protected override void ResolveTemplateReferences()
    {
        if (textComponent != null) { TextComponent = UiTemplate.Find<UiText>(this, textComponent); }
        if (placeholder != null) { Placeholder = UiTemplate.Find<Graphic>(this, placeholder); }
    }

    /// <summary>Changes the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>Gives the field the keyboard, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        IsFocused = true;
        CaretPosition = _text.Length;
    }

    /// <summary>Takes the keyboard away and reports the end of editing.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsFocused)
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void Update()
    {
        if (!IsFocused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        if (Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField();
            EventSystem.Current?.SetSelectedGameObject(null);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && CaretPosition > 0)
        {
            CaretPosition--;
            SetText(_text.Remove(CaretPosition, 1), true);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && CaretPosition < _text.Length)
        {
            SetText(_text.Remove(CaretPosition, 1), true);
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            CaretPosition = Math.Max(0, CaretPosition - 1);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        }
        string typed = Input.TypedText;
        if (Input.GetKey(KeyCode.LeftControl) && Input.GetKeyDown(KeyCode.V))
        {
            // Control+V also arrives as a typed 'v' on some hosts; the paste replaces it.
            typed = UiClipboard.Text;
        }
        if (typed.Length > 0)
        {
            Insert(typed);
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (TextComponent != null)
        {
            TextComponent.Text = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
        UpdateCaret();
    }

    /// <summary>Inserts characters at the caret, dropping those the content type or the limit refuses.</summary>
    public void Insert(string s)
    {
        var sb = new StringBuilder(_text);
        int caret = Math.Clamp(CaretPosition, 0, sb.Length);
        foreach (char c in s)
        {
            if (c == '\n' || c == '\r' || char.IsControl(c))
            {
                continue;
            }
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
            {
                break;
            }
            if (!Accepts(sb, caret, c))
            {
                continue;
            }
            sb.Insert(caret, c);
            caret++;
        }
        CaretPosition = caret;
        SetText(sb.ToString(), true);
    }

    private bool Accepts(StringBuilder text, int at, char c)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || c == '-' && at == 0 && !text.ToString().Contains('-');
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || c == '-' && at == 0 && !text.ToString().Contains('-') || c == '.' && !text.ToString().Contains('.');
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void UpdateCaret()
    {
        if (TextComponent == null)
        {
            return;
        }
        if (_caret == null || _caret.IsDestroyed)
        {
            var go = new GameObject("Caret", TextComponent.Transform);
            _caret = go.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }
        bool blinkOn = Time.UnscaledTime % 1f < 0.5f;
        _caret.GameObject.SetActive(IsFocused && blinkOn);
        if (!IsFocused)
        {
            return;
        }
        UiText t = TextComponent;
        UiFont font = t.ResolvedFont;
        UiRect r = t.RectTransform.Rect;
        string shown = t.Text;
        List<TextLine> lines = t.GetLines();
        float lineX = lines.Count > 0 ? lines[0].X : 0f;
        float baseline = lines.Count > 0 ? lines[0].BaselineFromTop : font.Ascent(t.FontSize);
        float x = r.XMin + lineX + font.MeasureWidth(shown.AsSpan(0, Math.Min(CaretPosition, shown.Length)), t.FontSize);
        float lineHeight = font.LineHeight(t.FontSize);
        float centreY = r.YMax - (baseline - font.Ascent(t.FontSize)) - lineHeight * 0.5f;
        RectTransform crt = _caret.RectTransform;
        crt.AnchorMin = new Vector2(0.5f, 0.5f);
        crt.AnchorMax = new Vector2(0.5f, 0.5f);
        crt.SizeDelta = new Vector2(2f, lineHeight);
        crt.AnchoredPosition = new Vector2(x, centreY) - r.Center;
        _caret.Color = t.Color;
    }
}
