namespace Morrowfenwick.Benchmarks;

/// <summary>A client component that sets itself up when created and has no per-frame work, as most have.</summary>
public sealed class BenchMarker : GameBehaviour
{
    public int Created { get; private set; }

    protected override void OnAwake() => Created++;
}
