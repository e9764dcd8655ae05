using BenchmarkDotNet.Attributes;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A broadcast against calling the same listeners directly: the cost of the bus is the name look-up and the
/// signature check, and a broadcast must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkMessenger
{
    private const string EventName = "BenchmarkLogicUpdate";
    private const float DeltaTime = 0.016f;

    private Callback<float>[] _listeners = [];

    [Params(1, 8, 32)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _listeners = [.. Enumerable.Range(0, Listeners).Select(_ => (Callback<float>)new Receiver().OnUpdate)];
        foreach (var listener in _listeners)
        {
            Messenger.AddListener(EventName, listener);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var listener in _listeners)
        {
            Messenger.RemoveListener(EventName, listener);
        }
    }

    [Benchmark(Baseline = true)]
    public void InvokeDirectly()
    {
        foreach (var listener in _listeners)
        {
            listener(DeltaTime);
        }
    }

    [Benchmark]
    public void Broadcast() => Messenger.Broadcast(EventName, DeltaTime);

    private sealed class Receiver
    {
        private float _elapsed;

        public void OnUpdate(float deltaTime) => _elapsed += deltaTime;
    }
}
