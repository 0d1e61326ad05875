using Engine;
using Tennis;

/// <summary>The ball machine's parameter panel: one text input per value and the aim direction's drop-down index.</summary>
public class PracticePropertyEditor : Component
{
    public string offsetXInput = "";
    public string minZInput = "";
    public string maxZInput = "";
    public string heightInput = "";
    public string speedInput = "";
    public string acclHorizontalInput = "";
    public string minAngleInput = "";
    public string maxAngleInput = "";
    public string acclVerticalLimitInput = "";
    public string posX = "";
    public string posZ = "";
    public string bounceAngle = "";
    public string bounceAtten = "";
    public int direction;
    public BallMoveParam? m_BallParam;

    /// <summary>Binds the record and shows its values.</summary>
    public void SetParam(BallMoveParam param)
    {
        m_BallParam = param;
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
            return;
        }
        try
        {
            p.offset_x = EditorFields.Parse(offsetXInput);
            p.min_z = EditorFields.Parse(minZInput);
            p.max_z = EditorFields.Parse(maxZInput);
            p.height = EditorFields.Parse(heightInput);
            p.speed = Speed(EditorFields.Parse(speedInput));
            p.accl_horizontal = EditorFields.Parse(acclHorizontalInput);
            p.accl_vertical_limit = EditorFields.Parse(acclVerticalLimitInput);
            p.min_angle = EditorFields.Parse(minAngleInput);
            p.max_angle = EditorFields.Parse(maxAngleInput);
            p.posX = EditorFields.Parse(posX);
            p.posZ = EditorFields.Parse(posZ);
            p.bounce_angle = EditorFields.Parse(bounceAngle);
            p.bounce_atten = EditorFields.Parse(bounceAtten);
            p.direction = direction;
        }
        catch (FormatException ex)
        {
            Log.Exception(ex);
        }
    }

    // The launch divides the distance by the speed: without one the ball would get a negative flight time.
    private static float Speed(float v) =>
        v > 0f ? v : throw new FormatException("The launch speed must be above 0, not " + EditorFields.Text(v) + ".");
}
