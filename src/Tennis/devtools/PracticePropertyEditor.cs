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
        offsetXInput = Text(param.offset_x);
        minZInput = Text(param.min_z);
        maxZInput = Text(param.max_z);
        heightInput = Text(param.height);
        speedInput = Text(param.speed);
        acclHorizontalInput = Text(param.accl_horizontal);
        minAngleInput = Text(param.min_angle);
        maxAngleInput = Text(param.max_angle);
        acclVerticalLimitInput = Text(param.accl_vertical_limit);
        posX = Text(param.posX);
        posZ = Text(param.posZ);
        bounceAngle = Text(param.bounce_angle);
        bounceAtten = Text(param.bounce_atten);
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
            p.offset_x = Parse(offsetXInput);
            p.min_z = Parse(minZInput);
            p.max_z = Parse(maxZInput);
            p.height = Parse(heightInput);
            p.speed = Speed(Parse(speedInput));
            p.accl_horizontal = Parse(acclHorizontalInput);
            p.accl_vertical_limit = Parse(acclVerticalLimitInput);
            p.min_angle = Parse(minAngleInput);
            p.max_angle = Parse(maxAngleInput);
            p.posX = Parse(posX);
            p.posZ = Parse(posZ);
            p.bounce_angle = Parse(bounceAngle);
            p.bounce_atten = Parse(bounceAtten);
            p.direction = direction;
        }
        catch (FormatException ex)
        {
            Log.Exception(ex);
        }
    }

    private static string Text(float v) => EditorFields.Text(v);

    // The launch divides the distance by the speed: without one the ball would get a negative flight time.
    private static float Speed(float v) =>
        v > 0f ? v : throw new FormatException("The launch speed must be above 0, not " + EditorFields.Text(v) + ".");

    private static float Parse(string text) => EditorFields.Parse(text);
}
