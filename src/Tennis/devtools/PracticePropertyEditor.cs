/*
 * Carries a ball parameter record to the panel's inputs and back. SetParam binds a record and
 * writes its values out as text; OnClose, which the practice input controller calls before hiding
 * the panel, parses the texts into that same record. In between, edits live only in the inputs, so
 * the record keeps its old values until OnClose runs. The text properties go through EditorInput,
 * which also holds the text while no input is found, and direction does the same with a drop-down
 * index.
 */
using Engine;
using Tennis;

/// <summary>The ball machine's parameter panel: one text input per value and the aim direction's drop-down index.</summary>
public class PracticePropertyEditor : Component
{
    /// <summary>
    /// The property name doubles as the name of the input object to look up, through nameof in the
    /// constructor, so renaming a property here means renaming that object in the panel too.
    /// </summary>
    public string offsetXInput { get => _offsetXInput.Text; set => _offsetXInput.Text = value; }
    public string minZInput { get => _minZInput.Text; set => _minZInput.Text = value; }
    public string maxZInput { get => _maxZInput.Text; set => _maxZInput.Text = value; }
    public string heightInput { get => _heightInput.Text; set => _heightInput.Text = value; }
    public string speedInput { get => _speedInput.Text; set => _speedInput.Text = value; }
    public string acclHorizontalInput { get => _acclHorizontalInput.Text; set => _acclHorizontalInput.Text = value; }
    public string minAngleInput { get => _minAngleInput.Text; set => _minAngleInput.Text = value; }
    public string maxAngleInput { get => _maxAngleInput.Text; set => _maxAngleInput.Text = value; }
    public string acclVerticalLimitInput { get => _acclVerticalLimitInput.Text; set => _acclVerticalLimitInput.Text = value; }
    public string posX { get => _posX.Text; set => _posX.Text = value; }
    public string posZ { get => _posZ.Text; set => _posZ.Text = value; }
    public string bounceAngle { get => _bounceAngle.Text; set => _bounceAngle.Text = value; }
    public string bounceAtten { get => _bounceAtten.Text; set => _bounceAtten.Text = value; }
    /// <summary>
    /// Null until SetParam; afterwards the caller's own instance, which OnClose changes in place.
    /// </summary>
    public BallMoveParam? m_BallParam;
    private readonly EditorInput _offsetXInput;
    private readonly EditorInput _minZInput;
    private readonly EditorInput _maxZInput;
    private readonly EditorInput _heightInput;
    private readonly EditorInput _speedInput;
    private readonly EditorInput _acclHorizontalInput;
    private readonly EditorInput _minAngleInput;
    private readonly EditorInput _maxAngleInput;
    private readonly EditorInput _acclVerticalLimitInput;
    private readonly EditorInput _posX;
    private readonly EditorInput _posZ;
    private readonly EditorInput _bounceAngle;
    private readonly EditorInput _bounceAtten;
    private Engine.UI.Dropdown? _direction;
    private int _directionValue;

    public PracticePropertyEditor()
    {
        // Only the owner and the name are stored here; the lookup waits for the first access to
        // Text, because the component has no panel to search yet while it is being constructed.
        _offsetXInput = new EditorInput(this, nameof(offsetXInput));
        _minZInput = new EditorInput(this, nameof(minZInput));
        _maxZInput = new EditorInput(this, nameof(maxZInput));
        _heightInput = new EditorInput(this, nameof(heightInput));
        _speedInput = new EditorInput(this, nameof(speedInput));
        _acclHorizontalInput = new EditorInput(this, nameof(acclHorizontalInput));
        _minAngleInput = new EditorInput(this, nameof(minAngleInput));
        _maxAngleInput = new EditorInput(this, nameof(maxAngleInput));
        _acclVerticalLimitInput = new EditorInput(this, nameof(acclVerticalLimitInput));
        _posX = new EditorInput(this, nameof(posX));
        _posZ = new EditorInput(this, nameof(posZ));
        _bounceAngle = new EditorInput(this, nameof(bounceAngle));
        _bounceAtten = new EditorInput(this, nameof(bounceAtten));
    }

    /// <summary>The aim's index in the panel's drop-down, or kept as a number while the panel has none.</summary>
    public int direction
    {
        // The drop-down wins when there is one, so a choice made by hand is read even though
        // _directionValue still holds the last value set in code.
        get => Direction()?.Value ?? _directionValue;
        set
        {
            // Stored before the lookup, so the index survives when no drop-down is found.
            _directionValue = value;
            if (Direction() is { } d)
            {
                d.Value = value;
            }
        }
    }

    /// <summary>
    /// A failed lookup leaves the field null, so the search is repeated on the next call until it
    /// succeeds.
    /// </summary>
    private Engine.UI.Dropdown? Direction() =>
        _direction ??= GameObject == null ? null : Utils.GetComponentOfParentFromName<Engine.UI.Dropdown>(Transform, nameof(direction));

    /// <summary>Binds the record and shows its values.</summary>
    public void SetParam(BallMoveParam param)
    {
        m_BallParam = param;
        // The text is culture-invariant: 1.5 shows as "1.5" and parses back the same whatever the
        // system's decimal separator.
        offsetXInput = EditorFields.Text(param.offset_x);
        minZInput = EditorFields.Text(param.min_z);
        maxZInput = EditorFields.Text(param.max_z);
        heightInput = EditorFields.Text(param.height);
        speedInput = EditorFields.Text(param.speed);
        acclHorizontalInput = EditorFields.Text(param.accl_horizontal);
        minAngleInput = EditorFields.Text(param.min_angle);
        maxAngleInput = EditorFields.Text(param.max_angle);
        acclVerticalLimitInput = EditorFields.Text(param.accl_vertical_limit);
        posX = EditorFields.Text(param.posX);
        posZ = EditorFields.Text(param.posZ);
        bounceAngle = EditorFields.Text(param.bounce_angle);
        bounceAtten = EditorFields.Text(param.bounce_atten);
        direction = param.direction;
    }

    /// <summary>Parses the inputs back in order; a field that is not a number stops the apply there, with the error logged.</summary>
    public void OnClose()
    {
        BallMoveParam? p = m_BallParam;
        if (p == null)
        {
            // Without a bound record there is nothing to write to.
            return;
        }
        try
        {
            p.offset_x = EditorFields.Parse(offsetXInput);
            p.min_z = EditorFields.Parse(minZInput);
            p.max_z = EditorFields.Parse(maxZInput);
            p.height = EditorFields.Parse(heightInput);
            // Zero, negative and NaN speeds throw like unreadable text. With "0" here, the four
            // values above are already applied, while speed and everything below keep their old
            // values.
            p.speed = Speed(EditorFields.Parse(speedInput));
            p.accl_horizontal = EditorFields.Parse(acclHorizontalInput);
            p.accl_vertical_limit = EditorFields.Parse(acclVerticalLimitInput);
            p.min_angle = EditorFields.Parse(minAngleInput);
            p.max_angle = EditorFields.Parse(maxAngleInput);
            p.posX = EditorFields.Parse(posX);
            p.posZ = EditorFields.Parse(posZ);
            p.bounce_angle = EditorFields.Parse(bounceAngle);
            p.bounce_atten = EditorFields.Parse(bounceAtten);
            // Needs no parsing, but as the last step it is reached only when every number was
            // accepted.
            p.direction = direction;
        }
        catch (FormatException ex)
        {
            // Nothing is rolled back, and since the exception ends here the caller still goes on
            // to hide the panel.
            Log.Exception(ex);
        }
    }

    // The launch divides the distance by the speed: without one the ball would get a negative flight time.
    private static float Speed(float v) =>
        v > 0f ? v : throw new FormatException("The launch speed must be above 0, not " + EditorFields.Text(v) + ".");
}
