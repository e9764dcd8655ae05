using System.Numerics;
using Morrowfenwick.Engine.Particles;

namespace VarnClient.Component;

/// <summary>
/// Scales a subtree of particle systems as one: the object's scale, and every system's sizes, speeds, stretch and
/// shape by the same factor, from the values first recorded, so scaling back to 1 restores them exactly.
/// </summary>
public sealed class CParticleScale : GameBehaviour
{
#pragma warning disable CA1051 // the documented field names
    public bool isScaled;
    public List<ParticleSystem> mParticles = [];
    public List<float> initSizes = [];
#pragma warning restore CA1051

    /// <summary>Records the values of every system of the subtree, inactive ones included.</summary>
    public void InitScale()
    {
        initSizes.Clear();
        mParticles = ParticleSystem.InSubtree(Owner);
        foreach (var system in mParticles)
        {
            foreach (var value in Read(system))
            {
                initSizes.Add(value);
            }
        }
    }

    /// <summary>Scales the object and every recorded value by <paramref name="size"/>.</summary>
    public void SetScale(float size)
    {
        if (initSizes.Count == 0)
        {
            return;
        }

        isScaled = true;
        Owner.LocalScale = new Vector3(size, size, size);
        var next = 0;
        foreach (var system in mParticles)
        {
            next = Write(system, next, size);
        }
    }

    public void ResetScale()
    {
        if (isScaled)
        {
            SetScale(1f);
        }

        isScaled = false;
    }

    protected override void OnAwake() => InitScale();

    private static List<float> Read(ParticleSystem system)
    {
        List<float> values = [system.StartSize.X, system.StartSize.Y, system.StartSpeed.X, system.StartSpeed.Y];
        if (system.GetComponent<ParticleRenderer>() is { } renderer)
        {
            values.Add(renderer.LengthScale);
            values.Add(renderer.VelocityScale);
        }

        var shape = system.Shape;
        if (HasRadius(shape.Kind))
        {
            values.Add(shape.Radius);
        }
        else if (shape.Kind == ParticleShapeKind.Box)
        {
            values.Add(shape.BoxSize.X);
            values.Add(shape.BoxSize.Y);
            values.Add(shape.BoxSize.Z);
        }

        return values;
    }

    /// <summary>Writes the recorded values from <paramref name="next"/> on, times the factor; returns where the next system's begin.</summary>
    private int Write(ParticleSystem system, int next, float size)
    {
        float Scaled() => initSizes[next++] * size;

        system.StartSize = new Vector2(Scaled(), Scaled());
        system.StartSpeed = new Vector2(Scaled(), Scaled());
        if (system.GetComponent<ParticleRenderer>() is { } renderer)
        {
            renderer.LengthScale = Scaled();
            renderer.VelocityScale = Scaled();
        }

        var shape = system.Shape;
        if (HasRadius(shape.Kind))
        {
            shape.Radius = Scaled();
        }
        else if (shape.Kind == ParticleShapeKind.Box)
        {
            shape.BoxSize = new Vector3(Scaled(), Scaled(), Scaled());
        }

        return next;
    }

    private static bool HasRadius(ParticleShapeKind kind) => kind is ParticleShapeKind.Sphere or ParticleShapeKind.Hemisphere
        or ParticleShapeKind.Cone or ParticleShapeKind.Circle or ParticleShapeKind.CircleEdge;
}
