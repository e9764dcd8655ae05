using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Particles;

/// <summary>
/// One live particle as its system keeps it: where it is (in the system's simulation space), how it moves, how
/// much of its life is left, and its size and colour now.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Seconds it lives in all.</summary>
    public float StartLifetime { get; set; }

    /// <summary>Seconds it has left; it goes at 0.</summary>
    public float RemainingLifetime { get; set; }

    public float StartSize { get; set; }

    /// <summary>Its size now: the start size times the size over its life.</summary>
    public float Size { get; set; }

    public Color StartColor { get; set; }

    /// <summary>Its colour now: the start colour times the colour over its life.</summary>
    public Color Color { get; set; }

    /// <summary>Clockwise turn in degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees a second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>How far through its life it is, from 0 at birth to 1 at its end.</summary>
    public readonly float Age => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;
}
