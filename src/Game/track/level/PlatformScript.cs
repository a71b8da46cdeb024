using Fletchline.Engine;

/// <summary>A track piece whose bodies stay kinematic until the whole track stands.</summary>
public class PlatformScript : LevelGenerationElement
{
    public List<RigidBody?>? rbsToActivateWhenReady = new();

    public void ActivateRbs()
    {
        if (rbsToActivateWhenReady == null)
        {
            return;
        }

        for (int i = 0; i < rbsToActivateWhenReady.Count; i++)
        {
            var body = rbsToActivateWhenReady[i];
            if (body != null)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
            }
        }
    }

    /// <summary>The entry connector (child 1), or none when the piece has at most one child.</summary>
    public Transform? GetStart() => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    /// <summary>The exit connector (child 0), or none when the piece has at most one child.</summary>
    public Transform? GetEnd() => Transform.ChildCount > 1 ? Transform.GetChild(0) : null;
}
