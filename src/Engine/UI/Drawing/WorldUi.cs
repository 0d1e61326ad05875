namespace Engine.UI;

/// <summary>Draws the world-space canvases; the 3D pass calls it inside its 3D camera so they sit in the scene.</summary>
public interface IWorldUiDrawer
{
    /// <summary>Draws every active world-space canvas with the current 3D camera.</summary>
    void DrawWorldCanvases();
}

/// <summary>Where the 3D pass finds the world-canvas drawer of the running window (none headless).</summary>
public static class WorldUi
{
    /// <summary>Set by the windowed UI pass; null headless.</summary>
    public static IWorldUiDrawer? Drawer { get; set; }

    /// <summary>The draw commands of the world-space canvases on the layers of a culling mask, in drawing order.</summary>
    public static List<UiDrawCommand> Commands(int cullingMask = -1)
    {
        var all = new List<UiDrawCommand>();
        List<Canvas> roots = Canvas.ActiveRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            Canvas c = roots[i];
            if (c.RenderMode == RenderMode.WorldSpace && (cullingMask & (1 << c.GameObject.Layer)) != 0)
            {
                all.AddRange(c.DrawCommands);
            }
        }
        return all;
    }
}
