/*
 * Supplies SnowFlake with UTC milliseconds and the pause between its retries.
 */
using VarnClient.Component;

namespace VarnClient.Utility;

/// <summary>The machine's UTC clock.</summary>
public sealed class SystemSnowFlakeClock : ISnowFlakeClock
{
    private static readonly DateTime MillenniumStart = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// 15,999 ticks give 1; setting the machine's clock back lowers the result, and GetId then
    /// throws.
    /// </summary>
    public long Timestamp() => (DateTime.UtcNow - MillenniumStart).Ticks / TimeSpan.TicksPerMillisecond;

    public void Sleep() => CTask.Sleep(1);
}
