using Engine;
using Tennis;

/// <summary>
/// The development camera-parameter panel: one text input per follow parameter of the bound record (its far limit
/// is not edited). Closing the panel writes the inputs back into that record, which the practice camera takes
/// every game turn. The inputs are those of its template; without one the values are kept as text.
/// </summary>
public class CameraMoveEditor : Component
{
    public string zPosInput { get => _zPosInput.Text; set => _zPosInput.Text = value; }
    public string yPosInput { get => _yPosInput.Text; set => _yPosInput.Text = value; }
    public string angleInput { get => _angleInput.Text; set => _angleInput.Text = value; }
    public string fovInput { get => _fovInput.Text; set => _fovInput.Text = value; }
    public string zScaleInput { get => _zScaleInput.Text; set => _zScaleInput.Text = value; }
    public string zSpeedInput { get => _zSpeedInput.Text; set => _zSpeedInput.Text = value; }
    public string ballPullHeightInput { get => _ballPullHeightInput.Text; set => _ballPullHeightInput.Text = value; }
    public string angleScaleInput { get => _angleScaleInput.Text; set => _angleScaleInput.Text = value; }
    public string angleSpeedInput { get => _angleSpeedInput.Text; set => _angleSpeedInput.Text = value; }
    public string fovScaleInput { get => _fovScaleInput.Text; set => _fovScaleInput.Text = value; }
    public string fovSpeedInput { get => _fovSpeedInput.Text; set => _fovSpeedInput.Text = value; }
    public CameraMoveParam? m_Param;
    public Engine.UI.Button? saveBtn;
    private readonly EditorInput _zPosInput;
    private readonly EditorInput _yPosInput;
    private readonly EditorInput _angleInput;
    private readonly EditorInput _fovInput;
    private readonly EditorInput _zScaleInput;
    private readonly EditorInput _zSpeedInput;
    private readonly EditorInput _ballPullHeightInput;
    private readonly EditorInput _angleScaleInput;
    private readonly EditorInput _angleSpeedInput;
    private readonly EditorInput _fovScaleInput;
    private readonly EditorInput _fovSpeedInput;

    public CameraMoveEditor()
    {
        _zPosInput = new EditorInput(this, nameof(zPosInput));
        _yPosInput = new EditorInput(this, nameof(yPosInput));
        _angleInput = new EditorInput(this, nameof(angleInput));
        _fovInput = new EditorInput(this, nameof(fovInput));
        _zScaleInput = new EditorInput(this, nameof(zScaleInput));
        _zSpeedInput = new EditorInput(this, nameof(zSpeedInput));
        _ballPullHeightInput = new EditorInput(this, nameof(ballPullHeightInput));
        _angleScaleInput = new EditorInput(this, nameof(angleScaleInput));
        _angleSpeedInput = new EditorInput(this, nameof(angleSpeedInput));
        _fovScaleInput = new EditorInput(this, nameof(fovScaleInput));
        _fovSpeedInput = new EditorInput(this, nameof(fovSpeedInput));
    }

    public override void Start()
    {
        saveBtn ??= Utils.GetComponentOfParentFromName<Engine.UI.Button>(Transform, nameof(saveBtn));
        saveBtn?.OnClick.AddListener(SaveCameraConfig);
    }

    /// <summary>The panel saves nothing: the values live in the running match only.</summary>
    public void SaveCameraConfig()
    {
    }

    /// <summary>Binds the record and shows its values.</summary>
    public void SetParam(CameraMoveParam param)
    {
        m_Param = param;
        zPosInput = EditorFields.Text(param.zDistance);
        yPosInput = EditorFields.Text(param.height);
        angleInput = EditorFields.Text(param.angle);
        fovInput = EditorFields.Text(param.fov);
        zScaleInput = EditorFields.Text(param.zScale);
        zSpeedInput = EditorFields.Text(param.moveSpeed);
        ballPullHeightInput = EditorFields.Text(param.ballPullHeight);
        angleScaleInput = EditorFields.Text(param.angleScale);
        angleSpeedInput = EditorFields.Text(param.angleSpeed);
        fovScaleInput = EditorFields.Text(param.fovScale);
        fovSpeedInput = EditorFields.Text(param.fovSpeed);
    }

    /// <summary>Parses the inputs back in order; a field that is not a number stops the apply there, with the error logged.</summary>
    public void OnClose()
    {
        CameraMoveParam? p = m_Param;
        if (p == null)
        {
            return;
        }
        try
        {
            p.zDistance = EditorFields.Parse(zPosInput);
            p.height = EditorFields.Parse(yPosInput);
            p.angle = EditorFields.Parse(angleInput);
            p.fov = EditorFields.Parse(fovInput);
            p.zScale = EditorFields.Parse(zScaleInput);
            p.moveSpeed = EditorFields.Parse(zSpeedInput);
            p.ballPullHeight = EditorFields.Parse(ballPullHeightInput);
            p.angleScale = EditorFields.Parse(angleScaleInput);
            p.angleSpeed = EditorFields.Parse(angleSpeedInput);
            p.fovScale = EditorFields.Parse(fovScaleInput);
            p.fovSpeed = EditorFields.Parse(fovSpeedInput);
        }
        catch (FormatException ex)
        {
            Log.Exception(ex);
        }
    }
}
