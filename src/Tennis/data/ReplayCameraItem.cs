/// <summary>One replay camera placement.</summary>
public class ReplayCameraItem
{
    public float cameraID;
    /// <summary>
    /// A float despite its name, so it holds a number and cannot take a text label.
    /// </summary>
    public float cameraName;
    public float cameraPosX;
    public float cameraPosZ;
    public float defaultHeight;
    public float defaultFocus;
    public float defaultAngle;
    public float transFocus;
    public float transAngle;
    public float switchTime;
}
