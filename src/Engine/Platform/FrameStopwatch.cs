using System.Diagnostics;

namespace Morrowfenwick.Engine.Platform;

/// <summary>Measures the wall-clock time between frames for a platform.</summary>
public sealed class FrameStopwatch
{
    private readonly Stopwatch _clock = new();
    private TimeSpan _last;

    /// <summary>Starts counting from now; the next measure is the time since this call.</summary>
    public void Restart()
    {
        _clock.Restart();
        _last = TimeSpan.Zero;
    }

    /// <summary>Seconds since the previous measure (or the restart).</summary>
    public float Measure()
    {
        var now = _clock.Elapsed;
        var seconds = (float)(now - _last).TotalSeconds;
        _last = now;
        return seconds;
    }

    public void Stop() => _clock.Stop();
}
