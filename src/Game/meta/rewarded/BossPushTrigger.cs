using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A volume that rides along under a moving track object (following its position, not its rotation) and
/// acts on the runner's first contact while the level has a boss.
/// </summary>
public abstract class BossPushTrigger : Component
{
    public LayerMask targetLayerMask;

    [NonContent]
    public bool didActivate;

    [NonContent]
    public Transform? target;

    [NonContent]
    public Vector3 offset;

    protected override void OnCreate()
    {
        target = Transform.Parent;
        if (target != null)
        {
            offset = Transform.Position - target.Position;
            Transform.SetParent(null, true);
        }
    }

    protected override void OnUpdate()
    {
        if (target != null && !target.SceneObject.IsDestroyed)
        {
            Transform.Position = target.Position + offset;
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !targetLayerMask.Contains(other.SceneObject.Layer))
        {
            return;
        }

        didActivate = true;
        if (EnemyClassic.bossInstance != null)
        {
            OnBossContact();
        }
    }

    /// <summary>What the runner's contact does to the boss-push offer.</summary>
    protected abstract void OnBossContact();
}
