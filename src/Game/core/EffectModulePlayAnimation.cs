using Fletchline.Engine;

/// <summary>Plays or cross-fades an animator to a named state.</summary>
public sealed class EffectModulePlayAnimation : EffectModule
{
    public Animator? targetAnimator;
    public string animStateName = "TEST_STATE";
    public bool crossFade = true;
    public float crossFadeTime = 0.08f;
    public int animStateHash = -1;

    private bool _hashed;

    protected override void OnStart() => EnsureHash();

    public override void ActivateModule()
    {
        if (targetAnimator == null)
        {
            Log.Error("Animator is null");
            return;
        }

        EnsureHash();
        if (crossFade)
        {
            targetAnimator.CrossFade(animStateHash, crossFadeTime);
        }
        else
        {
            targetAnimator.Play(animStateHash);
        }
    }

    // Hashed once; also on first use, so a module fired before its first frame plays the right state.
    private void EnsureHash()
    {
        if (_hashed)
        {
            return;
        }

        _hashed = true;
        animStateHash = Animator.StringToHash(animStateName ?? "");
    }
}
