#if DEBUG
using System.Globalization;
using System.Numerics;

namespace Tennis;

/// <summary>
/// The frame rate averaged over half a second: the time scale over the frame time, summed per frame and shown
/// as its mean whenever the interval has run out. Frames without elapsed time are left out.
/// </summary>
public sealed class FpsSampler
{
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    public float updateInterval = 0.5f;
    public float _accum;
    public int _frames;
    public float _timeleft;

    public FpsSampler(float timeLeft) => _timeleft = timeLeft;

    /// <summary>One frame; true with the mean when the interval has run out.</summary>
    public bool Step(float deltaTime, float timeScale, out float fps)
    {
        fps = 0f;
        if (deltaTime <= 0f)
        {
            // A frame without elapsed time would add an infinite rate to the mean.
            return false;
        }
        _timeleft -= deltaTime;
        _accum += timeScale / deltaTime;
        _frames++;
        if (_timeleft > 0f)
        {
            return false;
        }
        fps = _accum / _frames;
        _timeleft = updateInterval;
        _accum = 0f;
        _frames = 0;
        return true;
    }

    public static string Text(float fps) => string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);

    /// <summary>Red below 10 frames a second, yellow below 30, green otherwise.</summary>
    public static Vector4 ColorOf(float fps) => fps < 10f ? Red : fps < 30f ? Yellow : Green;
}
#endif
