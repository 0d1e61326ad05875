using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Engine.RaylibHost;

/// <summary>Draws the screen canvases after the 3D pass, and the world-space canvases when the 3D pass asks.</summary>
/// <remarks>
/// Fonts and textures keep their loaded GPU objects on themselves, and they outlive a window (the game's caches
/// hold them); the pass remembers every one it gave a handle and drops them all when disposed with its window,
/// so the next window loads its own instead of drawing with names from a context that no longer exists.
/// </remarks>
public sealed class RaylibUiPass : IRenderPass, IWorldUiDrawer, IDisposable
{
    // Glyphs are rasterised once at this pixel height (ascender to descender) and scaled from it.
    private const int FontBaseSize = 64;
    private Raylib_cs.Texture2D? _white;
    private UiRect? _scissor;
    private readonly List<UiFont> _fonts = new();
    private readonly List<UiTexture> _textures = new();

    private readonly Predicate<Canvas>? _filter;

    /// <summary>Creates the pass and offers it to the 3D pass for world-space canvases.</summary>
    /// <param name="order">Where it draws among the passes (after the 3D scene by default).</param>
    /// <param name="canvasFilter">Which screen canvases it draws (all when null), so canvases can sit between 3D passes.</param>
    public RaylibUiPass(int order = 100, Predicate<Canvas>? canvasFilter = null)
    {
        Order = order;
        _filter = canvasFilter;
        WorldUi.Drawer = this;
        UiClipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        UiClipboard.Writer = text => Raylib.SetClipboardText(text);
    }

    public int Order { get; }

    /// <summary>Unloads what this pass loaded and clears the handles it set; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (UiFont f in _fonts)
        {
            if (f.NativeHandle is Font font && f.FilePath != null)
            {
                Raylib.UnloadFont(font);
            }
            f.NativeHandle = null;
        }
        _fonts.Clear();
        foreach (UiTexture t in _textures)
        {
            // A texture that failed to load shares the white one, unloaded below.
            if (t.NativeHandle is Raylib_cs.Texture2D tex && (_white == null || tex.Id != _white.Value.Id))
            {
                Raylib.UnloadTexture(tex);
            }
            t.NativeHandle = null;
        }
        _textures.Clear();
        if (_white is { } white)
        {
            Raylib.UnloadTexture(white);
            _white = null;
        }
        if (ReferenceEquals(WorldUi.Drawer, this))
        {
            WorldUi.Drawer = null;
        }
    }

    public void Draw(EngineHost host)
    {
        // Each canvas keeps its commands until something on it changes: an unchanged frame builds nothing.
        IReadOnlyList<Canvas> roots = Canvas.ActiveRootCanvases;
        for (int c = 0; c < roots.Count; c++)
        {
            Canvas canvas = roots[c];
            if (canvas.RenderMode == RenderMode.WorldSpace || (_filter != null && !_filter(canvas)))
            {
                continue;
            }
            IReadOnlyList<UiDrawCommand> commands = canvas.DrawCommands;
            for (int i = 0; i < commands.Count; i++)
            {
                UiDrawCommand cmd = commands[i];
                SetScissor(cmd.Clip);
                switch (cmd.Kind)
                {
                    case UiDrawKind.Quad:
                        DrawQuad2D(cmd);
                        break;
                    case UiDrawKind.Text:
                        DrawText2D(cmd);
                        break;
                    default:
                        DrawHole2D(cmd);
                        break;
                }
            }
        }
        SetScissor(null);
    }

    public void DrawWorldCanvases()
    {
        Rlgl.DisableBackfaceCulling();
        foreach (UiDrawCommand cmd in WorldUi.Commands())
        {
            switch (cmd.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad3D(cmd);
                    break;
                case UiDrawKind.Text:
                    DrawText3D(cmd);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 ToScreen(Vector3 p) => new(p.X, Screen.Height - p.Y);

    private static RColor ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));

    private void SetScissor(UiRect? clip)
    {
        if (clip == _scissor)
        {
            return;
        }
        if (_scissor != null)
        {
            Raylib.EndScissorMode();
        }
        _scissor = clip;
        if (clip is UiRect r)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(Screen.Height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private Raylib_cs.Texture2D TextureOf(UiTexture t)
    {
        if (t.FilePath == null)
        {
            if (_white == null)
            {
                RImage img = Raylib.GenImageColor(1, 1, RColor.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white.Value;
        }
        if (t.NativeHandle is Raylib_cs.Texture2D cached)
        {
            return cached;
        }
        Raylib_cs.Texture2D tex = Raylib.LoadTexture(t.FilePath);
        _textures.Add(t);
        if (!Raylib.IsTextureValid(tex))
        {
            Log.Warning("UI texture could not be loaded: " + t.FilePath);
            t.NativeHandle = TextureOf(UiTexture.White);
            return (Raylib_cs.Texture2D)t.NativeHandle;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        t.Width = tex.Width;
        t.Height = tex.Height;
        t.NativeHandle = tex;
        return tex;
    }

    private Font FontOf(UiFont f)
    {
        if (f.NativeHandle is Font cached)
        {
            return cached;
        }
        _fonts.Add(f);
        Font font;
        if (f.FilePath != null)
        {
            // ASCII plus the typographic quotes the texts use.
            int[] codepoints = Enumerable.Range(32, 95).Concat(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2026 }).ToArray();
            font = Raylib.LoadFontEx(f.FilePath, FontBaseSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
        f.NativeHandle = font;
        return font;
    }

    private void Uv(UiDrawCommand cmd, Raylib_cs.Texture2D tex, out float u0, out float v0, out float u1, out float v1)
    {
        if (cmd.Texture.FilePath == null || tex.Width <= 0)
        {
            u0 = v0 = 0f;
            u1 = v1 = 1f;
            return;
        }
        u0 = cmd.Uv.X / tex.Width;
        u1 = cmd.Uv.XMax / tex.Width;
        v0 = cmd.Uv.Y / tex.Height;
        v1 = cmd.Uv.YMax / tex.Height;
    }

    private void DrawQuad2D(UiDrawCommand cmd)
    {
        Raylib_cs.Texture2D tex = TextureOf(cmd.Texture);
        Uv(cmd, tex, out float u0, out float v0, out float u1, out float v1);
        RColor c = ToColor(cmd.Color);
        Vector2 bl = ToScreen(cmd.C0), tl = ToScreen(cmd.C1), tr = ToScreen(cmd.C2), br = ToScreen(cmd.C3);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText2D(UiDrawCommand cmd)
    {
        Font font = FontOf(cmd.Font!);
        float scale = cmd.Up.Length();
        float across = cmd.Right.Length();
        Vector2 pos = ToScreen(cmd.Origin);
        float rotation = MathF.Atan2(-cmd.Right.Y, cmd.Right.X) * 180f / MathF.PI;
        Rlgl.PushMatrix();
        Rlgl.Translatef(pos.X, pos.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        // The font size follows the height; a line scaled across apart from its height (a notice scaling in) is
        // squeezed along the line too, or its glyphs would stand at full width from an origin moved in by the scale.
        if (scale > 0f && across != scale)
        {
            Rlgl.Scalef(across / scale, 1f, 1f);
        }
        DrawLine(font, cmd.Font!, cmd.Text!, cmd.FontSize * scale, ToColor(cmd.Color));
        Rlgl.PopMatrix();
    }

    // Drawn as laid out: a font size is the em in pixels for the layout, but Raylib sizes a font by its ascender
    // to descender height, so the same number drew every glyph smaller and every line narrower than measured, and
    // centred text sat left of centre (further the longer the line). Raylib's advances are also whole pixels at the
    // loaded size, cut down; each glyph is therefore placed at the layout's own advance.
    private static void DrawLine(Font font, UiFont uiFont, string text, float size, RColor color)
    {
        IFontMetrics m = uiFont.Metrics;
        float drawSize = uiFont.FilePath != null && m.UnitsPerEm > 0 ? size * (m.Ascender - m.Descender) / m.UnitsPerEm : size;
        float x = 0f;
        foreach (char c in text)
        {
            if (c is not (' ' or '\t'))
            {
                Raylib.DrawTextCodepoint(font, c, new Vector2(x, 0f), drawSize, color);
            }
            x += uiFont.Advance(c, size);
        }
    }

    private static void DrawHole2D(UiDrawCommand cmd)
    {
        RColor c = ToColor(cmd.Color);
        Vector2 a = ToScreen(cmd.C1), b = ToScreen(cmd.C3);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        Vector2 centre = ToScreen(cmd.Origin);
        float sx = cmd.Right.Length(), sy = cmd.Up.Length();
        if (cmd.Kind == UiDrawKind.HoleRect)
        {
            float hw = cmd.HoleSize.X * 0.5f * sx, hh = cmd.HoleSize.Y * 0.5f * sy;
            Band(x0, y0, x1, centre.Y - hh, c);
            Band(x0, centre.Y + hh, x1, y1, c);
            Band(x0, MathF.Max(y0, centre.Y - hh), centre.X - hw, MathF.Min(y1, centre.Y + hh), c);
            Band(centre.X + hw, MathF.Max(y0, centre.Y - hh), x1, MathF.Min(y1, centre.Y + hh), c);
            return;
        }
        float r = cmd.HoleSize.X * sx;
        Band(x0, y0, x1, centre.Y - r, c);
        Band(x0, centre.Y + r, x1, y1, c);
        // Inside the circle's band: one row per pixel, dark on both sides of the chord.
        for (float y = MathF.Max(y0, MathF.Floor(centre.Y - r)); y < MathF.Min(y1, centre.Y + r); y += 1f)
        {
            float dy = y + 0.5f - centre.Y;
            float half = MathF.Sqrt(MathF.Max(0f, r * r - dy * dy));
            Band(x0, y, centre.X - half, y + 1f, c);
            Band(centre.X + half, y, x1, y + 1f, c);
        }
    }

    private static void Band(float x0, float y0, float x1, float y1, RColor c)
    {
        if (x1 > x0 && y1 > y0)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), c);
        }
    }

    private void DrawQuad3D(UiDrawCommand cmd)
    {
        Raylib_cs.Texture2D tex = TextureOf(cmd.Texture);
        Uv(cmd, tex, out float u0, out float v0, out float u1, out float v1);
        RColor c = ToColor(cmd.Color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(cmd.C0.X, cmd.C0.Y, cmd.C0.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(cmd.C3.X, cmd.C3.Y, cmd.C3.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(cmd.C2.X, cmd.C2.Y, cmd.C2.Z);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(cmd.C1.X, cmd.C1.Y, cmd.C1.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText3D(UiDrawCommand cmd)
    {
        Font font = FontOf(cmd.Font!);
        // Text is laid out with y down; map it onto the graphic's plane (right, -up) from the line's corner.
        Vector3 right = Vector3.Normalize(cmd.Right);
        Vector3 down = -Vector3.Normalize(cmd.Up);
        Vector3 normal = Vector3.Cross(right, down);
        float unit = cmd.Up.Length();
        var m = new Matrix4x4(
            right.X * unit, right.Y * unit, right.Z * unit, 0f,
            down.X * unit, down.Y * unit, down.Z * unit, 0f,
            normal.X, normal.Y, normal.Z, 0f,
            cmd.Origin.X, cmd.Origin.Y, cmd.Origin.Z, 1f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        DrawLine(font, cmd.Font!, cmd.Text!, cmd.FontSize, ToColor(cmd.Color));
        Rlgl.PopMatrix();
    }
}
