namespace VarnClient.Utility;

/// <summary>
/// 64-bit identifiers that grow with time: from the least significant bit, 12 bits of sequence, 5 of machine id,
/// 5 of data-centre id, then the milliseconds since the epoch. All state belongs to the class, so every
/// instance draws from one sequence; <see cref="GetId"/> may be called from any thread.
/// </summary>
public sealed class SnowFlake
{
#pragma warning disable IDE1006 // the documented names
    private const long twepoch = 687888001020L;
    private const int machineIdBits = 5;
    private const int datacenterIdBits = 5;
    private const long maxMachineId = ~(-1L << machineIdBits);
    private const long maxDatacenterId = ~(-1L << datacenterIdBits);
    private const int sequenceBits = 12;
    private const int machineIdShift = sequenceBits;
    private const int datacenterIdShift = sequenceBits + machineIdBits;
    private const int timestampLeftShift = sequenceBits + machineIdBits + datacenterIdBits;
    private const long sequenceMask = ~(-1L << sequenceBits);

    private static readonly Lock syncRoot = new();
    private static long machineId;
    private static long datacenterId;
    private static long sequence;
    private static long lastTimestamp = -1L;
    private static SnowFlake? snowflake;
#pragma warning restore IDE1006

    private const int MaxWaits = 10;

    private static ISnowFlakeClock _clock = new SystemSnowFlakeClock();

    /// <summary>Sets the machine id to 0; the data-centre id stays.</summary>
    public SnowFlake()
    {
        SetMachineId(0);
    }

    /// <summary>Sets the machine id (0 to 31; a negative value leaves it unchanged); the data-centre id stays.</summary>
    public SnowFlake(long machineId)
    {
        SetMachineId(machineId);
    }

    /// <summary>Sets the machine id, then the data-centre id (each 0 to 31; a negative value leaves that one unchanged).</summary>
    public SnowFlake(long machineId, long datacenterId)
    {
        SetMachineId(machineId);
        SetDatacenterId(datacenterId);
    }

    /// <summary>The shared instance, created on first call.</summary>
    public static SnowFlake Ins()
    {
        lock (syncRoot)
        {
            return snowflake ??= new SnowFlake();
        }
    }

    /// <summary>
    /// Replaces the time source and starts a new sequence: the last timestamp of the old clock means nothing to the new one.
    /// </summary>
    public static void UseClock(ISnowFlakeClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (syncRoot)
        {
            _clock = clock;
            lastTimestamp = -1L;
            sequence = 0L;
        }
    }

    /// <summary>The next identifier. When 4096 ids have been handed out in one millisecond it waits for the next one.</summary>
    public long GetId()
    {
        lock (syncRoot)
        {
            var timestamp = _clock.Timestamp();
            if (timestamp == lastTimestamp)
            {
                sequence = (sequence + 1) & sequenceMask;
                if (sequence == 0)
                {
                    timestamp = NextTimestampAfter(lastTimestamp);
                }
            }
            else
            {
                sequence = 0;
            }

            if (timestamp < lastTimestamp)
            {
                throw new InvalidOperationException("时间戳比上一次生成ID时时间戳还小，故异常");
            }

            lastTimestamp = timestamp;
            return ((timestamp - twepoch) << timestampLeftShift)
                | (datacenterId << datacenterIdShift)
                | (machineId << machineIdShift)
                | sequence;
        }
    }

    private static long NextTimestampAfter(long last)
    {
        var timestamp = _clock.Timestamp();
        var attempts = 0;
        while (timestamp <= last)
        {
            if (++attempts > MaxWaits)
            {
                throw new InvalidOperationException("机器的时间可能不对");
            }

            _clock.Sleep();
            timestamp = _clock.Timestamp();
        }

        return timestamp;
    }

    private static void SetMachineId(long value)
    {
        if (value < 0)
        {
            return;
        }

        if (value > maxMachineId)
        {
            throw new ArgumentException("机器码ID非法");
        }

        machineId = value;
    }

    private static void SetDatacenterId(long value)
    {
        if (value < 0)
        {
            return;
        }

        if (value > maxDatacenterId)
        {
            throw new ArgumentException("数据中心ID非法");
        }

        datacenterId = value;
    }
}
