using System.Diagnostics;

namespace Morrowfenwick.Server;

/// <summary>A token bucket per client: frames spend tokens, time refills them up to the burst.</summary>
internal sealed class FrameAllowance
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _last;

    public FrameAllowance(int perSecond, int burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Set once the client has overdrawn; its later frames are ignored while its connection closes.</summary>
    public bool Overdrawn { get; private set; }

    /// <summary>Spends one frame's token; false when the client has none left.</summary>
    public bool TrySpend()
    {
        if (Overdrawn)
        {
            return false;
        }

        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + (Stopwatch.GetElapsedTime(_last, now).TotalSeconds * _perSecond));
        _last = now;
        if (_tokens < 1)
        {
            Overdrawn = true;
            return false;
        }

        _tokens--;
        return true;
    }
}
