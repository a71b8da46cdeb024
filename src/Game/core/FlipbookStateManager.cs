using Fletchline.Engine;

/// <summary>Switches a prop between its flipbooks, one per state, and starts, stops or retimes them together.</summary>
public sealed class FlipbookStateManager : Component
{
    public int activeAnimation;
    public SceneObject?[] flipbookAnimations = [];

    /// <summary>Shows the flipbook of state <paramref name="index"/> (it restarts from its first frame); the active state, or one outside the list, changes nothing.</summary>
    public void SetAnimationState(int index)
    {
        if (index < 0 || index >= flipbookAnimations.Length || index == activeAnimation)
        {
            if (index < 0)
            {
                Log.Once($"flipbook-state:{InstanceId}", LogLevel.Warning, $"FlipbookStateManager on '{Name}': state {index} is refused");
            }

            return;
        }

        if (activeAnimation >= 0 && activeAnimation < flipbookAnimations.Length && flipbookAnimations[activeAnimation] != null)
        {
            flipbookAnimations[activeAnimation]!.SetActive(false);
        }

        activeAnimation = index;
        if (flipbookAnimations[index] != null)
        {
            flipbookAnimations[index]!.SetActive(true);
        }
    }

    public void StopAnimation() => SetPlaying(false);

    public void PlayAnimation() => SetPlaying(true);

    /// <summary>A new rate for every flipbook; each takes it at its next start.</summary>
    public void SetAnimationRates(int rate)
    {
        for (int k = 0; k < flipbookAnimations.Length; k++)
        {
            var flipbook = Flipbook(k);
            if (flipbook != null)
            {
                flipbook.fps = rate;
            }
        }
    }

    private void SetPlaying(bool playing)
    {
        for (int k = 0; k < flipbookAnimations.Length; k++)
        {
            var flipbook = Flipbook(k);
            if (flipbook != null)
            {
                flipbook.playing = playing;
            }
        }
    }

    private FlipbookAnimation? Flipbook(int k) => flipbookAnimations[k] != null ? flipbookAnimations[k]!.GetComponent<FlipbookAnimation>() : null;
}
