namespace Morrowfenwick.Engine.Particles;

/// <summary>Whether live particles move with their system's object or stay where they were born in the world.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are kept in the object's own space and follow it.</summary>
    Local,

    /// <summary>Positions are kept in the world; moving the object leaves trails.</summary>
    World,
}
