namespace VarnClient.Component;

/// <summary>
/// One timer of <see cref="CTimer"/>: a one-shot timer when <see cref="expire"/> is positive, else a repeating one.
/// Owned by the service from creation until it is disposed.
/// </summary>
public sealed class TimerInfo
{
    /// <summary>Greater than 0: fires once when <see cref="tick"/> reaches it; 0 or less: repeats every <see cref="interval"/>.</summary>
    public readonly float expire;

    /// <summary>Seconds accumulated since creation or since the last repeat.</summary>
    public float tick;

    /// <summary>Period of a repeating timer, in seconds.</summary>
    public readonly float interval;

    /// <summary>Handed to the callback.</summary>
    public readonly object? param;

    /// <summary>The native callback, or null.</summary>
    public readonly Action<object?>? sharpfunc;

    private IDisposable? _owned;

    internal TimerInfo(float expire, float interval, Action<object?>? sharpfunc, object? param, bool runNow, IDisposable? owned)
    {
        this.expire = expire;
        this.interval = interval;
        this.sharpfunc = sharpfunc;
        this.param = param;
        tick = runNow ? interval : 0f;
        _owned = owned;
    }

    /// <summary>Set once the timer has fired for good, been removed or cleared; it never fires again.</summary>
    public bool IsExpired { get; private set; }

    internal bool IsDisposed { get; private set; }

    internal void MarkExpired() => IsExpired = true;

    internal void Fire() => sharpfunc?.Invoke(param);

    /// <summary>Releases what the timer owns, the first time only.</summary>
    internal void Dispose()
    {
        IsExpired = true;
        IsDisposed = true;
        var owned = _owned;
        _owned = null;
        owned?.Dispose();
    }
}
