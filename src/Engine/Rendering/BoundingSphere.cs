using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>A sphere in the world that a visibility group tests against its camera.</summary>
public struct BoundingSphere
{
    public BoundingSphere(Vector3 position, float radius)
    {
        Position = position;
        Radius = radius;
    }

    public Vector3 Position { get; set; }

    public float Radius { get; set; }
}
