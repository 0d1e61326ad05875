/*
 * Checks the rule that keeps the window landscape, first as plain arithmetic and then on a real
 * window that is resized to portrait.
 */
using Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class WindowShapeTests
{
    [Theory]
    [InlineData("landscape at the minimum stays", 800, 450, 800, 450)]
    [InlineData("any landscape size above the minimum stays", 1000, 700, 1000, 700)]
    [InlineData("square stays (not taller than wide)", 900, 900, 900, 900)]
    [InlineData("narrower than the minimum widens", 500, 450, 800, 450)]
    [InlineData("lower than the minimum grows", 1280, 300, 1280, 450)]
    [InlineData("portrait keeps its width and gets 16:9", 900, 1600, 900, 506)]
    [InlineData("a tiny portrait window widens to the minimum width", 300, 600, 800, 600)]
    public void The_window_keeps_a_landscape_size_at_or_above_its_minimum(string name, int w, int h, int ew, int eh)
    {
        // The width is raised to the minimum before the shape is judged: 300x600 becomes 800x600,
        // already landscape, and stays. 900x1600 is still taller than wide, so its height becomes
        // 900 * 9 / 16 = 506.25, cut to 506.
        Assert.True(RaylibWindow.LandscapeSize(w, h, 800, 450) == (ew, eh), name + ": " + RaylibWindow.LandscapeSize(w, h, 800, 450));
    }

    [DisplayFact]
    public void A_window_resized_to_portrait_below_its_minimum_comes_back_landscape()
    {
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720 });
        window.Host.Frame();
        // Both rules apply here: 600 widens to 800, which is still less than 900, so the height
        // becomes 800 * 9 / 16 = 450.
        Raylib.SetWindowSize(600, 900);
        // The X server applies a size asynchronously; each frame polls its answer, and the window corrects it.
        var seen = new List<(int, int)>();
        // Stops at the expected size or after 400 steps. On the empty list LastOrDefault gives (0,
        // 0), so the loop starts.
        for (int i = 0; i < 400 && seen.LastOrDefault() != (800, 450); i++)
        {
            window.Step();
            (int, int) size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Records a size only when it changes, which keeps the failure message down to the
            // sequence of sizes.
            if (seen.Count == 0 || seen[^1] != size)
            {
                seen.Add(size);
            }
            Thread.Sleep(2);
        }
        Assert.True(seen.LastOrDefault() == (800, 450), "sizes seen: " + string.Join(" ", seen));
        Assert.Equal((800, 450), (Screen.Width, Screen.Height));
    }
}
