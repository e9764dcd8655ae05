namespace Morrowfenwick.Engine.Particles;

/// <summary>How a particle's quad is shaped.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square of its size, turned by its rotation.</summary>
    Billboard,

    /// <summary>Drawn out along its motion: its size times the length scale, plus its speed times the velocity scale.</summary>
    Stretched,
}
