using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTemplatePathTests
{
    // Root ─ A ─ B ─ D
    //      │   └ B (a second one of that name: the first is found)
    //      └ C
    // The walk reads the parts in place (no split strings): names, "." and ".." mixed, empty parts skipped.
    [Theory]
    [InlineData("B", "Root/A/B")]
    [InlineData("B/D", "Root/A/B/D")]
    [InlineData("B//D", "Root/A/B/D")]
    [InlineData("/B", "Root/A/B")]
    [InlineData("B/", "Root/A/B")]
    [InlineData("./B", "Root/A/B")]
    [InlineData("../C", "Root/C")]
    [InlineData("..", "Root")]
    [InlineData("B/D/..", "Root/A/B")]
    [InlineData("", "Root/A")]
    [InlineData("X", null)]
    [InlineData("B/X", null)]
    [InlineData("../../..", null)]
    public void A_path_from_an_object_finds_what_its_names_lead_to(string path, string? expected)
    {
        _ = new UiTestScene();
        var root = new GameObject("Root");
        GameObject a = Child(root, "A");
        GameObject b = Child(a, "B");
        Child(b, "D");
        Child(a, "B");
        Child(root, "C");

        Transform? found = UiTemplate.Resolve(a.Transform, path);

        Assert.Equal(expected, found == null ? null : PathOf(found));
        if (path == "B")
        {
            Assert.Same(b.Transform, found);
        }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
