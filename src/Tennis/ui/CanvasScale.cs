using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Fits a canvas to the screen's aspect once: its scaler matches width or height depending on the screen.</summary>
public class CanvasScale : Component
{
    public enum EScaleEnum
    {
        Width = 0,
        HEIGHT = 1,
    }

    public CanvasScaler? canvasScaler;
    public Vector2 designResolution;
    public EScaleEnum enumScale = EScaleEnum.HEIGHT;

    /// <summary>Template value: "Width" or "HEIGHT".</summary>
    public string? scale;

    public override void Awake()
    {
        if (scale != null)
        {
            enumScale = System.Enum.TryParse(scale, out EScaleEnum e) ? e : EScaleEnum.HEIGHT;
        }
        canvasScaler = GetComponent<CanvasScaler>();
        designResolution = canvasScaler?.ReferenceResolution ?? Vector2.Zero;
    }

    public override void Start() => Apply(Screen.Width, Screen.Height);

    /// <summary>Sets the scaler's match for a screen size: a screen narrower than the design flips the match.</summary>
    public void Apply(float screenWidth, float screenHeight)
    {
        if (canvasScaler == null || screenHeight <= 0f || designResolution.Y <= 0f)
        {
            return;
        }
        float r = screenWidth / screenHeight;
        float d = designResolution.X / designResolution.Y;
        float q = r < d ? d / r : 0f;
        switch (enumScale)
        {
            case EScaleEnum.Width:
                canvasScaler.MatchWidthOrHeight = q != 0f ? 0f : 1f;
                break;
            case EScaleEnum.HEIGHT:
                canvasScaler.MatchWidthOrHeight = q == 0f ? 0f : 1f;
                break;
        }
    }
}
