using Engine;
using Engine.UI;
using Tennis.Tests.ui;

namespace Tennis.Tests.devtools;

/// <summary>The frame-rate text and the in-match overlay: the half-second mean, its colours and frames without time.</summary>
public sealed class FrameRateTests
{
    [Theory]
    [InlineData(9.5f, "red")]
    [InlineData(9.99f, "red")]
    [InlineData(10f, "yellow")]
    [InlineData(25f, "yellow")]
    [InlineData(30f, "green")]
    [InlineData(60f, "green")]
    public void The_frame_rate_is_red_below_10_yellow_below_30_and_green_otherwise(float fps, string colour)
    {
        var expected = colour switch { "red" => FpsSampler.Red, "yellow" => FpsSampler.Yellow, _ => FpsSampler.Green };
        Assert.Equal(expected, FpsSampler.ColorOf(fps));
    }

    [Fact]
    public void The_mean_is_shown_every_half_second_and_frames_without_time_are_left_out()
    {
        var sampler = new FpsSampler(0f);
        // Starting at 0 the first frame already gives a value.
        Assert.True(sampler.Step(0.1f, 1f, out float first));
        Assert.Equal(10f, first, 3);
        var shown = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // Every other frame took no time at all: it must neither count nor make the mean infinite.
            float dt = i % 2 == 0 ? 0.05f : 0f;
            if (sampler.Step(dt, 1f, out float fps))
            {
                shown.Add(fps);
            }
        }
        Assert.Equal(2, shown.Count);
        Assert.All(shown, v => Assert.Equal(20f, v, 3));
        // The time scale weighs each frame: a slowed game shows a lower rate.
        var slowed = new FpsSampler(0f);
        Assert.True(slowed.Step(0.02f, 0.5f, out float half));
        Assert.Equal(25f, half, 3);
    }

    [Fact]
    public void The_frame_rate_text_writes_and_colours_its_text_and_switches_off_without_one()
    {
        using var game = new TestGame(1.0 / 20.0);
        GameObject withText = new("fps");
        UiText text = withText.AddComponent<UiText>();
        withText.AddComponent<DebugShowFPS>();
        DebugShowFPS bare = new GameObject("bare").AddComponent<DebugShowFPS>();
        game.Host.RunFrames(15);
        Assert.Equal("20.00 FPS", text.Text);
        Assert.Equal(FpsSampler.Yellow, text.Color);
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void The_overlay_shows_the_rate_the_lockstep_turn_and_the_lag()
    {
        using var world = new UiWorld();
        var overlay = Assert.IsType<UIGameDebugWindow>(world.Windows.ShowWindow(EWindowID.EWindowGameDebug));
        overlay.Step(1f / 8f, 1f);
        Assert.Equal(("8.00 FPS", FpsSampler.Red), (overlay.fpsText!.Text, overlay.fpsText.Color));
        Assert.Equal("Turn : 0\nLag : 0", overlay.statusText!.Text);
        overlay.btnDebug!.OnClick.Invoke();
        Assert.IsType<UIPopupDebugWindow>(world.Windows.GetWindowByID(EWindowID.EWindowPopupDebug));
    }
}
