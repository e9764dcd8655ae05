using System.Diagnostics;

namespace Morrowfenwick.Engine;

/// <summary>The clock of the frame loop: scaled game time, unscaled time and the frame count.</summary>
public sealed class FrameTime
{
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public const float MaximumDelta = 1f / 3f;

    /// <summary>Game seconds of the current frame: the measured delta, capped, times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame regardless of the time scale (still capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of the physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Wall-clock seconds since the host started.</summary>
    public double RealTimeSinceStart => _realTime.Elapsed.TotalSeconds;

    internal void Advance(float measuredSeconds)
    {
        var unscaled = Math.Clamp(measuredSeconds, 0f, MaximumDelta);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        FrameCount++;
    }
}
