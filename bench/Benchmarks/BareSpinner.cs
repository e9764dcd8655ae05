using System.Numerics;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// The anchor's stand-in for a component: the same turn of a rotation kept as a quaternion, behind one
/// virtual call, with no engine around it.
/// </summary>
public class BareSpinner
{
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public virtual void Tick(float delta)
    {
        var degrees = (2f * MathF.Atan2(Rotation.Z, Rotation.W) * (180f / MathF.PI)) + (90f * delta);
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)));
    }
}
