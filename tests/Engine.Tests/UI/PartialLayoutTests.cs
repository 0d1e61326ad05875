/*
 * Checks that a UI change redoes only the layout work it affects and still ends with the same
 * rectangles as a full layout. Panels builds a settled canvas with two independent columns and
 * exposes the counters and rectangles that the tests compare. A test records these, applies a
 * change, runs a frame and reads them again. Changes that no group reads are judged by the
 * counters, while spreading ones are compared with the result of ForceRebuildLayoutImmediate. That
 * call lays out the same live objects again, so the partial result must be captured before it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A change lays out only what it reaches, and the result is what a layout of the whole canvas gives.</summary>
public class PartialLayoutTests
{
    /// <summary>
    /// Two panels side by side. The left one is a column sized to its rows by a fitter; each row is a line of an
    /// icon (with a badge text on it) and a wrapped name. The right one is a column of rows of a fixed height.
    /// </summary>
    public sealed class Panels
    {
        internal readonly UiTestScene Scene = new();
        internal readonly Canvas Canvas;
        internal readonly VerticalLayoutGroup Left, Right;
        /// <summary>
        /// AddRow appends to Rows, Names, Badges and Icons together, so one index means the same
        /// row in all four. Hiding, moving or destroying a row in a test does not remove its
        /// entries.
        /// </summary>
        internal readonly List<HorizontalLayoutGroup> Rows = new();
        internal readonly List<UiText> Names = new(), Badges = new(), RightLabels = new();
        internal readonly List<LayoutElement> Icons = new();

        internal Panels()
        {
            Canvas = Scene.AddCanvas();
            Scene.AddEventSystem();
            // The height of 10 is just a starting value, since the fitter below replaces it. With
            // four rows as tall as their 40-unit icons the column becomes 8 + 8 + 3 * 4 + 4 * 40 =
            // 188 high.
            RectTransform left = UiTestScene.Rect(Canvas.Transform, "Left", new(0.5f), new(0.5f), new(0.5f, 1f), new(400, 10), new(-250, 300));
            Left = left.GameObject.AddComponent<VerticalLayoutGroup>();
            Left.Padding = new RectOffset(8, 8, 8, 8);
            Left.Spacing = 4;
            Left.ChildForceExpandHeight = false;
            // The fitter makes the column's own height depend on its rows, so a taller cell
            // spreads from its row to the column. The spread ends there, because the canvas
            // holding both columns is given no layout group.
            left.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < 4; i++)
            {
                AddRow(i);
            }
            RectTransform right = UiTestScene.Rect(Canvas.Transform, "Right", new(0.5f), new(0.5f), new(0.5f), new(300, 400), new(250, 0));
            Right = right.GameObject.AddComponent<VerticalLayoutGroup>();
            Right.ChildForceExpandHeight = false;
            for (int i = 0; i < 3; i++)
            {
                RectTransform row = UiTestScene.Rect(right.Transform, "Slot" + i, new(0.5f), new(0.5f), new(0.5f), new(100, 10), Vector2.Zero);
                // The slot's height comes from this element, and the slot has no layout group of
                // its own. A new label text therefore has nobody above it to resize, which is what
                // makes it a leaf change.
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
                UiText label = UiTestScene.Graphic<UiText>(row.Transform, "Slot label" + i, Vector2.Zero, new(200, 30));
                label.Text = "Slot " + i;
                RightLabels.Add(label);
            }
            // The initial layout has to be finished before a test reads the counters, or its work
            // would be counted as caused by the test's change.
            Scene.Host.RunFrames(2);
        }

        /// <summary>
        /// Also called by a test on a finished scene to add a fifth row, so it must not rely on
        /// running inside the constructor.
        /// </summary>
        internal void AddRow(int i)
        {
            RectTransform row = UiTestScene.Rect(Left.Transform, "Row" + i, new(0.5f), new(0.5f), new(0.5f), new(100, 10), Vector2.Zero);
            HorizontalLayoutGroup line = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 6;
            line.ChildForceExpandWidth = false;
            line.ChildForceExpandHeight = false;
            RectTransform icon = UiTestScene.Rect(row.Transform, "Icon" + i, new(0.5f), new(0.5f), new(0.5f), new(40, 40), Vector2.Zero);
            icon.GameObject.AddComponent<Image>();
            LayoutElement iconSize = icon.GameObject.AddComponent<LayoutElement>();
            iconSize.PreferredWidth = 40;
            iconSize.PreferredHeight = 40;
            Icons.Add(iconSize);
            // The badge hangs under the icon, which has no layout group, so its text and size
            // reach neither the row nor the column. The name below is a direct child of the row
            // and does affect it.
            UiText badge = UiTestScene.Graphic<UiText>(icon.Transform, "Badge" + i, Vector2.Zero, new(30, 20));
            badge.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Badges.Add(badge);
            UiText name = UiTestScene.Graphic<UiText>(row.Transform, "Name" + i, Vector2.Zero, new(100, 20));
            name.Text = "Player " + i;
            name.FontSize = 18;
            // As the flexible cell, the name takes the width left over in the row. When the row
            // fills the 400-wide column, that is 400 - 16 - 40 - 6 = 338, and a longer text has to
            // wrap and make the row taller.
            name.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            Names.Add(name);
            Rows.Add(line);
        }

        /// <summary>
        /// Returns a tuple of plain numbers, so a value stored before a change stays as it was and
        /// can be compared by value afterwards.
        /// </summary>
        internal (int Whole, int Visits) Counts => (Canvas.WholeLayoutRuns, Canvas.LayoutVisits);

        /// <summary>Every rectangle's size and world corners, by name.</summary>
        internal List<string> Snapshot()
        {
            var list = new List<string>();
            Span<Vector3> corners = stackalloc Vector3[4];
            foreach (RectTransform rt in Canvas.GameObject.GetComponentsInChildren<RectTransform>())
            {
                rt.GetWorldCorners(corners);
                // Two opposite corners together with the size are enough to reveal a move or a
                // resize. The entries are text in hierarchy order, so a changed sibling order also
                // makes two snapshots differ.
                list.Add($"{rt.GameObject.Name} {rt.Size} {corners[0]} {corners[2]}");
            }
            return list;
        }
    }

    /// <summary>
    /// These changes touch objects that no group or fitter measures, or, for the colour, a property
    /// that does not alter the size.
    /// </summary>
    public static TheoryData<string, Action<Panels>> LeafChanges => new()
    {
        { "a badge's text", p => p.Badges[1].Text = "99" },
        { "a badge moved on its icon", p => p.Badges[2].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5, 5) },
        { "a badge resized", p => p.Badges[0].GetComponent<RectTransform>()!.SizeDelta = new Vector2(20, 10) },
        { "a label on the right", p => p.RightLabels[1].Text = "Another slot" },
        { "a name's colour", p => p.Names[3].Color = new Vector4(1, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(LeafChanges))]
    public void A_change_that_no_group_reads_lays_out_only_the_changed_object(string name, Action<Panels> change)
    {
        var p = new Panels();
        var before = p.Counts;
        int left = p.Left.Placements, right = p.Right.Placements;
        // ToArray fixes the counts at this moment. Without it the query would run later, at the
        // comparison, and would compare the new counts with themselves.
        int[] rows = p.Rows.Select(r => r.Placements).ToArray();
        change(p);
        p.Scene.Host.RunFrames(1);
        // Both axes of the changed object, at most.
        Assert.True(p.Counts.Whole == before.Whole && p.Counts.Visits - before.Visits <= 2, name + $": {before} then {p.Counts}");
        Assert.True(left == p.Left.Placements && right == p.Right.Placements, name + ": a panel placed its rows again");
        Assert.True(rows.SequenceEqual(p.Rows.Select(r => r.Placements)), name + ": a row placed its cells again");
        // The limit is still measured from the counts taken before the change, so both frames
        // together may use two visits. This catches an object that stays marked as changed after
        // its layout.
        p.Scene.Host.RunFrames(1);
        Assert.True(p.Counts.Visits - before.Visits <= 2, name + ": laid out again on the next frame");
    }

    [Fact]
    public void An_unchanged_frame_lays_out_nothing()
    {
        var p = new Panels();
        var before = p.Counts;
        int runs = p.Canvas.LayoutRuns;
        // Both assignments repeat the value set by AddRow, so setting an equal value must not
        // request a layout.
        p.Names[0].Text = "Player 0";
        p.Icons[0].PreferredHeight = 40;
        p.Scene.Host.RunFrames(3);
        Assert.Equal(before, p.Counts);
        Assert.Equal(runs, p.Canvas.LayoutRuns);
    }

    /// <summary>
    /// Take the taller icon: going from 40 to 90 makes its row 50 higher, pushes the next row down
    /// by 50 and lets the fitter grow the column, while the right panel stays untouched. The last
    /// two entries need the earlier change to be remembered, because the component added after it
    /// makes that change matter to the layout.
    /// </summary>
    public static TheoryData<string, Action<Panels>, bool> SpreadingChanges => new()
    {
        // Name, change, whether the right panel is reached.
        { "a longer name wraps to two lines", p => p.Names[1].Text = "A player with a much longer name than the row has room for", false },
        { "a taller icon", p => p.Icons[2].PreferredHeight = 90, false },
        { "a wider icon", p => p.Icons[0].PreferredWidth = 120, false },
        { "a row hidden", p => p.Rows[1].GameObject.SetActive(false), false },
        { "a row moved to the end", p => p.Rows[0].Transform.SetAsLastSibling(), false },
        { "a row left out of the layout", p => p.Rows[2].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true, false },
        { "a row added", p => p.AddRow(4), false },
        { "a row destroyed", p => GameObject.DestroyImmediate(p.Rows[0].GameObject), false },
        { "a row moved to the right panel", p => p.Rows[3].Transform.SetParent(p.Right.Transform, false), true },
        { "the column's padding", p => p.Left.Padding.Top = 30, false },
        { "a row's spacing", p => p.Rows[2].Spacing = 20, false },
        { "the column narrowed", p => p.Left.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 10), false },
        { "a slot taller", p => p.RightLabels[0].Transform.Parent!.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 80, true },
        { "the screen resized", p => Screen.Width = 1600, true },
        // A change no layout reads, then in the same frame one that makes a layout read it.
        { "a badge's text, then a fitter on the badge", p => { p.Badges[1].Text = "1234"; p.Badges[1].GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize; }, false },
        { "a badge resized, then a group on its icon", p => { p.Badges[0].GetComponent<RectTransform>()!.SizeDelta = new Vector2(20, 10); p.Icons[0].GameObject.AddComponent<HorizontalLayoutGroup>(); }, false },
    };

    [Theory]
    [MemberData(nameof(SpreadingChanges))]
    public void A_change_that_spreads_lays_out_as_the_whole_canvas_would(string name, Action<Panels> change, bool reachesRight)
    {
        var p = new Panels();
        List<string> before = p.Snapshot();
        int right = p.Right.Placements;
        change(p);
        p.Scene.Host.RunFrames(1);
        // Taken before the forced rebuild, which would overwrite the rectangles left by the
        // partial layout.
        List<string> kept = p.Snapshot();
        // A row marked as reaching the right panel skips this check; it is not required to place
        // that panel again.
        Assert.True(reachesRight || right == p.Right.Placements, name + ": the right panel was laid out");
        LayoutRebuilder.ForceRebuildLayoutImmediate(p.Canvas.RectTransform);
        List<string> whole = p.Snapshot();
        // The width is static and outlives the test, so it is put back before the two comparisons
        // below can throw. The snapshots are already text and are not affected.
        Screen.Width = 1280;
        // Guards against an empty success: if the change had moved nothing, the comparison with
        // the whole layout would prove little.
        Assert.False(before.SequenceEqual(kept), name + ": nothing moved");
        Assert.True(whole.SequenceEqual(kept), name + ": differs from a layout of the whole canvas: "
            + string.Join("; ", kept.Zip(whole).Where(z => z.First != z.Second).Select(z => z.First + " / " + z.Second).Take(3)));
    }

    /// <summary>
    /// The snapshot function is called twice and must read the live rectangles each time. The
    /// canvas is left fully rebuilt, so callers check their layout counters before calling this.
    /// </summary>
    private static void SameAsWholeLayout(Canvas canvas, Func<List<string>> snapshot, string name)
    {
        List<string> kept = snapshot();
        LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
        List<string> whole = snapshot();
        Assert.True(whole.SequenceEqual(kept), name + ": differs from a layout of the whole canvas: "
            + string.Join("; ", kept.Zip(whole).Where(z => z.First != z.Second).Select(z => z.First + " / " + z.Second).Take(3)));
    }

    [Fact]
    public void A_canvas_switched_off_and_on_lays_out_what_changed_meanwhile_and_no_more()
    {
        var p = new Panels();
        var before = p.Counts;
        int right = p.Right.Placements;
        p.Canvas.GameObject.SetActive(false);
        // A frame passes while the canvas is off, so the text change below is made on a canvas
        // that has already been through a frame inactive.
        p.Scene.Host.RunFrames(1);
        p.Names[1].Text = "A player with a much longer name than the row has room for";
        p.Canvas.GameObject.SetActive(true);
        p.Scene.Host.RunFrames(1);
        // An unchanged whole count shows that switching the canvas on again did not fall back to a
        // full layout, even though a name inside it had changed.
        Assert.Equal(before.Whole, p.Counts.Whole);
        Assert.Equal(right, p.Right.Placements);
        SameAsWholeLayout(p.Canvas, p.Snapshot, "switched off and on");
    }

    [Fact]
    public void A_canvas_that_was_inside_another_one_is_laid_out_whole_on_its_own()
    {
        var p = new Panels();
        Canvas popup = p.Scene.AddCanvas("Popup", 1);
        RectTransform box = UiTestScene.Rect(popup.Transform, "Box", new(0.5f), new(0.5f), new(0.5f, 1f), new(300, 10), Vector2.Zero);
        box.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiText message = UiTestScene.Graphic<UiText>(box.Transform, "Message", Vector2.Zero, new(100, 20));
        message.Text = "Short";
        p.Scene.Host.RunFrames(1);
        popup.Transform.SetParent(p.Canvas.Transform, false);
        p.Scene.Host.RunFrames(1);
        // Counted on the canvas it is inside.
        message.Text = "A message long enough to wrap over two or more lines of the box";
        // No frame runs between the text change and leaving the outer canvas, so that change is
        // still waiting when the popup stands alone again. A full layout of the popup is expected
        // to pick it up.
        popup.Transform.SetParent(null, false);
        // Read after the popup is detached and before the frame, so the increase checked below
        // comes from that frame.
        int whole = popup.WholeLayoutRuns;
        p.Scene.Host.RunFrames(1);
        Assert.True(popup.WholeLayoutRuns > whole, "laid out in part");
        // Panels.Snapshot walks the main canvas, which no longer contains the popup, so this reads
        // the popup's own rectangles.
        List<string> Boxes() => popup.GameObject.GetComponentsInChildren<RectTransform>().Select(r => $"{r.GameObject.Name} {r.Size} {r.Transform.LocalPosition}").ToList();
        SameAsWholeLayout(popup, Boxes, "taken out of the other canvas");
    }
}
