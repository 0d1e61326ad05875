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
        first.fov = 99f;
        first.offset[0] = 99f;
        Camera second = asset.Read<Camera>();
        Assert.NotSame(first, second);
        Assert.Equal((30.5f, "main"), (second.fov, second.name));
        Assert.Equal(new[] { 1f, 2f }, second.offset);
        Assert.Equal(new List<int> { 3 }, new SettingsAsset("list", "[3]").Read<List<int>>());
    }

    [Theory]
    [InlineData("{\"fov\": \"wide\"}")]
    [InlineData("{\"fov\": ")]
    [InlineData("[1]")]
    public void A_value_that_does_not_fit_fails_at_every_read(string json)
    {
        var asset = new SettingsAsset("camera", json);
        Assert.Throws<JsonRecordException>(() => asset.Read<Camera>());
        Assert.Throws<JsonRecordException>(() => asset.Read<Camera>());
    }
}
