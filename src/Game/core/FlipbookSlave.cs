using Fletchline.Engine;

/// <summary>Shows the meshes of one of the broadcaster's sequences in its renderer, in step with every other copy.</summary>
public sealed class FlipbookSlave : Component
{
    [NonContent]
    public FlipbookBroadcaster? broadcaster;

    public int animationIndex;
    public MeshRenderer? meshFilter;

    protected override void OnStart()
    {
        broadcaster = FlipbookBroadcaster.Instance;
        if (broadcaster == null)
        {
            Log.Once($"flipbook-slave:{InstanceId}", LogLevel.Warning, $"FlipbookSlave on '{Name}': no FlipbookBroadcaster in the scene; it keeps its mesh");
            return;
        }

        broadcaster.SubscribeAnimation(animationIndex, this);
    }

    public void SetMesh(Mesh? mesh)
    {
        if (meshFilter != null)
        {
            meshFilter.Mesh = mesh;
        }
    }
}
