namespace Engine.UI;

/// <summary>An on/off control; a click flips it, within its group's rules.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown exactly while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>Template value: on at start.</summary>
    public bool? isOn;

    /// <summary>Template value: path of the checkmark graphic.</summary>
    public string? graphic;

    /// <summary>Template value: path of the toggle group's object.</summary>
    public string? group;

    protected override void ResolveTemplateReferences()
    {
        if (graphic != null) { Graphic = UiTemplate.Find<Graphic>(this, graphic); }
        if (group != null) { Group = UiTemplate.Find<ToggleGroup>(this, group); }
        if (isOn is bool on) { SetIsOnWithoutNotify(on); }
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (_isOn && _group != null && !_group.AllowSwitchOff)
        {
            return;
        }
        IsOn = !_isOn;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        UpdateGraphic();
    }

    public override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        if (value)
        {
            _group?.NotifyToggleOn(this, notify);
        }
        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
