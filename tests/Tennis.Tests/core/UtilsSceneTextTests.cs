/*
 * Covers the helpers that work on scene objects: text measuring and shortening, input clean-up,
 * colours, child and component searches, offsets, tree edits, effects and animation lookups. Each
 * test builds a small tree with Make, or a text mesh with Label, and compares what the helper
 * returns or changes. Process-wide state is reset before and after each test, and the host's
 * frames are run only where a test needs time to pass.
 */
using System.Numerics;
using Engine;
using Engine.Text;

namespace Tennis.Tests.core;

public sealed class UtilsSceneTextTests : IDisposable
{
    private readonly EngineHost _host = new(new ManualClock());

    public UtilsSceneTextTests()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        ProcessState.ResetForTests();
    }

    // A font where each known character is exactly 1 local unit wide at size 10 and character size 1.
    private static TextMesh Label(string unknown = "")
    {
        var go = new GameObject("label");
        TextMesh tm = go.AddComponent<TextMesh>();
        tm.Font = new FixedWidthFont(1f, unknown);
        tm.FontSize = 10;
        tm.CharacterSize = 1f;
        return tm;
    }

    /// <summary>
    /// With one unit per character the dots take 3 units. At width 5 two characters remain (2 + 3 =
    /// 5), and 5.5 gains nothing because a third would need 6. Text that fits exactly, as at width
    /// 6, is returned unchanged. The 3 and 3.5 rows still expect one character before the dots;
    /// only when the dots alone are too wide, at 2.9, do they stand by themselves.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 6f, "abcdef")]
    [InlineData("abcdef", 100f, "abcdef")]
    [InlineData("abcdef", 5f, "ab...")]
    [InlineData("abcdef", 5.5f, "ab...")]
    [InlineData("abcdef", 4.5f, "a...")]
    [InlineData("abcdef", 3.5f, "a...")]
    [InlineData("abcdef", 3f, "a...")]
    [InlineData("abcdef", 2.9f, "...")]
    [InlineData("abcdefghijklmnop", 10f, "abcdefg...")]
    [InlineData("abcdefghijklmnop", 9.9f, "abcdef...")]
    public void EllipsisTextMeshString_fits_the_width(string text, float width, string expected)
    {
        TextMesh tm = Label();

        Assert.Equal(expected, Utils.EllipsisTextMeshString(text, tm, width));
        // The font is asked for the text and the dots together, even in the rows where nothing is
        // cut, so the width of a dot can be measured as well.
        Assert.Equal(text + "...", ((FixedWidthFont)tm.Font).LastRequested);
    }

    /// <summary>
    /// Known characters advance 0.5 here and an unknown one counts as a full unit at size 10: "abc"
    /// without "b" is 0.5 + 1 + 0.5 = 2. In the last row the doubled font size and halved character
    /// size cancel out, so four characters give 4 * 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData("abc", "", 10, 1f, 1.5f)]
    [InlineData("abc", "b", 10, 1f, 2f)]
    [InlineData("abcd", "", 20, 0.5f, 2f)]
    public void Local_width_sums_advances_and_uses_the_size_for_unknown_characters(string text, string unknown, int size, float charSize, float expected)
    {
        TextMesh tm = Label(unknown);
        tm.Font = new FixedWidthFont(0.5f, unknown);
        tm.FontSize = size;
        tm.CharacterSize = charSize;

        Assert.Equal(expected, Utils.GetTextMeshLocalWidth(text, tm), 4);
    }

    /// <summary>
    /// Outer spaces go first and line breaks second. That is why "\n  x" keeps its two spaces: the
    /// break shields them from trimming and is removed afterwards. Inner spaces and tabs stay as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("  a  b \n c  ", "a  b  c")]
    [InlineData("\n  x", "  x")]
    [InlineData("", "")]
    [InlineData("    ", "")]
    [InlineData("a\nb", "ab")]
    [InlineData("a\t b ", "a\t b")]
    public void FormatInputFinalString_cleans_typed_text(string text, string expected)
    {
        Assert.Equal(expected, Utils.FormatInputFinalString(text));
    }

    /// <summary>
    /// Grades 6 and 60 lie past the last one listed and expect the colour of grade 1, while 0 has a
    /// colour of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 86, 56, 3)]
    [InlineData(1, 85, 205, 33)]
    [InlineData(4, 247, 90, 22)]
    [InlineData(5, 176, 46, 44)]
    [InlineData(6, 85, 205, 33)]
    [InlineData(60, 85, 205, 33)]
    public void QualityColor_per_grade(int quality, int r, int g, int b)
    {
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 1f), Utils.getQualityColor(quality));
    }

    [Fact]
    public void Count_and_button_colours()
    {
        Assert.Equal(new Vector4(21 / 255f, 215 / 255f, 64 / 255f, 1f), Utils.getItemCountColor(true));
        Assert.Equal(new Vector4(1f, 237 / 255f, 167 / 255f, 1f), Utils.getItemCountColor(false));
        Assert.Equal(Vector4.One, Utils.getBtnColor(true));
        Assert.Equal(new Vector4(136 / 255f, 136 / 255f, 136 / 255f, 1f), Utils.getBtnColor(false));
    }

    /// <summary>
    /// Passing false to SetParent keeps local values as they are. Depth is fixed at 5 so that a
    /// test can tell whether an edit to x or y disturbed z.
    /// </summary>
    private static GameObject Make(string name, GameObject? parent = null, float x = 0, float y = 0)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        go.Transform.LocalPosition = new Vector3(x, y, 5);
        return go;
    }

    private sealed class Marker : Component
    {
    }

    private sealed class Effect : Component, IParticleEffect
    {
        public int Plays;

        public void Play() => Plays++;
    }

    /// <summary>
    /// The root shares the searched name, so a search that tested its starting point would return
    /// the root. Both recursive helpers go down through "a" and meet the deep "x" before the direct
    /// one, whereas FindChild looks at direct children only and returns the direct one.
    /// </summary>
    [Fact]
    public void Name_search_is_depth_first_and_skips_the_parent()
    {
        GameObject root = Make("x");
        GameObject a = Make("a", root);
        GameObject deep = Make("x", a);
        GameObject direct = Make("x", root);

        Assert.Same(deep.Transform, Utils.GetSceneObjectFormParent(root.Transform, "x"));
        Assert.Same(deep.Transform, Utils.RecursiveFindChild(root.Transform, "x"));
        Assert.Null(Utils.GetSceneObjectFormParent(root.Transform, "none"));
        Assert.Null(Utils.FindChild(root.Transform, "none"));
        Assert.Same(a.Transform, Utils.FindChild(root.Transform, "a"));
        Assert.Same(direct.Transform, Utils.FindChild(root.Transform, "x"));
    }

    [Fact]
    public void Component_lookups_by_name_and_up_the_tree()
    {
        GameObject root = Make("root");
        root.AddComponent<Marker>();
        GameObject mid = Make("mid", root);
        GameObject leaf = Make("leaf", mid);
        Marker leafMarker = leaf.AddComponent<Marker>();

        Assert.Same(leafMarker, Utils.GetComponentOfParentFromName<Marker>(root.Transform, "leaf"));
        // An empty name finds nothing, and in the next check "mid" exists but carries no Marker;
        // both give null.
        Assert.Null(Utils.GetComponentOfParentFromName<Marker>(root.Transform, ""));
        Assert.Null(Utils.GetComponentOfParentFromName<Marker>(root.Transform, "mid"));
        // The upward search begins above the given transform: the leaf's own Marker is passed
        // over, "mid" has none, and the root's is returned. From the root there is nothing above,
        // hence null although the root has a Marker.
        Assert.Same(root.GetComponent<Marker>(), Utils.GetComponentOfParent<Marker>(leaf.Transform));
        Assert.Null(Utils.GetComponentOfParent<Marker>(root.Transform));
    }

    [Fact]
    public void Traversals_visit_in_pre_order()
    {
        GameObject root = Make("r");
        GameObject a = Make("a", root);
        Make("a1", a);
        Make("b", root);
        var names = new List<string>();

        // The starting object is visited too, before its descendants. The parent path likewise
        // begins with the transform itself and ends at the top.
        Utils.TraverseChildrenSceneObject(root, g => names.Add(g.Name));

        Assert.Equal(new[] { "r", "a", "a1", "b" }, names);
        Assert.Equal(new[] { "a1", "a", "r" }, Utils.GetParentPath(a.Transform.GetChild(0)).Select(t => t.GameObject.Name));
    }

    /// <summary>
    /// Offsets add local positions from the child up to, but not including, the ancestor: a1 to
    /// root is (10 + 1, 20 + 2), without root's 100. Between two branches the paths to the common
    /// ancestor are subtracted: (3, 4) - (11, 22) = (-8, -18). A null parent, a parent that is no
    /// ancestor, or two separate trees give zero.
    /// </summary>
    [Fact]
    public void Relative_offsets_sum_local_positions()
    {
        GameObject root = Make("root", null, 100, 100);
        GameObject a = Make("a", root, 1, 2);
        GameObject a1 = Make("a1", a, 10, 20);
        GameObject b = Make("b", root, 3, 4);
        GameObject other = Make("other", null, 7, 7);

        Assert.Equal(new Vector2(11, 22), Utils.GetRelativeOffsetToParent(root.Transform, a1.Transform));
        Assert.Equal(Vector2.Zero, Utils.GetRelativeOffsetToParent(b.Transform, a1.Transform));
        Assert.Equal(Vector2.Zero, Utils.GetRelativeOffsetToParent(null, a1.Transform));
        Assert.Equal(new Vector2(10, 20), Utils.GetRelativeOffset(a.Transform, a1.Transform));
        Assert.Equal(new Vector2(-8, -18), Utils.GetRelativeOffset(a1.Transform, b.Transform));
        Assert.Equal(Vector2.Zero, Utils.GetRelativeOffset(other.Transform, b.Transform));
    }

    [Fact]
    public void Tree_edits_keep_local_values_and_destroy_children()
    {
        GameObject parent = Make("p", null, 50, 50);
        GameObject child = Make("c", null, 1, 2);
        Make("d", parent);

        Utils.AddChild(parent, child);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The parent sits at (50, 50), so a helper that kept the world position would change these
        // local values.
        Assert.Equal(new Vector3(1, 2, 5), child.Transform.LocalPosition);

        Utils.SetTransformX(child.Transform, 9);
        Utils.SetSceneObjectPosY(child.Transform, 8);
        Assert.Equal(new Vector3(9, 8, 5), child.Transform.LocalPosition);

        Utils.DestroyAllChildren(parent);
        // The count is read only after a frame has run, so the children need not be gone the
        // moment the call returns.
        _host.RunFrames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void ShowEffect_plays_inactive_effects_too()
    {
        GameObject root = Make("fx");
        GameObject hidden = Make("hidden", root);
        // Deactivated before the call, so a lookup that skips inactive objects would leave its
        // count at 0.
        hidden.SetActive(false);
        Effect e1 = root.AddComponent<Effect>();
        Effect e2 = hidden.AddComponent<Effect>();

        Utils.ShowEffect(root);

        Assert.Equal((1, 1), (e1.Plays, e2.Plays));
    }

    private sealed class Clip(string name, params string[] events) : IAnimationClip
    {
        public string Name { get; } = name;

        /// <summary>
        /// A clip without events reports null and not an empty list, which lets the lookup be
        /// tested against a missing list. Animator does the same for its clips.
        /// </summary>
        public IReadOnlyList<AnimationEvent>? Events { get; } =
            events.Length == 0 ? null : events.Select((e, i) => new AnimationEvent(e, i)).ToList();
    }

    private sealed class Animator(params IAnimationClip[] clips) : IAnimator
    {
        public IReadOnlyList<IAnimationClip>? AnimationClips { get; } = clips.Length == 0 ? null : clips;
    }

    [Fact]
    public void Animation_lookups_by_name()
    {
        // "OnEnd" occurs at positions 1 and 2, and the animator holds two clips named "open"; in
        // both cases the first match must win. A missing name, a clip without events and a null
        // clip all give -1.
        var open = new Clip("open", "OnStart", "OnEnd", "OnEnd");
        var animator = new Animator(new Clip("idle"), open, new Clip("open"));

        Assert.Same(open, Utils.GetAnimationClip(animator, "open"));
        Assert.Null(Utils.GetAnimationClip(new Animator(), "open"));
        Assert.Equal(1, Utils.GetAnimationEventFunctionNameIndex(open, "OnEnd"));
        Assert.Equal(-1, Utils.GetAnimationEventFunctionNameIndex(open, "Missing"));
        Assert.Equal(-1, Utils.GetAnimationEventFunctionNameIndex(new Clip("idle"), "OnEnd"));
        Assert.Equal(-1, Utils.GetAnimationEventFunctionNameIndex(null, "OnEnd"));
    }
}
