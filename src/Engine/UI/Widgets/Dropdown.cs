/*
 * Keeps one chosen index into a list of options, mirrors that option in a caption text and image,
 * and builds the pop-up list from plain UI objects each time it opens. Awake fills the options and
 * index from template values; ResolveTemplateReferences then finds the caption and shows the
 * choice. A click toggles Show and Hide. Each row's button assigns Value, which goes through Set
 * to clamp the index, refresh the caption and tell the listeners, and then closes the list.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; }

    public Sprite? Image { get; set; }
}

/// <summary>Shows the chosen option; a tap opens a list of all options under it, a tap on one chooses it.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Index into Options, 0 when there are none. Options is public and can shrink without this
    /// field following, so RefreshShownValue checks the range again.
    /// </summary>
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    /// <summary>
    /// Editing this list or an option directly leaves the caption as it was until RefreshShownValue
    /// runs.
    /// </summary>
    public List<DropdownOption> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public UiText? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image, when set.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one row of the open list.</summary>
    public float ItemHeight { get; set; } = 32f;

    public int ItemFontSize { get; set; } = 18;

    public Vector4 ListColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);

    public Vector4 ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1f);

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    /// <summary>The chosen index, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Template value: option texts.</summary>
    public string[]? options;

    /// <summary>Template value: path of the caption text.</summary>
    public string? captionText;

    /// <summary>Template value: chosen index.</summary>
    public int? value;

    public override void Awake()
    {
        base.Awake();
        if (options != null) { Options.AddRange(options.Select(o => new DropdownOption(o))); }
        // Written straight to the field, so no listener hears of the initial choice. The inner Max
        // keeps the upper bound from being -1 with no options, where Math.Clamp would throw; with
        // three options, 5 becomes 2.
        if (value is int v) { _value = Math.Clamp(v, 0, Math.Max(0, Options.Count - 1)); }
    }

    protected override void ResolveTemplateReferences()
    {
        if (captionText != null) { CaptionText = UiTemplate.Find<UiText>(this, captionText); }
        RefreshShownValue();
    }

    /// <summary>Changes the choice without calling the listeners.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts)
        {
            Options.Add(new DropdownOption(t));
        }
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Bypasses Set, so listeners are not told that the choice went back to 0.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        DropdownOption? o = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null)
        {
            CaptionText.Text = o?.Text ?? "";
        }
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = o?.Image;
            // An image without a sprite would draw as a plain white box, so it is switched off
            // instead.
            CaptionImage.Enabled = o?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            if (IsExpanded)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }

    /// <summary>Opens the option list on the root canvas, above everything, with a blocker that closes it.</summary>
    public void Show()
    {
        Canvas? canvas = GetComponent<Graphic>()?.Canvas?.RootCanvas ?? FindCanvas();
        if (IsExpanded || canvas == null)
        {
            return;
        }
        // Made before the list so that the list lies over it: rows get their own taps, and a tap
        // elsewhere lands here and closes the list.
        _blocker = new GameObject("Blocker", canvas.Transform);
        Image blockerImage = _blocker.AddComponent<Image>();
        blockerImage.Color = Rgba.Clear;
        blockerImage.RectTransform.StretchToParent();
        PointerEventListener.Get(_blocker).Click += _ => Hide();

        _list = new GameObject("Dropdown List", canvas.Transform);
        Image bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        RectTransform lrt = bg.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        Vector3 below = canvas.Transform.InverseTransformPoint(corners[0]);
        Vector3 right = canvas.Transform.InverseTransformPoint(corners[3]);
        lrt.Pivot = new Vector2(0f, 1f);
        lrt.SizeDelta = new Vector2(right.X - below.X, ItemHeight * Options.Count);
        // The list's top-left pivot goes to the control's lower-left corner. Subtracting the
        // canvas centre turns that point into an offset from the middle, which matches centred
        // anchors.
        lrt.AnchoredPosition = new Vector2(below.X, below.Y) - canvas.RectTransform.Rect.Center;
        // Rows are a snapshot: options changed while the list is open appear when it is next
        // opened.
        for (int i = 0; i < Options.Count; i++)
        {
            // A copy per row, because the lambda would otherwise share the loop variable and see
            // its final value, Options.Count.
            int index = i;
            var item = new GameObject("Item " + i + ": " + Options[i].Text, _list.Transform);
            Image itemBg = item.AddComponent<Image>();
            itemBg.Color = i == _value ? new Vector4(0.8f, 0.87f, 1f, 1f) : ListColor;
            RectTransform irt = itemBg.RectTransform;
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(0f, ItemHeight);
            // Rows hang from the list's top edge; at a height of 32, row 2 starts 64 below it.
            irt.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            Button b = item.AddComponent<Button>();
            b.OnClick.AddListener(() =>
            {
                // Listeners run before the list closes, so they still see IsExpanded as true.
                // Picking the current option notifies nobody but still closes the list.
                Value = index;
                Hide();
            });
            var label = new GameObject("Item Label", item.Transform);
            UiText t = label.AddComponent<UiText>();
            t.Text = Options[i].Text;
            t.FontSize = ItemFontSize;
            t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            // Lets the tap reach the row's image and button behind the label.
            t.RaycastTarget = false;
            t.RectTransform.StretchToParent();
            t.RectTransform.OffsetMin = new Vector2(10f, 0f);
        }
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (_list != null)
        {
            GameObject.Destroy(_list);
            _list = null;
        }
        if (_blocker != null)
        {
            GameObject.Destroy(_blocker);
            _blocker = null;
        }
    }

    /// <summary>
    /// The list and blocker are children of the canvas, not of this object, so they would outlive
    /// it if not removed here.
    /// </summary>
    public override void OnDestroy() => Hide();

    private Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                return c.RootCanvas;
            }
        }
        return null;
    }

    private void Set(int value, bool notify)
    {
        // The empty case is split off because Math.Clamp throws when its maximum is -1.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
        {
            // The index is unchanged, but the option's text or image may not be, so the caption is
            // still rewritten.
            RefreshShownValue();
            return;
        }
        _value = value;
        RefreshShownValue();
        if (notify)
        {
            // Runs last, so a listener reading Value or the caption finds the new choice. It
            // receives the clamped index: assigning 7 with three options reports 2.
            OnValueChanged.Invoke(value);
        }
    }
}
