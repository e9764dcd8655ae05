using System.Numerics;

namespace Morrowfenwick.Engine.Particles;

/// <summary>The emitter's shape: where particles are born and the direction they start in.</summary>
public sealed class ParticleShape
{
    private float _radius = 0.5f;
    private float _angle = 25f;

    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Point;

    /// <summary>Of circles, spheres, hemispheres and the cone's base, in the system's units; not below 0.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>How far from straight up a cone's particles may start, in degrees from 0 to 90.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : 0f;
    }

    /// <summary>The size of a box.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>A birthplace and a starting direction (of length 1), drawn with the random source.</summary>
    internal (Vector3 Position, Vector3 Direction) Sample(Random random)
    {
        switch (Kind)
        {
            case ParticleShapeKind.Circle:
            {
                var direction = RandomInPlane(random);
                return (direction * (_radius * MathF.Sqrt(random.NextSingle())), direction);
            }

            case ParticleShapeKind.CircleEdge:
            {
                var direction = RandomInPlane(random);
                return (direction * _radius, direction);
            }

            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var direction = RandomInBall(random);
                if (Kind == ParticleShapeKind.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }

                return (direction * (_radius * MathF.Cbrt(random.NextSingle())), direction);
            }

            case ParticleShapeKind.Cone:
            {
                var across = ((random.NextSingle() * 2f) - 1f) * _radius;
                var tilt = ((random.NextSingle() * 2f) - 1f) * _angle * (MathF.PI / 180f);
                return (new Vector3(across, 0f, 0f), new Vector3(MathF.Sin(tilt), MathF.Cos(tilt), 0f));
            }

            case ParticleShapeKind.Box:
            {
                var point = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * BoxSize;
                return (point, new Vector3(0f, 1f, 0f));
            }

            default:
                return (Vector3.Zero, RandomInPlane(random));
        }
    }

    private static Vector3 RandomInPlane(Random random)
    {
        var turn = random.NextSingle() * 2f * MathF.PI;
        return new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
    }

    private static Vector3 RandomInBall(Random random)
    {
        var z = (random.NextSingle() * 2f) - 1f;
        var turn = random.NextSingle() * 2f * MathF.PI;
        var across = MathF.Sqrt(1f - (z * z));
        return new Vector3(across * MathF.Cos(turn), across * MathF.Sin(turn), z);
    }
}
