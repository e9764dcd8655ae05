namespace VarnClient.Utility;

/// <summary>The time source of <see cref="SnowFlake"/>.</summary>
public interface ISnowFlakeClock
{
    /// <summary>Whole milliseconds since 2000-01-01 00:00:00 UTC (fraction cut off).</summary>
    long Timestamp();

    /// <summary>Waits about one millisecond.</summary>
    void Sleep();
}
