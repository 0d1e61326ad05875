using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>One layer of a frame's drawing; passes run in ascending order inside one begin/end of drawing.</summary>
public interface IRenderPass
{
    /// <summary>Lower orders draw first (3D around 0, UI around 100, overlays last).</summary>
    int Order { get; }

    void Draw(EngineHost host);
}

/// <summary>Draws every registered pass into the window and nothing else.</summary>
/// <remarks>The log stays on the console and in the log file: lines drawn over the game would cover its popups.</remarks>
public sealed class RaylibRenderer : IRenderer
{
    private readonly List<IRenderPass> _passes = new();
    private string? _screenshotPath;

    public Color ClearColor { get; set; } = new(24, 40, 64, 255);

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
        if (_screenshotPath != null)
        {
            SaveScreen(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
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
