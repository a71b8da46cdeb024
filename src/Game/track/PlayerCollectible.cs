using Fletchline.Engine;

/// <summary>
/// A dormant pickup held by an enemy group, a hex cell or the roll reward. Until the pickup itself is
/// built, waking it only makes it active and lets its body fall and its collider take contacts.
/// </summary>
public class PlayerCollectible : Component
{
    [NonContent]
    public bool IsActive { get; set; }

    /// <summary>Wakes the pickup.</summary>
    public void Release()
    {
        IsActive = true;
        var rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }

        var col = GetComponent<Collider>();
        if (col != null)
        {
            col.Enabled = true;
        }
    }
}
