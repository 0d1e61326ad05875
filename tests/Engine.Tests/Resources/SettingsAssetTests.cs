/*
 * Checks that a settings asset, which holds JSON text, yields a fresh value of the requested type
 * at each read. Reads are repeated on one asset throughout, because what it keeps between reads
 * must not leak changes, confuse target types or hide an error.
 */
using Engine.Json;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class SettingsAssetTests
{
    public sealed class Camera
    {
        public float fov = 45f;
        public float[] offset = { 0f, 0f };
        public string name = "";
    }

    [Fact]
    public void Every_read_makes_a_record_of_its_own_with_the_assets_values()
    {
        var asset = new SettingsAsset("camera", "{\"fov\": 30.5, \"offset\": [1, 2], \"name\": \"main\", \"other\": 1}");
        Camera first = asset.Read<Camera>();
        // Both the field and the array element are changed, so a shared record and a shared array
        // would each be noticed in the second read.
        first.fov = 99f;
        first.offset[0] = 99f;
        Camera second = asset.Read<Camera>();
        Assert.NotSame(first, second);
        Assert.Equal((30.5f, "main"), (second.fov, second.name));
        Assert.Equal(new[] { 1f, 2f }, second.offset);
        // The root of the text need not be an object: a list is read as well.
        Assert.Equal(new List<int> { 3 }, new SettingsAsset("list", "[3]").Read<List<int>>());
    }

    [Fact]
    public void An_object_read_as_a_dictionary_or_a_nullable_record_is_read_as_that_at_every_read()
    {
        // Only records are read through the kept preset; an object text read into anything else must not be taken for one.
        var asset = new SettingsAsset("sizes", "{\"fov\": 2, \"name\": 3}");
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new Dictionary<string, int> { ["fov"] = 2, ["name"] = 3 }, asset.Read<Dictionary<string, int>>());
            Assert.Equal(new Size(2, 3), asset.Read<Size?>());
        }
    }

    public struct Size(int fov, int name)
    {
        public int fov = fov;
        public int name = name;
    }

    [Theory]
    [InlineData("{\"fov\": \"wide\"}")]
    [InlineData("{\"fov\": ")]
    [InlineData("[1]")]
    public void A_value_that_does_not_fit_fails_at_every_read(string json)
    {
        var asset = new SettingsAsset("camera", json);
        Assert.Throws<JsonRecordException>(() => asset.Read<Camera>());
        // A failed read must leave nothing behind that lets the next one succeed.
        Assert.Throws<JsonRecordException>(() => asset.Read<Camera>());
    }
}
