using Fletchline.Engine;

/// <summary>
/// A pressure plate on the track: on the runner's first contact it does its work
/// (<see cref="ActivateTrigger"/>), restarts its effects and plays the placing sound.
/// </summary>
public class InteractionTrigger : Component
{
    public bool IsActive = true;
    public bool used;
    public List<SceneObject?> onActivateParticles = new();

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (!IsActive || used || !TrackTriggers.PassesPlayer(other))
        {
            return;
        }

        used = true;
        ActivateTrigger();
        for (int k = 0; k < onActivateParticles.Count; k++)
        {
            var fx = onActivateParticles[k];
            if (fx != null)
            {
                fx.SetActive(false);
                fx.SetActive(true);
            }
        }

        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.SlotBuffPlace, 1f);
    }

    public virtual void ActivateTrigger()
    {
    }
}
