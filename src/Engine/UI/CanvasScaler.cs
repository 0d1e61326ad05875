namespace Engine.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>From the screen size against a reference resolution.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a scaler that follows the screen size turns the two ratios into one factor.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference rectangle stays inside the screen, whatever its shape.</summary>
    Expand,

    /// <summary>The larger ratio: the reference rectangle covers the screen.</summary>
    Shrink,
}

/// <summary>Sets a screen canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set => UiChange.Set(this, ref _uiScaleMode, value);
    }

    private CanvasScaleMode _uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layout was designed for.</summary>
    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => UiChange.Set(this, ref _referenceResolution, value);
    }

    private System.Numerics.Vector2 _referenceResolution = new(1280f, 720f);

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => UiChange.Set(this, ref _screenMatchMode, value);
    }

    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => UiChange.Set(this, ref _matchWidthOrHeight, value);
    }

    private float _matchWidthOrHeight;

    /// <summary>The factor in constant mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => UiChange.Set(this, ref _scaleFactor, value);
    }

    private float _scaleFactor = 1f;

    /// <summary>Template value: reference resolution.</summary>
    public float[]? referenceResolution;

    /// <summary>Template value: width/height match.</summary>
    public float? matchWidthOrHeight;

    /// <summary>Template value: scale mode by name.</summary>
    public string? scaleMode;

    /// <summary>Template value: screen match mode by name.</summary>
    public string? screenMatchMode;

    public override void Awake()
    {
        if (referenceResolution != null) { ReferenceResolution = UiTemplate.V2(referenceResolution); }
        if (matchWidthOrHeight is float m) { MatchWidthOrHeight = m; }
        if (scaleMode != null) { UiScaleMode = UiTemplate.Enum(scaleMode, CanvasScaleMode.ScaleWithScreenSize); }
        if (screenMatchMode != null) { ScreenMatchMode = UiTemplate.Enum(screenMatchMode, ScreenMatchMode.MatchWidthOrHeight); }
    }

    /// <summary>The factor for a screen size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }
        float rw = screenWidth / ReferenceResolution.X, rh = screenHeight / ReferenceResolution.Y;
        if (ScreenMatchMode == ScreenMatchMode.Expand)
        {
            return MathF.Min(rw, rh);
        }
        if (ScreenMatchMode == ScreenMatchMode.Shrink)
        {
            return MathF.Max(rw, rh);
        }
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    internal void Apply(Canvas canvas)
    {
        if (Enabled)
        {
            canvas.ScaleFactor = ComputeScaleFactor(Screen.Width, Screen.Height);
        }
    }
}
