namespace Fletchline.Engine;

/// <summary>Draws a mesh asset with the renderer's materials (one per sub-mesh; primitives have one).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
