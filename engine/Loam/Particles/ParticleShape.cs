namespace Loam.Particles;

/// <summary>Where particles are born and which way they start.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, flying out within the shape angle around local +z.</summary>
    Cone,

    /// <summary>From inside a ball of the shape radius, flying outward from its centre.</summary>
    Sphere,
}
