using Fletchline.Engine;

/// <summary>
/// Added at run time to the limb a killing arrow is stuck in: on its first touch of a wall it asks its
/// enemy to pin it there. A refused pin leaves it armed for later touches.
/// </summary>
public class StickyLimb : Component
{
    private EnemyBase? enemy;
    private RigidBody? rb;
    private LayerMask layers;
    private bool didInit;
    private bool didStick;

    public void Init(EnemyBase newEnemy, RigidBody newRb, LayerMask newLayers)
    {
        enemy = newEnemy;
        rb = newRb;
        layers = newLayers;
        didInit = true;
    }

    /// <summary>Whether this limb has been pinned to a wall.</summary>
    public bool DidStick => didStick;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!didInit || didStick || enemy == null || collision == null || !layers.Contains(collision.SceneObject.Layer))
        {
            return;
        }

        var c = collision.FirstContact;
        if (enemy.StickOnce(rb, c.Point, c.Normal))
        {
            didStick = true;
        }
    }
}
