using System.Numerics;
using Engine.RaylibHost;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class TextPlacementScreenshotTests
{
    private const string Line = "SERVE FAULT - TIME VIOLATION";

    private readonly record struct Ink(int Left, int Right, int Top, int Bottom, int Pixels)
    {
        public float CentreX => (Left + Right + 1) / 2f;
    }

    // One window: a centred line of white text on a centred quad textured from a file, drawn and read back.
    private static (Ink Text, Raylib_cs.Color Quad) Draw(string shot, string texturePath, float scaleAcross = 1f)
    {
        File.Delete(shot);
        using (var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, MaxFrames = 4, ScreenshotPath = shot }))
        {
            window.Renderer.ClearColor = new Raylib_cs.Color(0, 0, 0, 255);
            Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.ApplyScreenGeometry();
            Engine.UI.Image quad = UiTestScene.Graphic<Engine.UI.Image>(canvas.Transform, "Quad", new Vector2(0f, -200f), new Vector2(64f, 64f));
            UiTexture texture = UiTexture.ForFile(texturePath, 4, 4);
            quad.Sprite = new Sprite("red", texture, new UiRect(0f, 0f, 4f, 4f));
            UiText text = UiTestScene.Graphic<UiText>(canvas.Transform, "Text", Vector2.Zero, new Vector2(1200f, 120f));
            text.Text = Line;
            text.FontSize = 48;
            text.Color = new Vector4(1f, 1f, 1f, 1f);
            text.Alignment = TextAnchor.MiddleCenter;
            text.Transform.LocalScale = new Vector3(scaleAcross, 1f, 1f);
            window.Run();
        }
        Raylib_cs.Image img = Raylib.LoadImage(shot);
        try
        {
            int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, pixels = 0;
            for (int y = 260; y < 460; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    if (Raylib.GetImageColor(img, x, y).G > 128)
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                        pixels++;
                    }
                }
            }
            return (new Ink(left, right, top, bottom, pixels), Raylib.GetImageColor(img, 640, 360 + 200));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // The folder the shots go to, with the small red texture the quad is drawn from.
    private static (string Dir, string TexturePath) Artefacts()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        string texturePath = Path.Combine(dir, "red-4x4.png");
        Raylib_cs.Image red = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(230, 20, 20, 255));
        Raylib.ExportImage(red, texturePath);
        Raylib.UnloadImage(red);
        return (dir, texturePath);
    }

    [DisplayFact]
    public void Centred_text_scaled_across_alone_is_squeezed_about_its_centre()
    {
        // A notice scales in across its width: halfway, its line is half as wide and still centred, not drawn at full
        // width from the moved-in origin.
        (string dir, string texturePath) = Artefacts();

        (Ink whole, _) = Draw(Path.Combine(dir, "text-scale-1.png"), texturePath);
        (Ink half, _) = Draw(Path.Combine(dir, "text-scale-half.png"), texturePath, 0.5f);
        Assert.InRange(half.CentreX, 640f - 1.5f, 640f + 1.5f);
        float wholeWidth = whole.Right - whole.Left + 1, halfWidth = half.Right - half.Left + 1;
        Assert.InRange(halfWidth, wholeWidth / 2f - 4f, wholeWidth / 2f + 4f);
        Assert.InRange(half.Bottom - half.Top, whole.Bottom - whole.Top - 1, whole.Bottom - whole.Top + 1);
    }

    [DisplayFact]
    public void Centred_text_sits_on_the_centre_and_a_second_window_in_the_process_draws_the_same_text_and_textures()
    {
        (string dir, string texturePath) = Artefacts();

        (Ink first, Raylib_cs.Color firstQuad) = Draw(Path.Combine(dir, "text-centre-window1.png"), texturePath);
        Assert.True(first.Pixels > 2000, "no text drawn: " + first);
        // The ink of a centred line is centred to within a pixel and a half (the first and last glyphs' side
        // bearings differ a little).
        Assert.InRange(first.CentreX, 640f - 1.5f, 640f + 1.5f);
        Assert.True(firstQuad.R > 200 && firstQuad.G < 60, "quad " + firstQuad);

        // The font and the texture objects outlive the first window: the second must load its own.
        (Ink second, Raylib_cs.Color secondQuad) = Draw(Path.Combine(dir, "text-centre-window2.png"), texturePath);
        Assert.Equal(first, second);
        Assert.Equal(firstQuad, secondQuad);
    }
}
