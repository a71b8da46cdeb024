namespace Fletchline.Engine;

public enum ParticleRenderMode
{
    /// <summary>Soft round quads facing the camera.</summary>
    Billboard = 0,

    /// <summary>Small spheres.</summary>
    Sphere = 1,

    /// <summary>Small cubes.</summary>
    Cube = 2,
}
