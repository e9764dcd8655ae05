using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine.Templates;
using VarnClient.Manager;
using VarnClient.ObjectPool;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One frame of a started client holding <see cref="Idle"/> parked pool objects (bullets whose views tick while in
/// flight) and as many active client components that override no per-frame operation, against the anchor of an
/// empty frame of the same client. Neither kind may add to the cost of a frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkIdleComponents
{
    private const float Delta = 1f / 60f;
    private const string PoolName = "BenchBullet";
    private BenchClient? _client;

    [Params(0, 10_000, 100_000)]
    public int Idle { get; set; }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmpty()
    {
        _client = new BenchClient();
        _client.Host.Step(Delta);
    }

    [GlobalSetup(Target = nameof(FrameWithIdleObjects))]
    public void SetUpIdle()
    {
        _client = new BenchClient();
        var host = _client.Host;
        host.Components.Register<PoolObject>().Register<BenchBulletView>().Register<BenchMarker>();
        var bullet = new ObjectTemplate
        {
            Name = PoolName,
            Components =
            [
                new ComponentTemplate(nameof(PoolObject), typeof(PoolObject), Empty()),
                new ComponentTemplate(nameof(BenchBulletView), typeof(BenchBulletView), Empty()),
            ],
        };
        ManagementCenter.GetManager<ObjectManager>()!.CreatePool(PoolName, Idle, Idle, bullet, selfGrowing: false);
        for (var i = 0; i < Idle; i++)
        {
            host.Scene.Create("Idle" + i).AddComponent<BenchMarker>();
        }

        // The first frame runs the first-frame hooks; measure steady frames.
        host.Step(Delta);
    }

    [GlobalCleanup]
    public void CleanUp() => _client?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _client!.Host.Step(Delta);

    [Benchmark]
    public void FrameWithIdleObjects() => _client!.Host.Step(Delta);

    private static JsonElement Empty() => JsonDocument.Parse("{}").RootElement.Clone();
}
