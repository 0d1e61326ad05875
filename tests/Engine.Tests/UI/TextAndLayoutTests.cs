/*
 * Checks text measurement and the layout components against sizes worked out by hand. The text
 * tests read glyph data or a label's preferred size, with widths taken from the font's own
 * advances so that they don't depend on one font's exact letter widths. The layout tests build a
 * small tree, force a rebuild instead of running frames, and compare sizes and local positions.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextAndLayoutTests
{
    [Fact]
    public void Shipped_font_covers_ascii_and_the_typographic_apostrophe()
    {
        var metrics = TrueTypeMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", UiFont.DefaultFontFile));
        // From the space to the tilde, the printable ASCII range; 127 is a control character and
        // needs no glyph.
        for (int c = 32; c < 127; c++)
        {
            Assert.True(metrics.HasGlyph(c), "missing " + (char)c);
        }
        Assert.True(metrics.HasGlyph('\u2019'));
        Assert.Equal(2048, metrics.UnitsPerEm);
        // Differing widths show that advances are read per glyph and not as one fixed value.
        Assert.True(metrics.GetAdvanceWidth('W') > metrics.GetAdvanceWidth('i'));
    }

    /// <summary>
    /// Widths are in letters of "a". At 9.5 letters two four-letter words and their space fit but
    /// three words don't, so four words take 2 lines. An empty line between two newlines counts as
    /// a line, and eight unbroken letters at width 4 split into 2 lines.
    /// </summary>
    [Theory]
    [InlineData("fits on one line", "aaaa bbbb", 10f, 1)]
    [InlineData("two words per line", "aaaa bbbb cccc dddd", 9.5f, 2)]
    [InlineData("one word per line", "aaaa bbbb cccc dddd", 5f, 4)]
    [InlineData("newlines count", "aaaa\nbbbb\n\ncccc", 50f, 4)]
    [InlineData("word longer than the line is cut", "aaaaaaaa", 4f, 2)]
    public void Preferred_height_of_wrapped_text_counts_its_lines(string name, string value, float widthInLetters, int lines)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        UiFont font = UiFont.Default;
        float letter = font.Advance('a', 20);
        // The extra half space keeps float rounding from deciding whether exactly four letters
        // fit, and is too small to let a fifth one in. The height of 30 must not limit the
        // preferred height.
        UiText text = UiTestScene.Graphic<UiText>(canvas.Transform, "Label", Vector2.Zero, new(widthInLetters * letter + font.Advance(' ', 20) * 0.5f, 30));
        text.FontSize = 20;
        text.Text = value;
        Assert.True(MathF.Abs(lines * font.LineHeight(20) - text.PreferredHeight) < 0.01f, name + ": " + text.PreferredHeight / font.LineHeight(20) + " lines");
    }

    /// <summary>
    /// Each entry changes one thing the measured size depends on; a new property that affects the
    /// size belongs here too.
    /// </summary>
    public static TheoryData<string, Action<UiText>> LabelChanges => new()
    {
        { "text", t => t.Text = "aaaa bbbb cccc dddd eeee ffff gggg hhhh iiii jjjj" },
        { "font size", t => t.FontSize = 30 },
        { "line spacing", t => t.LineSpacing = 1.5f },
        { "narrower", t => t.RectTransform.SizeDelta = new Vector2(60, 30) },
        { "no wrapping", t => t.HorizontalOverflow = HorizontalWrapMode.Overflow },
    };

    /// <summary>
    /// Compares a label measured before the change with one first measured after it. A size kept
    /// from the earlier measurement would make the two differ, and no expected numbers have to be
    /// written down.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelChanges))]
    public void A_measured_label_measures_anew_after_what_its_size_comes_from_changed(string name, Action<UiText> change)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        UiText Label()
        {
            UiText t = UiTestScene.Graphic<UiText>(canvas.Transform, "Label", Vector2.Zero, new(200, 30));
            t.FontSize = 20;
            // Two lines at this width.
            t.Text = "aaaa bbbb cccc dddd eeee ffff";
            return t;
        }
        UiText measured = Label();
        // These reads look idle but are the point of the test: they make the label measure itself
        // before the change, so anything it remembers is there to go stale.
        _ = (measured.PreferredWidth, measured.PreferredHeight);
        change(measured);
        UiText fresh = Label();
        change(fresh);
        Assert.True((fresh.PreferredWidth, fresh.PreferredHeight) == (measured.PreferredWidth, measured.PreferredHeight), name);
    }

    [Fact]
    public void Vertical_layout_stacks_children_and_reports_its_preferred_height()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform panel = UiTestScene.Rect(canvas.Transform, "Panel", new(0.5f), new(0.5f), new(0.5f), new(300, 500), Vector2.Zero);
        VerticalLayoutGroup v = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 20, 30);
        v.Spacing = 5;
        // The rows need 185 of the panel's 500; with expansion on, the spare height would go to
        // them and they would not keep their preferred heights.
        v.ChildForceExpandHeight = false;
        var sizes = new[] { 40f, 60f, 25f };
        var rows = new List<RectTransform>();
        foreach (float h in sizes)
        {
            RectTransform r = UiTestScene.Rect(panel.Transform, "Row", new(0.5f), new(0.5f), new(0.5f), new(50, 50), Vector2.Zero);
            r.GameObject.AddComponent<LayoutElement>().PreferredHeight = h;
            rows.Add(r);
        }
        // No frame runs in this test, so the layout has to be forced before sizes and positions
        // are read.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(20 + 40 + 5 + 60 + 5 + 25 + 30, LayoutUtility.GetPreferredHeight(panel), 3);
        // Local positions are measured from the panel's centre, so its top edge is at 500 / 2 =
        // 250, less the top padding of 20. The first row's centre is then 230 - 40 / 2 = 210 and
        // the second's 185 - 60 / 2 = 155. The width of 280 is 300 less 10 on either side.
        float top = 250 - 20;
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(new Vector2(280, sizes[i]), rows[i].Size);
            Assert.Equal(top - sizes[i] / 2, rows[i].Transform.LocalPosition.Y, 3);
            top -= sizes[i] + 5;
        }
    }

    [Fact]
    public void Grid_and_size_fitter_size_a_list_content()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform content = UiTestScene.Rect(canvas.Transform, "Content", new(0.5f), new(0.5f), new(0.5f, 1f), new(330, 10), Vector2.Zero);
        GridLayoutGroup grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiTestScene.Rect(content.Transform, "Cell" + i, new(0.5f), new(0.5f), new(0.5f), new(1, 1), Vector2.Zero)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Three columns need 3 * 100 + 2 * 10 = 320 of the 330 available; a fourth would need 430.
        Assert.Equal(3, grid.Columns);
        // Seven cells in three columns make 3 rows, 170 high, which the fitter must put in place
        // of the starting height of 10.
        Assert.Equal(3 * 50 + 2 * 10, content.Size.Y, 3);
        // Cell 4 is the middle of the second row.
        Assert.Equal(new Vector3(-165 + 110 + 50, -60 - 25, 0), cells[4].Transform.LocalPosition);
    }
}
