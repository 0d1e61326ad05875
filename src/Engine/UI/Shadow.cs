using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a graphic once more, offset and in another colour, beneath itself.</summary>
public class Shadow : Component
{
    public Vector4 EffectColor
    {
        get => _effectColor;
        set => UiChange.SetLook(this, ref _effectColor, value);
    }

    private Vector4 _effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in UI units (y up).</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => UiChange.SetLook(this, ref _effectDistance, value);
    }

    private Vector2 _effectDistance = new(1f, -1f);

    /// <summary>Multiply the effect's alpha by the graphic's.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => UiChange.SetLook(this, ref _useGraphicAlpha, value);
    }

    private bool _useGraphicAlpha = true;

    /// <summary>Template value: effect colour "#rrggbbaa".</summary>
    public string? effectColor;

    /// <summary>Template value: effect distance.</summary>
    public float[]? effectDistance;

    public override void Awake()
    {
        if (effectColor != null) { EffectColor = UiTemplate.Colour(effectColor); }
        if (effectDistance != null) { EffectDistance = UiTemplate.V2(effectDistance); }
    }

    internal virtual IEnumerable<Vector2> Offsets()
    {
        yield return EffectDistance;
    }
}

/// <summary>Draws a graphic four more times around itself: an outline.</summary>
public sealed class Outline : Shadow
{
    internal override IEnumerable<Vector2> Offsets()
    {
        Vector2 d = EffectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
