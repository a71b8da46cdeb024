using Fletchline.Engine;

/// <summary>The glove of the punching prop: while <see cref="canCollide"/>, an enemy it touches dies and is thrown along <see cref="forceDirection"/>.</summary>
public class PunchingGlove : Component
{
    public CollisionListener? collisionListener;
    public Transform? forceDirection;
    public bool canCollide = true;

    // A punch goes through a crowd's limbs at once: up to fourteen shapes touch the glove in the levels,
    // twice what most bodies ever do.
    private const int CrowdContacts = 16;

    private readonly Action<Collision> _onCollision;
    private bool _listening;

    public PunchingGlove()
    {
        _onCollision = OnCollision;
    }

    protected override void OnCreate()
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.ContactRoom = CrowdContacts;
        }
    }

    protected override void OnStart()
    {
        if (collisionListener == null)
        {
            Log.Warning("PunchingGlove: CollisionListener is not assigned.");
            return;
        }

        _listening = true;
        collisionListener.onCollisionEnterWithCol?.AddListener(_onCollision);
    }

    protected override void OnDestroyed()
    {
        if (_listening && collisionListener != null)
        {
            collisionListener.onCollisionEnterWithCol?.RemoveListener(_onCollision);
        }
    }

    public void StartRelease() => canCollide = true;

    public void EndRelease() => canCollide = false;

    public void OnCollision(Collision collision)
    {
        if (!canCollide || collision == null || collision.Collider == null)
        {
            return;
        }

        var enemy = collision.SceneObject.GetComponentInParent<EnemyBase>();
        if (enemy == null || enemy.IsDead)
        {
            return;
        }

        enemy.InstantKill();
        var tuning = Singleton<EnemyController>.I;
        var dir = forceDirection != null ? forceDirection.Forward : Transform.Forward;
        enemy.ForceWholeBody(dir, tuning != null ? tuning.gloveForceAmount : 20f, tuning != null ? tuning.gloveForceMode : ForceMode.VelocityChange);
    }
}
