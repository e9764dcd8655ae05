namespace VarnClient.Component;

/// <summary>
/// Delayed and repeating callbacks and frame-count triggers, run by the frame loop once the service is
/// initialized. Timers and triggers may be added from any thread; they fire on the main thread. There is one
/// service per client session; it lets go of every timer when the session stops.
/// </summary>
/// <remarks>
/// <see cref="mlock"/> guards every change of the lists; the lists are visited and the callbacks run without
/// it, so a callback may add or remove timers freely. Both passes visit from the last entry to the first, and
/// entries added during a pass lie beyond the visited indexes until the next update.
/// </remarks>
public sealed partial class CTimer : BaseObject
{
#pragma warning disable IDE1006 // the documented field names
    private readonly Lock mlock = new();
    private readonly List<TickerInfo> tickers = [];
    private readonly List<TickerInfo> expireTickers = [];
    private readonly List<TimerInfo> timers = [];
    private readonly List<TimerInfo> expireTimers = [];
#pragma warning restore IDE1006

    // Bumped by ClearAllTimer so that a pass in progress stops instead of visiting emptied lists.
    private int _generation;

    private CTimer()
    {
    }

    /// <summary>Live timers, in creation order.</summary>
    public IReadOnlyList<TimerInfo> Timers => timers;

    /// <summary>Live frame-count triggers, in creation order.</summary>
    public IReadOnlyList<TickerInfo> Tickers => tickers;

#pragma warning disable IDE1006 // the documented name
    /// <summary>The running session's timer service, once made.</summary>
    private static CTimer? instance => ClientSession.Current?.FindPart<CTimer>();
#pragma warning restore IDE1006

    /// <summary>The running session's single timer service, created on first call.</summary>
    public static CTimer Create() => instance ?? ClientSession.Require().Part(static () => new CTimer());

    public override void Initialize() => isOnUpdate = true;

    public override void OnUpdate(float deltaTime)
    {
        RunTimers(deltaTime);
        RunTickers();
    }

    /// <summary>Drops every timer and trigger, releasing what the timers own: the session is stopping.</summary>
    public override void OnDispose() => ClearAllTimer();

    /// <summary>
    /// Adds a timer calling <paramref name="func"/> with <paramref name="param"/>: once after <paramref name="expires"/>
    /// seconds when that is positive, else every <paramref name="interval"/> seconds. With <paramref name="runNow"/> the
    /// timer starts with <paramref name="interval"/> already counted.
    /// </summary>
    public TimerInfo AddTimer(float expires, float interval, Action<object?>? func, object? param, bool runNow) =>
        AddTimer(expires, interval, func, param, runNow, owned: null);

    /// <summary>
    /// Adds a timer that also owns <paramref name="owned"/> (for example script references behind
    /// <paramref name="func"/>), disposed exactly once when the timer is disposed.
    /// </summary>
    public TimerInfo AddTimer(float expires, float interval, Action<object?>? func, object? param, bool runNow, IDisposable? owned)
    {
        var timer = new TimerInfo(expires, interval, func, param, runNow, owned);
        lock (mlock)
        {
            timers.Add(timer);
        }

        return timer;
    }

    /// <summary>Stops the timer; it is disposed at the end of the next timer pass. Null and finished timers are ignored.</summary>
    public void RemoveTimer(TimerInfo? timer)
    {
        if (timer is null)
        {
            return;
        }

        lock (mlock)
        {
            Expire(timer);
        }
    }

    /// <summary>
    /// Adds one trigger per entry of <paramref name="kv"/> (type id → frame count), in its enumeration order.
    /// Each calls <paramref name="action"/> once, on the update after its frame count of updates has passed.
    /// </summary>
    public void CreateTicker(IReadOnlyDictionary<uint, uint> kv, object? param, Action<uint, object?> action)
    {
        ArgumentNullException.ThrowIfNull(kv);
        ArgumentNullException.ThrowIfNull(action);
        lock (mlock)
        {
            foreach (var (typeId, frameCount) in kv)
            {
                tickers.Add(new TickerInfo(typeId, frameCount, param, action));
            }
        }
    }

    /// <summary>Drops every timer and trigger; what the timers own is released.</summary>
    public void ClearAllTimer()
    {
        lock (mlock)
        {
            foreach (var timer in timers)
            {
                timer.Dispose();
            }

            foreach (var timer in expireTimers)
            {
                timer.Dispose();
            }

            timers.Clear();
            expireTimers.Clear();
            tickers.Clear();
            expireTickers.Clear();
            _generation++;
        }
    }

    private void RunTimers(float deltaTime)
    {
        if (timers.Count == 0)
        {
            return;
        }

        var generation = _generation;
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            if (generation != _generation)
            {
                return;
            }

            var timer = timers[i];
            if (timer.IsExpired)
            {
                continue;
            }

            timer.tick += deltaTime;
            if (timer.expire > 0f)
            {
                if (timer.tick >= timer.expire)
                {
                    lock (mlock)
                    {
                        Expire(timer);
                    }

                    timer.Fire();
                }
            }
            else if (timer.tick >= timer.interval)
            {
                // The excess is dropped: a repeating timer fires at most once per update.
                timer.tick = 0f;
                timer.Fire();
            }
        }

        SweepTimers();
    }

    private void RunTickers()
    {
        if (tickers.Count == 0)
        {
            return;
        }

        var generation = _generation;
        for (var i = tickers.Count - 1; i >= 0; i--)
        {
            if (generation != _generation)
            {
                return;
            }

            var ticker = tickers[i];
            if (ticker.HasFired)
            {
                continue;
            }

            if (ticker.refCount >= ticker.frameCount)
            {
                lock (mlock)
                {
                    expireTickers.Add(ticker);
                }

                ticker.Fire();
            }
            else
            {
                ticker.refCount++;
            }
        }

        SweepTickers();
    }

    private void Expire(TimerInfo timer)
    {
        if (timer.IsExpired)
        {
            return;
        }

        timer.MarkExpired();
        expireTimers.Add(timer);
    }

    private void SweepTimers()
    {
        lock (mlock)
        {
            if (expireTimers.Count == 0)
            {
                return;
            }

            foreach (var timer in expireTimers)
            {
                timer.Dispose();
            }

            expireTimers.Clear();
            timers.RemoveAll(static timer => timer.IsDisposed);
        }
    }

    private void SweepTickers()
    {
        lock (mlock)
        {
            if (expireTickers.Count == 0)
            {
                return;
            }

            expireTickers.Clear();
            tickers.RemoveAll(static ticker => ticker.HasFired);
        }
    }
}
