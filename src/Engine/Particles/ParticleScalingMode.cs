namespace Morrowfenwick.Engine.Particles;

/// <summary>Which scale of its object a system's particles take.</summary>
public enum ParticleScalingMode
{
    /// <summary>The object's scale in the world, with its parents'.</summary>
    Hierarchy,

    /// <summary>The object's own scale only.</summary>
    Local,

    /// <summary>The scale moves birthplaces only; particles keep their size.</summary>
    Shape,
}
