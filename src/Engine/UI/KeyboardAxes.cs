namespace Engine.UI;

/// <summary>The keyboard axes "Horizontal" (left/right arrows, A/D) and "Vertical" (up/down arrows, W/S), -1 to 1.</summary>
public static class KeyboardAxes
{
    public const string Horizontal = "Horizontal";

    public const string Vertical = "Vertical";

    /// <summary>The axis value this frame: -1, 0 or 1 (both directions held cancel out); 0 with an error for an unknown axis.</summary>
    public static float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case Horizontal:
                return Dir(KeyCode.RightArrow, KeyCode.D) - Dir(KeyCode.LeftArrow, KeyCode.A);
            case Vertical:
                return Dir(KeyCode.UpArrow, KeyCode.W) - Dir(KeyCode.DownArrow, KeyCode.S);
            default:
                Log.Error("Input axis " + axisName + " is not set up.");
                return 0f;
        }
    }

    private static float Dir(KeyCode arrow, KeyCode letter) => Input.GetKey(arrow) || Input.GetKey(letter) ? 1f : 0f;
}
