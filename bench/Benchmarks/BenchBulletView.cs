using System.Numerics;

namespace Morrowfenwick.Benchmarks;

/// <summary>A bullet's view: it flies every frame while taken from its pool, and does nothing while parked.</summary>
public sealed class BenchBulletView : GameBehaviour
{
    public float Speed { get; set; } = 8f;

    protected override void OnUpdate() => Owner.LocalPosition += new Vector3(Speed * Host.Time.DeltaTime, 0f, 0f);

    protected override void OnLateUpdate() => Owner.LocalAngle += 1f;
}
