using Fletchline.Engine;

/// <summary>Plays the bow model's animator states; without an animator every call does nothing.</summary>
public sealed class PlayerGunAnimation : Component
{
    public Animator? animator;
    public string idleAnimState = "Idle";
    public string startPressingAnimState = "StartPressing";
    public string shootAnimState = "Shoot";
    public bool animOnStartPress;

    protected override void OnCreate() => Idle();

    public void Idle() => PlayState(idleAnimState);

    public void Shoot() => PlayState(shootAnimState);

    public void SetSpeed(float speed)
    {
        if (animator != null)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>With <see cref="animOnStartPress"/> set, the start of pressing plays its own state.</summary>
    public void StartPressing()
    {
        if (animOnStartPress)
        {
            PlayState(startPressingAnimState);
        }
    }

    private void PlayState(string state)
    {
        if (animator != null && !string.IsNullOrEmpty(state))
        {
            animator.Play(state);
        }
    }
}
