/*
 * Measures what one CTimer update costs next to a plain loop over the same TimerInfo and
 * TickerInfo objects. Setup registers them with the service and keeps them in two lists, so
 * BareLoop can reach them without the service, while OnUpdate goes through it. Both benchmarks
 * change tick and refCount in place, and these counts carry over from one invocation to the next,
 * so the limits must be too high to be reached.
 */
using BenchmarkDotNet.Attributes;
using VarnClient.Component;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One update of the timer service with 10,000 live timers and 10,000 live frame-count triggers, none of them due,
/// against a bare loop doing the same arithmetic over the same objects.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTimer
{
    private const int Count = 10_000;
    private const float DeltaTime = 0.016f;

    private readonly List<TimerInfo> _timers = [];
    private readonly List<TickerInfo> _tickers = [];
    private BenchClient _client = null!;
    private CTimer _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        _client = new BenchClient();
        _service = CTimer.Create();
        for (var i = 0; i < Count; i++)
        {
            // In BareLoop a single-precision tick growing by 0.016 stalls at 524,288, where the
            // step is under half the float spacing of 0.0625, so it cannot reach 1e9.
            _timers.Add(_service.AddTimer(0f, 1e9f, OnTimer, null, runNow: false));
        }

        var counts = Enumerable.Range(0, Count).ToDictionary(i => (uint)i, _ => uint.MaxValue);
        _service.CreateTicker(counts, null, OnTicker);
        _tickers.AddRange(_service.Tickers);
    }

    [GlobalCleanup]
    public void Cleanup() => _client.Dispose();

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            var timer = _timers[i];
            timer.tick += DeltaTime;
            if (timer.tick >= timer.interval)
            {
                timer.tick = 0f;
                timer.sharpfunc?.Invoke(timer.param);
            }
        }

        for (var i = _tickers.Count - 1; i >= 0; i--)
        {
            var ticker = _tickers[i];
            if (ticker.refCount >= ticker.frameCount)
            {
                ticker.action(ticker.typeId, ticker.param);
            }
            else
            {
                ticker.refCount++;
            }
        }
    }

    [Benchmark]
    public void OnUpdate() => _service.OnUpdate(DeltaTime);

    private static void OnTimer(object? param)
    {
    }

    private static void OnTicker(uint typeId, object? param)
    {
    }
}
