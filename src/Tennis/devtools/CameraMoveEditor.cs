using Engine;
using Tennis;

/// <summary>
/// The development camera-parameter panel: one text input per follow parameter of the bound record (its far limit
/// is not edited). Closing the panel writes the inputs back into that record, which the practice camera takes
/// every game turn.
/// </summary>
public class CameraMoveEditor : Component
{
    public string zPosInput = "";
    public string yPosInput = "";
    public string angleInput = "";
    public string fovInput = "";
    public string zScaleInput = "";
    public string zSpeedInput = "";
    public string ballPullHeightInput = "";
    public string angleScaleInput = "";
    public string angleSpeedInput = "";
    public string fovScaleInput = "";
    public string fovSpeedInput = "";
    public CameraMoveParam? m_Param;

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
