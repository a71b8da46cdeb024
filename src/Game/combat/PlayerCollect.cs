using Fletchline.Engine;

/// <summary>
/// The runner's collector: a trigger on the player that collects whatever it passes on
/// <see cref="collectableLayers"/>. It remembers nothing and calls again on every contact; the
/// collectables guard themselves. Its transform is the point collected items jump to.
/// </summary>
public class PlayerCollect : Singleton<PlayerCollect>
{
    public LayerMask collectableLayers;
    public ParticleSystem? collectParticleFPS;
    public ParticleSystem? collectParticleFPSDouble;

    protected override void OnTriggerEnter(Collider other) => Collect(other);

    /// <summary>Collects the first <see cref="IPlayerCollectable"/> on the collider's object, its parents, then its children.</summary>
    public void Collect(Collider other)
    {
        if (other == null || !collectableLayers.Contains(other.SceneObject.Layer))
        {
            return;
        }

        var obj = other.SceneObject;
        var c = obj.GetComponent<IPlayerCollectable>()
            ?? obj.GetComponentInParent<IPlayerCollectable>()
            ?? obj.GetComponentInChildren<IPlayerCollectable>();
        c?.GetCollected();
    }
}
