namespace Engine;

/// <summary>Where particles are born and which way they start.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere, moving outward.</summary>
    Sphere,
    /// <summary>From a disc, moving along the transform's forward spread by the cone angle.</summary>
    Cone,
}
