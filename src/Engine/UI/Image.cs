using System.Numerics;

namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced,

    /// <summary>Only a fraction shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>Direction a filled image grows in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or a plain colour) drawn in its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite
    {
        get => _sprite;
        set => UiChange.Set(this, ref _sprite, value);
    }

    private Sprite? _sprite;

    public ImageType Type
    {
        get => _type;
        set => UiChange.SetLook(this, ref _type, value);
    }

    private ImageType _type = ImageType.Simple;

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => UiChange.SetLook(this, ref _fillMethod, value);
    }

    private FillMethod _fillMethod = FillMethod.Horizontal;

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => UiChange.SetLook(this, ref _fillAmount, value);
    }

    private float _fillAmount = 1f;

    /// <summary>Fill from the right or top instead of the left or bottom.</summary>
    public bool FillFromEnd
    {
        get => _fillFromEnd;
        set => UiChange.SetLook(this, ref _fillFromEnd, value);
    }

    private bool _fillFromEnd;

    /// <summary>Draw the centre of a sliced image.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => UiChange.SetLook(this, ref _fillCenter, value);
    }

    private bool _fillCenter = true;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => UiChange.SetLook(this, ref _preserveAspect, value);
    }

    private bool _preserveAspect;

    /// <summary>Template value: sprite as "atlas/sprite".</summary>
    public string? sprite;

    /// <summary>Template value: image type by name.</summary>
    public string? type;

    /// <summary>Template value: fill amount.</summary>
    public float? fillAmount;

    /// <summary>Template value: keep the sprite's aspect.</summary>
    public bool? preserveAspect;

    /// <summary>Template value: "HoleRect" or "HoleCircle" for a dark layer with a hole.</summary>
    public string? hole;

    /// <summary>Template value: centre of the hole in local units.</summary>
    public float[]? holeCenter;

    /// <summary>Template value: hole width and height (a round hole uses the first as its radius).</summary>
    public float[]? holeSize;

    public override void Awake()
    {
        base.Awake();
        if (sprite != null) { Sprite = UiTemplate.FindSprite(sprite); }
        if (type != null) { Type = UiTemplate.Enum(type, ImageType.Simple); }
        if (fillAmount is float f) { FillAmount = f; }
        if (preserveAspect is bool pa) { PreserveAspect = pa; }
        if (hole != null)
        {
            Material = new UiMaterial(hole == "HoleCircle" ? UiMaterial.HoleCircleShader : UiMaterial.HoleRectShader);
            Vector2 c = holeCenter != null ? UiTemplate.V2(holeCenter) : Vector2.Zero;
            Vector2 size = holeSize != null ? UiTemplate.V2(holeSize) : Vector2.Zero;
            Material.SetVector("_Center", new Vector4(c.X, c.Y, 0f, 0f));
            Material.SetFloat("_Width", size.X);
            Material.SetFloat("_Height", size.Y);
            Material.SetFloat("_Silder", size.X);
        }
    }

    public override float PreferredWidth => Sprite?.Size.X ?? 0f;

    public override float PreferredHeight => Sprite?.Size.Y ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    internal override void Populate(UiDrawList list, Vector4 color)
    {
        UiRect rect = RectTransform.Rect;
        if (Material is { } m && (m.Shader == UiMaterial.HoleRectShader || m.Shader == UiMaterial.HoleCircleShader))
        {
            Vector4 c = m.GetVector("_Center");
            bool round = m.Shader == UiMaterial.HoleCircleShader;
            Vector2 size = round ? new Vector2(m.GetFloat("_Silder"), 0f) : new Vector2(m.GetFloat("_Width"), m.GetFloat("_Height"));
            list.AddHole(round ? UiDrawKind.HoleCircle : UiDrawKind.HoleRect, rect, new Vector2(c.X, c.Y), size, color);
            return;
        }
        if (Sprite?.FillColor is Vector4 fill)
        {
            color *= fill;
        }
        UiTexture tex = Sprite?.Texture ?? UiTexture.White;
        UiRect uv = Sprite?.TextureRect ?? new UiRect(0, 0, 1, 1);
        if (Sprite != null && PreserveAspect && Type == ImageType.Simple)
        {
            rect = FitAspect(rect, Sprite.Size);
        }
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                AddSliced(list, rect, Sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(list, rect, tex, uv, color);
                break;
            default:
                list.AddQuad(rect, tex, uv, color);
                break;
        }
    }

    private void AddFilled(UiDrawList list, UiRect rect, UiTexture tex, UiRect uv, Vector4 color)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            float uw = uv.Width * f;
            rect = FillFromEnd ? new UiRect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
            uv = FillFromEnd ? new UiRect(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
        }
        else
        {
            float h = rect.Height * f;
            float uh = uv.Height * f;
            // Texture rows run downwards, layout rows upwards.
            rect = FillFromEnd ? new UiRect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
            uv = FillFromEnd ? uv with { Height = uh } : new UiRect(uv.X, uv.YMax - uh, uv.Width, uh);
        }
        list.AddQuad(rect, tex, uv, color);
    }

    private void AddSliced(UiDrawList list, UiRect rect, Sprite sprite, Vector4 color)
    {
        Vector4 b = sprite.Border;
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        float[] xs = { rect.XMin, rect.XMin + b.X * sx, rect.XMax - b.Z * sx, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + b.Y * sy, rect.YMax - b.W * sy, rect.YMax };
        UiRect t = sprite.TextureRect;
        float[] us = { t.XMin, t.XMin + b.X, t.XMax - b.Z, t.XMax };
        // Texture v runs from the top; layout y from the bottom.
        float[] vs = { t.YMax, t.YMax - b.Y, t.YMin + b.W, t.YMin };
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter)
                {
                    continue;
                }
                UiRect local = UiRect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                UiRect uv = UiRect.MinMax(us[ix], vs[iy + 1], us[ix + 1], vs[iy]);
                list.AddQuad(local, sprite.Texture, uv, color);
            }
        }
    }

    private static UiRect FitAspect(UiRect rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        float aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.Center.X - w / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Center.Y - h / 2, rect.Width, h);
    }
}
