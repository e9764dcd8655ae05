using BenchmarkDotNet.Attributes;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A broadcast against calling the same listeners directly: the cost of the bus is the name look-up and the
/// signature check, and a broadcast must allocate nothing. Names compare by value, so the same text in strings
/// built at run time must cost about what the constant costs: both of those cases pick their name from a table of
/// 128 entries, all the constant, or 128 different strings built at run time (a different one on each call).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkMessenger
{
    private const string EventName = "BenchmarkLogicUpdate";
    private const float DeltaTime = 0.016f;
    private const int BuiltNames = 128;

    private BenchClient _client = null!;
    private Callback<float>[] _listeners = [];
    private string[] _constantNames = [];
    private string[] _builtNames = [];
    private int _next;

    [Params(1, 8, 32)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _client = new BenchClient();
        _listeners = [.. Enumerable.Range(0, Listeners).Select(_ => (Callback<float>)new Receiver().OnUpdate)];
        foreach (var listener in _listeners)
        {
            Messenger.AddListener(EventName, listener);
        }

        _constantNames = [.. Enumerable.Repeat(EventName, BuiltNames)];
        _builtNames = [.. Enumerable.Range(0, BuiltNames).Select(_ => string.Concat(EventName.AsSpan(0, 9), EventName.AsSpan(9)))];
    }

    [GlobalCleanup]
    public void Cleanup() => _client.Dispose();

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

    [Benchmark]
    public void BroadcastConstantFromTable() => Messenger.Broadcast(_constantNames[_next++ & (BuiltNames - 1)], DeltaTime);

    [Benchmark]
    public void BroadcastBuiltNameFromTable() => Messenger.Broadcast(_builtNames[_next++ & (BuiltNames - 1)], DeltaTime);

    private sealed class Receiver
    {
        private float _elapsed;

        public void OnUpdate(float deltaTime) => _elapsed += deltaTime;
    }
}
