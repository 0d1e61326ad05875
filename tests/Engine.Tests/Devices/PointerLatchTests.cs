/*
 * Feeds press, move and release events to a PointerLatch and checks the touch it reports for each
 * frame. A frame's events go in first, then Latch is called once; phases that do not fit in that
 * frame come out of later calls.
 */
using System.Numerics;

namespace Engine.Tests.Devices;

public class PointerLatchTests
{
    /// <summary>Events before each frame: 'p' press, 'r' release, 'm' move, '.' nothing; frames split by '|'.</summary>
    [Theory]
    [InlineData("tap within one frame", "pr|.|.", "B|E|-")]
    [InlineData("ordinary click over three frames", "p|.|r|.", "B|S|E|-")]
    [InlineData("two taps within one frame", "prpr|.|.|.|.", "B|E|B|E|-")]
    [InlineData("drag", "p|m|m|r", "B|M|M|E")]
    [InlineData("release and press again within one frame", "p|rp|.|r", "B|E|B|E")]
    [InlineData("a release without a press is ignored", "r|.", "-|-")]
    [InlineData("moving with the button up gives no touch", "m|m", "-|-")]
    public void Presses_and_releases_become_one_touch_phase_a_frame_without_loss(string name, string events, string expected)
    {
        var latch = new PointerLatch();
        var seen = new List<string>();
        // Moves add 10 to x, so a move always brings a new position.
        float x = 100;
        foreach (string frame in events.Split('|'))
        {
            foreach (char e in frame)
            {
                switch (e)
                {
                    case 'p':
                        latch.Press(new Vector2(x, 50));
                        break;
                    case 'r':
                        latch.Release(new Vector2(x, 50));
                        break;
                    case 'm':
                        x += 10;
                        latch.Move(new Vector2(x, 50));
                        break;
                }
            }
            // Called once a frame, even without events, to drain what is waiting. In "p|rp|.|r"
            // the second frame reports the release, and the press made in it comes out in the
            // third.
            Touch? t = latch.Latch();
            // Keeps the first letter of the phase, or "-" when there is no touch.
            seen.Add(t is Touch touch ? touch.Phase.ToString()[..1] : "-");
        }
        Assert.True(expected == string.Join("|", seen), name + ": " + string.Join("|", seen));
    }

    [Fact]
    public void A_tap_within_one_frame_begins_and_ends_where_it_was_pressed()
    {
        var latch = new PointerLatch();
        latch.Press(new Vector2(10, 20));
        latch.Release(new Vector2(12, 21));
        // A move after the release belongs to no touch and must not shift the positions still
        // waiting.
        latch.Move(new Vector2(300, 300));
        Assert.Equal(new Vector2(10, 20), latch.Latch()!.Value.Position);
        Touch end = latch.Latch()!.Value;
        Assert.Equal(new Vector2(12, 21), end.Position);
        // Measured from the press: (12 - 10, 21 - 20).
        Assert.Equal(new Vector2(2, 1), end.DeltaPosition);
    }
}
