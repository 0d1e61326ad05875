/*
 * Covers three small widgets: the rolling number NumberAnim, the gallery item that grows in the
 * centre, and the CanvasScale that sets the scaler's match. The number tests call Update by hand
 * after each frame, while the gallery test lets the host run the scaling. The text tests swap the
 * current culture and put it back, so that formatting is shown not to depend on the machine's
 * settings.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis.Tests.ui;

public sealed class NumberAnimTests
{
    /// <summary>
    /// Swaps the two separators, so 1234 would read "1.234" if the code used the current culture.
    /// The clone is needed because the invariant culture itself is read-only.
    /// </summary>
    private static CultureInfo CommaCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberGroupSeparator = ".";
        c.NumberFormat.NumberDecimalSeparator = ",";
        return c;
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives "59S". Only two units remain, so 2 days, 5 hours
    /// and 59 seconds read "2D 5H", and a zero second unit is still written, as in "1H 0M".
    /// </summary>
    [Theory]
    [InlineData(86400.0, "1D 0H")]
    [InlineData(2 * 86400.0 + 5 * 3600.0 + 59.0, "2D 5H")]
    [InlineData(3600.0, "1H 0M")]
    [InlineData(3599.0, "59M 59S")]
    [InlineData(60.0, "1M 0S")]
    [InlineData(59.9, "59S")]
    [InlineData(0.0, "0S")]
    public void TIME_shows_the_two_largest_units_of_the_whole_seconds(double seconds, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a comma decimal and dot groups must not change the text.
            CultureInfo.CurrentCulture = CommaCulture();
            Assert.Equal(text, new NumberAnim(NumberAnim.IncType.TIME, "", 0, 1e9, seconds).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, or later code in the same context would run
            // with the swapped separators.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The format "###,###" turns 0 into an empty string, which is where the "0" fallback matters.
    /// A maximum of 0 is still written after the slash, and the NONE type stays empty with no
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(NumberAnim.IncType.VALUEwithMAX, "#,##0", 1234.0, 0.0, "1,234 / 0")]
    [InlineData(NumberAnim.IncType.VALUE, "###,###", 0.0, 10.0, "0")]
    [InlineData(NumberAnim.IncType.VALUE, "###,###", 1234567.0, 1e7, "1,234,567")]
    [InlineData(NumberAnim.IncType.NONE, "#,##0", 5.0, 10.0, "")]
    public void Values_are_grouped_in_the_invariant_culture_and_empty_becomes_0(NumberAnim.IncType type, string format, double value, double max, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaCulture();
            var n = new NumberAnim(type, format, 0, 1e9, value);
            n.MaxSet(max);
            Assert.Equal(text, n.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_change_rolls_to_its_clamped_target_and_calls_the_receiver_once_at_the_end()
    {
        using var game = new TestGame();
        var go = new GameObject("t");
        UiText text = go.AddComponent<UiText>();
        var n = new NumberAnim(NumberAnim.IncType.VALUE, "#,##0", 0, 500, 100);
        n.AddUIText(text);
        // Attaching the label writes the current value at once, before any frame or update.
        Assert.Equal("100", text.Text);
        int ended = 0;
        n.SetReceiver(_ => ended++, null);
        // The range is 0 to 500, so the target becomes 500 and not 10,000.
        n.ChangeTo(10_000);
        Assert.Equal(500, n.Target());
        game.Host.RunUntil(() => !n.InChange(), 100);
        // Each turn advances the clock one frame and then updates the number. The limit of 100
        // makes a roll that never ends fail the checks below instead of hanging the test.
        for (int i = 0; i < 100 && n.InChange(); i++)
        {
            game.Host.RunFrames(1);
            n.Update();
        }
        Assert.Equal(500, n.Current());
        Assert.Equal("500", text.Text);
        Assert.Equal(1, ended);
        n.ChangeTo(-5);
        Assert.Equal(0, n.Target());
    }

    [Fact]
    public void A_change_to_the_shown_value_ends_at_the_next_update_and_a_second_target_keeps_the_grown_step()
    {
        using var game = new TestGame();
        var n = new NumberAnim(NumberAnim.IncType.VALUE, "#,##0", 0, 1e9, 100);
        int ended = 0;
        n.SetReceiver(_ => ended++, null);
        // Nothing has to roll here, yet the receiver is still owed its call, which comes with the
        // next update.
        n.ChangeTo(100);
        game.Host.RunFrames(1);
        n.Update();
        Assert.False(n.InChange());
        Assert.Equal(1, ended);

        n.ChangeTo(1e8);
        game.Host.RunFrames(1);
        n.Update();
        game.Host.RunFrames(1);
        n.Update();
        // The step grows with the updates while a change runs. The distance to 1e8 is large enough
        // that two updates cannot finish it.
        float grown = n.StepSize;
        Assert.True(grown > 2f);
        // A new target in mid-roll keeps the speed reached so far; starting over from a small step
        // would make the number stall visibly.
        n.ChangeTo(2e8);
        Assert.Equal(grown, n.StepSize);
        Assert.True(n.InChange());
    }
}

public sealed class GalleryAndScaleTests
{
    [Fact]
    public void An_item_entering_the_centre_twice_without_leaving_plays_the_sound_once()
    {
        using var w = new UiWorld();
        var zone = new GameObject("zone").AddComponent<ScrollHelper>();
        var go = new GameObject("item");
        UIGalleryItem item = go.AddComponent<UIGalleryItem>();
        zone.OnEnter(go);
        // The second entry comes without a leave in between, so it must neither replay the sound
        // nor disturb the scaling.
        zone.OnEnter(go);
        Assert.True(item.OnCenter);
        Assert.Single(App.AudioMgr!.PlayedSounds, UIGalleryItem.CenterSound);
        // Growing to 1.2 takes time, and 15 frames are enough for it to finish; the shrink back to
        // 1 gets the same.
        w.Host.RunFrames(15);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
        zone.OnLeave(go);
        zone.OnLeave(go);
        Assert.False(item.OnCenter);
        w.Host.RunFrames(15);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The screen's ratio is compared with the design's 1280/720, about 1.78. In HEIGHT mode only a
    /// narrower screen such as 1024x768 (1.33) gives 1, while an equal or wider one gives 0. Width
    /// mode gives the opposite for the two screens tested, so an equal ratio there yields 1.
    /// </summary>
    [Theory]
    [InlineData(CanvasScale.EScaleEnum.HEIGHT, 1280f, 720f, 0f)]
    [InlineData(CanvasScale.EScaleEnum.HEIGHT, 2400f, 1080f, 0f)]
    [InlineData(CanvasScale.EScaleEnum.HEIGHT, 1024f, 768f, 1f)]
    [InlineData(CanvasScale.EScaleEnum.Width, 1280f, 720f, 1f)]
    [InlineData(CanvasScale.EScaleEnum.Width, 1024f, 768f, 0f)]
    public void The_scaler_match_follows_the_screen_against_the_design(CanvasScale.EScaleEnum mode, float width, float height, float match)
    {
        using var game = new TestGame();
        var go = new GameObject("canvas");
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        CanvasScale fit = go.AddComponent<CanvasScale>();
        fit.enumScale = mode;
        // No case expects 0.5, so the check passes only if Apply really writes the match.
        scaler.MatchWidthOrHeight = 0.5f;
        fit.Apply(width, height);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }
}
