using Engine;

namespace Tennis.Tests.presentation;

public class CameraMoveParamTests
{
    [Fact]
    public void Each_load_is_a_record_of_its_own_with_the_asset_values()
    {
        _ = new EngineHost(new ManualClock());
        CameraMoveParam first = CameraMoveParam.Load()!;
        float height = first.height;
        // The camera panel edits its record in place; the next match must still get the asset's values.
        first.height = height + 5f;
        first.fov = 1f;
        CameraMoveParam second = CameraMoveParam.Load()!;
        Assert.NotSame(first, second);
        Assert.Equal(height, second.height);
        Assert.NotEqual(1f, second.fov);
    }
}
