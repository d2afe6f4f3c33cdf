namespace Loam.Particles;

/// <summary>Whether live particles move with the system's object.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the object's space and follow it.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves (smoke, trails of sparks).</summary>
    World,
}
