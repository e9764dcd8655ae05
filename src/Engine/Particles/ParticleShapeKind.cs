namespace Morrowfenwick.Engine.Particles;

/// <summary>Where a system's particles are born and which way they start, in the system's own x–y plane.</summary>
public enum ParticleShapeKind
{
    /// <summary>At the centre, in any direction.</summary>
    Point,

    /// <summary>Anywhere in a disc of the radius, outwards.</summary>
    Circle,

    /// <summary>On the rim of a disc of the radius, outwards.</summary>
    CircleEdge,

    /// <summary>Anywhere in a ball of the radius, outwards.</summary>
    Sphere,

    /// <summary>Anywhere in the upper half of a ball of the radius, outwards and up.</summary>
    Hemisphere,

    /// <summary>Across a base of the radius, upwards and spread by the angle.</summary>
    Cone,

    /// <summary>Anywhere in a box of the box size, upwards.</summary>
    Box,
}
