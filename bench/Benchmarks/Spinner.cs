using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Benchmarks;

/// <summary>A component with a little per-frame work, as a typical game component has.</summary>
public sealed class Spinner : Component
{
    public float Speed { get; set; } = 90f;

    protected override void OnFrame() => Owner.LocalAngle += Speed * Host.Time.DeltaTime;
}
