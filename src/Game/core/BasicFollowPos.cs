using Fletchline.Engine;

/// <summary>Sits on another transform's position every frame.</summary>
public sealed class BasicFollowPos : Component
{
    public Transform? transformToFollow;

    protected override void OnUpdate()
    {
        if (transformToFollow != null)
        {
            Transform.Position = transformToFollow.Position;
        }
    }
}
