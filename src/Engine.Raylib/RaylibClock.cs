using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Time from the window's own timer, so frames follow Raylib's frame pacing.</summary>
public sealed class RaylibClock : IClock
{
    public double NowSeconds => Raylib.GetTime();
}
