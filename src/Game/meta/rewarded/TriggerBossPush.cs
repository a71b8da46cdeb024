using System.Numerics;
using Fletchline.Engine;

/// <summary>A volume that rides along under a moving track object; the runner's first contact on a boss level shows the boss-push offer.</summary>
public class TriggerBossPush : Component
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
            InGameRewardedPowerupManager.Instance?.TriggerShowButton(PowerUpSingle.PowerUpType.BossPushBack);
        }
    }
}
