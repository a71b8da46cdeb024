namespace Fletchline.Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, outwards within the shape angle around the local +Z axis.</summary>
    Cone = 0,

    /// <summary>From inside a sphere of the shape radius, in every direction.</summary>
    Sphere = 1,

    /// <summary>Like a sphere, but only towards local +Z.</summary>
    Hemisphere = 2,
}
