namespace Morrowfenwick.Engine.Particles;

/// <summary>A number of particles born at once, <see cref="Time"/> seconds into each pass of the system.</summary>
public sealed record ParticleBurst(float Time, int Count);
