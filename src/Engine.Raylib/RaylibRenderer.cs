using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>One layer of a frame's drawing; passes run in ascending order inside one begin/end of drawing.</summary>
public interface IRenderPass
{
    /// <summary>Lower orders draw first (3D around 0, UI around 100, overlays last).</summary>
    int Order { get; }

    void Draw(EngineHost host);
}

/// <summary>Draws every registered pass into the window, then the development overlay.</summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly List<IRenderPass> _passes = new();
    private string? _screenshotPath;

    public Color ClearColor { get; set; } = new(24, 40, 64, 255);

    /// <summary>Draws the frame counter and the log's last lines on top of everything.</summary>
    public bool ShowOverlay { get; set; } = true;

    public IReadOnlyList<IRenderPass> Passes => _passes;

    public void AddPass(IRenderPass pass)
    {
        _passes.Add(pass);
        // Stable by insertion for equal orders.
        var ordered = _passes.OrderBy(p => p.Order).ToList();
        _passes.Clear();
        _passes.AddRange(ordered);
    }

    public void RemovePass(IRenderPass pass) => _passes.Remove(pass);

    /// <summary>Saves the next drawn frame as a PNG at this path (taken before the buffers swap).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void RenderFrame(EngineHost host)
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        foreach (IRenderPass pass in _passes)
        {
            pass.Draw(host);
        }
        if (ShowOverlay)
        {
            DrawOverlay();
        }
        if (_screenshotPath != null)
        {
            SaveScreen(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    private static void DrawOverlay()
    {
        Raylib.DrawText("frame " + Time.FrameCount + "  " + Raylib.GetFPS() + " fps", 10, 10, 20, Color.RayWhite);
        string[] lines = Log.RecentLines();
        int shown = Math.Min(lines.Length, 12);
        int y = Screen.Height - 18 * shown - 8;
        for (int i = lines.Length - shown; i < lines.Length; i++)
        {
            string line = lines[i].Length > 140 ? lines[i][..140] : lines[i];
            Raylib.DrawText(line, 10, y, 16, Color.LightGray);
            y += 18;
        }
    }

    private static void SaveScreen(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // Draw calls are batched; flush them so the read-back sees this frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Log.Warning("Screenshot could not be written to " + path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
